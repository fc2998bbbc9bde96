using System.Data.Common;
using System.Globalization;
using Ludo.Server.Backend.Currency;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// A reward for a video of the game's own creatives (no ad service view to check): taken from a daily allowance,
/// so a device that claims such videos can take no more than <see cref="EconomyOptions.UnverifiedVideoRewardsPerDay"/>.
/// </summary>
internal static class UnverifiedVideos
{
    /// <summary>Records one use of today's allowance of <paramref name="coins"/> (0 for a spin); false when it is used up.</summary>
    public static async Task<bool> TakeAsync(DbConnection connection, DbTransaction transaction, Storage.DatabaseKind kind, string playerId,
        EconomyOptions rules, int coins, long now)
    {
        var day = DateTimeOffset.FromUnixTimeMilliseconds(now).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        for (var n = 1; n <= rules.UnverifiedVideoRewardsPerDay; n++)
        {
            var reference = FormattableString.Invariant($"unverified:{day}:{n}");
            if (coins == 0 ? await Ledger.RecordAsync(connection, transaction, playerId, CurrencyStore.COINS, CoinReasons.REWARDED_VIDEO, reference, 0, now)
                    : (await Ledger.ApplyCoinsOnceAsync(connection, transaction, kind, playerId, CoinReasons.REWARDED_VIDEO, reference, coins, now)).Applied)
                return true;
        }
        return false;
    }
}
