namespace Ludo.Server.Backend.Economy;

/// <summary>
/// What a match pays each place: in a match of N seats the seat of rank r (from 0) gets stake × (N − r), and the last
/// seat gets its stake back. A match can end before the last places are given (a player who finished early ends
/// an offline match), so every place's amount is a valid payout of a ticket.
/// </summary>
public static class PayoutTable
{
    public const int MIN_PLAYERS = 2;
    public const int MAX_PLAYERS = 4;

    /// <summary>The payout of <paramref name="rank"/>; the last rank gets the stake back.</summary>
    public static long Of(long stake, int players, int rank) => rank >= players - 1 ? stake : stake * (players - rank);

    /// <summary>The rank that pays <paramref name="amount"/>, or null when no place pays it.</summary>
    public static int? RankPaying(long stake, int players, long amount)
    {
        for (var rank = 0; rank < players; rank++)
            if (Of(stake, players, rank) == amount) return rank;
        return null;
    }
}
