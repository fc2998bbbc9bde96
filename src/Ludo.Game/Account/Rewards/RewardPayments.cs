using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>
/// Every coin that daily rewards and the fortune wheel pay or take goes through here, so that what justifies each
/// change (the claimed day, the wheel's sector, the spin's price) is known in one place.
/// </summary>
public static class RewardPayments
{
    /// <summary>Pays the coins of a claimed day of the streak calendar.</summary>
    public static void PayDailyReward(int day, int coins)
    {
        EngineLog.Info($"Daily reward of day {day}: {coins} coins.");
        PlayerProfile.AddCoins(coins, CoinReason.DailyReward(day));
    }

    /// <summary>Pays the coins of the sector the wheel stopped on; <paramref name="spinId"/> is the backend's spin (null offline).</summary>
    public static void PayWheelPrize(int sector, int coins, string? spinId)
    {
        EngineLog.Info($"Fortune wheel sector {sector}: {coins} coins.");
        PlayerProfile.AddCoins(coins, CoinReason.WheelPrize(spinId));
    }

    /// <summary>Takes the price of a paid spin (which the backend took when it drew the spin).</summary>
    public static void ChargePaidSpin(int cost, string? spinId)
    {
        EngineLog.Info($"Paid spin: {cost} coins.");
        PlayerProfile.SubtractCoins(cost, CoinReason.WheelSpin(spinId));
    }
}
