using System.Numerics;

namespace Zorvik.Ludo;

/// <summary>Offsets that keep every pawn sharing a tile visible.</summary>
public static class SpreadRules
{
    /// <summary>
    /// Fills <paramref name="offsets"/> with the offset of each pawn on one tile, given their corners in collection order
    /// (seat, then slot). Two to four pawns take the two-, three- or four-pawn offsets by position; five or more are
    /// grouped by corner (Blue, Red, Green, Yellow) and each group shares the offset of its place among the groups.
    /// </summary>
    public static void Offsets(ReadOnlySpan<Team> corners, BoardData board, Span<Vector2> offsets)
    {
        var n = corners.Length;
        offsets[..n].Clear();
        if (n is >= 2 and <= 4)
        {
            var table = Table(board, n);
            for (var k = 0; k < n; k++) offsets[k] = table[k];
            return;
        }
        if (n < 5) return;

        Span<int> groupOf = stackalloc int[4];
        var groups = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            groupOf[corner] = -1;
            foreach (var c in corners)
            {
                if ((int)c != corner) continue;
                groupOf[corner] = groups++;
                break;
            }
        }
        if (groups < 2) return;
        var groupTable = Table(board, groups);
        for (var k = 0; k < n; k++) offsets[k] = groupTable[groupOf[(int)corners[k]]];
    }

    private static IReadOnlyList<Vector2> Table(BoardData board, int count) => count switch
    {
        2 => board.TwoPawnPosition,
        3 => board.ThreePawnPosition,
        _ => board.FourPawnPosition,
    };
}
