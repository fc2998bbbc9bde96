namespace Zorvik.Ludo;

/// <summary>The bot of each level, called the same way from the match scene and from the rules core.</summary>
public static class Bots
{
    /// <summary>
    /// The choice of a <paramref name="level"/> bot for the seat whose pawns are <paramref name="seatPawns"/> (slot
    /// order) on <paramref name="roll"/>; <paramref name="allPawns"/> are the pawns of every seat in play.
    /// </summary>
    public static BotChoice Decide(BotLevel level, ReadOnlySpan<PawnSpot> seatPawns, ReadOnlySpan<PawnSpot> allPawns, int roll, RouteTable routes, Random random) =>
        level switch
        {
            BotLevel.Easy => EasyBot.Decide(seatPawns, roll, random),
            BotLevel.Hard => HardBot.Decide(seatPawns, allPawns, roll, routes),
            _ => BotRules.Decide(seatPawns, allPawns, roll, routes, random),
        };

    /// <summary>Reads a level's name as stored in preferences and title data ("easy", "normal", "hard", any case).</summary>
    public static bool TryParseLevel(string? text, out BotLevel level)
    {
        level = BotLevel.Normal;
        if (string.IsNullOrWhiteSpace(text) || int.TryParse(text, out _)) return false;
        return Enum.TryParse(text.Trim(), ignoreCase: true, out level) && Enum.IsDefined(level);
    }
}
