using System.Threading.RateLimiting;

namespace Ludo.Server.Limits;

/// <summary>One caller's budget (for example one connection's), refilled from the elapsed time at each call.</summary>
public sealed class CallBucket(CallBudget budget) : IDisposable
{
    private readonly TokenBucketRateLimiter _bucket = new(budget.ToTokenBucket());

    /// <summary>Takes one call from the budget; false when it is spent.</summary>
    public bool TryTake()
    {
        _bucket.TryReplenish();
        using var lease = _bucket.AttemptAcquire();
        return lease.IsAcquired;
    }

    public void Dispose() => _bucket.Dispose();
}
