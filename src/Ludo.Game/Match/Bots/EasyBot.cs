namespace Zorvik.Ludo;

/// <summary>
/// The easy bot: any legal move, each equally likely (a pawn in base counts on a six). With nothing legal it does
/// nothing: the roll has already handed the turn on.
/// </summary>
public static class EasyBot
{
    public static BotChoice Decide(ReadOnlySpan<PawnSpot> seatPawns, int roll, Random random)
    {
        Span<int> legal = stackalloc int[4];
        var n = 0;
        foreach (var p in seatPawns)
            if (p.IsMovable(roll) || (roll == 6 && p.InBase)) legal[n++] = p.Id;
        if (n == 0) return default;
        var id = legal[random.Next(n)];
        return new BotChoice(seatPawns[id % 4].InBase ? BotAction.Wake : BotAction.Move, id);
    }
}
