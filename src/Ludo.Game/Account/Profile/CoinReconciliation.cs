namespace Zorvik;

/// <summary>What a login does to bring the backend balance to the device's balance.</summary>
public enum CoinReconciliationStep
{
    /// <summary>Store the backend balance as the local one (nothing local yet, or both agree).</summary>
    StoreBackendBalance,
    /// <summary>Add <see cref="CoinReconciliation.Amount"/> on the backend.</summary>
    AddDifference,
    /// <summary>Subtract <see cref="CoinReconciliation.Amount"/> on the backend.</summary>
    SubtractDifference,
}

/// <summary>The coin reconciliation at login: the device's balance wins over the backend's.</summary>
public readonly record struct CoinReconciliation(CoinReconciliationStep Step, int Amount)
{
    /// <param name="localCoins">The stored local balance; negative means none yet.</param>
    /// <param name="backendCoins">The backend balance (not negative).</param>
    public static CoinReconciliation Decide(int localCoins, int backendCoins)
    {
        if (localCoins < 0 || localCoins == backendCoins) return new(CoinReconciliationStep.StoreBackendBalance, 0);
        var difference = (int)Math.Min(Math.Abs((long)localCoins - backendCoins), int.MaxValue);
        return localCoins > backendCoins
            ? new(CoinReconciliationStep.AddDifference, difference)
            : new(CoinReconciliationStep.SubtractDifference, difference);
    }
}
