using System.Threading.RateLimiting;

namespace Ludo.Server.Limits;

/// <summary>A budget per key (a player id, a network address), each key's bucket taken from atomically.</summary>
public sealed class KeyedCallBudgets(Func<CallBudget> budget) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(
        key => RateLimitPartition.GetTokenBucketLimiter(key, _ => budget().ToTokenBucket()));

    /// <summary>Takes one call from the key's budget; false when it is spent.</summary>
    public bool TryTake(string key) => TryTake(key, out _);

    /// <summary>Takes one call from the key's budget; when it is spent, false and how long until the next call passes.</summary>
    public bool TryTake(string key, out TimeSpan retryAfter)
    {
        using var lease = _limiter.AttemptAcquire(key);
        retryAfter = lease.IsAcquired || !lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? TimeSpan.Zero : wait;
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
