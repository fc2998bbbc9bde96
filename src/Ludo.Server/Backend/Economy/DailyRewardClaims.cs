using System.Data.Common;
using System.Globalization;
using Ludo.Server.Backend.Currency;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// The daily reward streak on the server's clock, from the player's claim record in the ledger: one claim per
/// interval; the next interval's claim is the next day (after the last day, day 1 again); a claim two intervals
/// or more after the last starts again at day 1.
/// </summary>
internal static class DailyRewardClaims
{
    /// <param name="Day">The day that may be claimed now (from 1); 0 when none is due yet.</param>
    /// <param name="ClaimNumber">The number the claim gets (from 1), which keys its ledger entry.</param>
    /// <param name="NextAt">When the next claim is due (Unix milliseconds) while <paramref name="Day"/> is 0.</param>
    public sealed record Due(int Day, long ClaimNumber, long NextAt);

    public static string Reference(long claimNumber, int day) => FormattableString.Invariant($"{claimNumber}:{day}");

    public static async Task<Due> DueAsync(DbConnection connection, DbTransaction transaction, string playerId, EconomyOptions rules, long now)
    {
        var last = await Ledger.LatestAsync(connection, transaction, playerId, CurrencyStore.COINS, CoinReasons.DAILY_REWARD);
        if (last is null)
            return new Due(1, 1, now);
        var parts = last.Reference.Split(':');
        var number = long.Parse(parts[0], CultureInfo.InvariantCulture);
        var day = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var interval = (long)rules.DailyRewardInterval.TotalMilliseconds;
        var elapsed = now - last.CreatedAt;
        if (elapsed < interval)
            return new Due(0, number + 1, last.CreatedAt + interval);
        var next = elapsed >= 2 * interval || day >= rules.DailyRewardCoins.Count ? 1 : day + 1;
        return new Due(next, number + 1, now);
    }
}
