namespace Zorvik.Ludo;

/// <summary>The bot of each level, called the same way from the match scene and from the rules core.</summary>
public static class Bots
{
    /// <summary>
    /// The choice of a <paramref name="level"/> bot for the seat whose pawns are <paramref name="seatPawns"/> (slot
    /// order) on <paramref name="roll"/>; <paramref name="allPawns"/> are the pawns of every seat in play.
    /// </summary>
    public static BotChoice Decide(BotLevel level, ReadOnlySpan<PawnSpot> seatPawns, ReadOnlySpan<PawnSpot> allPawns, int roll, RouteTable routes, Random random) =>
        Decide(level, seatPawns, allPawns, new SpotsView(allPawns), roll, routes, random);

    /// <summary>The same, with <paramref name="board"/> answering for the pawns of <paramref name="allPawns"/>.</summary>
    public static BotChoice Decide<TBoard>(BotLevel level, ReadOnlySpan<PawnSpot> seatPawns, ReadOnlySpan<PawnSpot> allPawns, in TBoard board,
        int roll, RouteTable routes, Random random)
        where TBoard : IBoardView, allows ref struct =>
        level switch
        {
            BotLevel.Easy => EasyBot.Decide(seatPawns, roll, random),
            BotLevel.Hard => HardBot.Decide(seatPawns, allPawns, roll, routes),
            _ => BotRules.Decide(seatPawns, board, roll, routes, random),
        };

    /// <summary>Reads a level's name as stored in preferences and title data ("easy", "normal", "hard", any case).</summary>
    public static bool TryParseLevel(string? text, out BotLevel level)
    {
        level = BotLevel.Normal;
        if (string.IsNullOrWhiteSpace(text) || int.TryParse(text, out _)) return false;
        if (!Enum.TryParse<BotLevel>(text.Trim(), ignoreCase: true, out var parsed) || !Enum.IsDefined(parsed)) return false;
        level = parsed;
        return true;
    }
}
