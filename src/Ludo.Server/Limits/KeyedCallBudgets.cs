using System.Threading.RateLimiting;

namespace Ludo.Server.Limits;

/// <summary>A budget per key (a player id, a network address), each key's bucket taken from atomically.</summary>
public sealed class KeyedCallBudgets(Func<CallBudget> budget) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(
        key => RateLimitPartition.GetTokenBucketLimiter(key, _ => budget().ToTokenBucket()));

    /// <summary>Takes one call from the key's budget; false when it is spent.</summary>
    public bool TryTake(string key)
    {
        using var lease = _limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
