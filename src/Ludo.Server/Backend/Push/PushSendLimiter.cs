using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Push;

/// <summary>How many notification sends each player may make per minute (Backend:Push:SenderNotificationsPerMinute).</summary>
public sealed class PushSendLimiter(IOptions<BackendOptions> options) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter = PartitionedRateLimiter.Create<string, string>(playerId =>
        RateLimitPartition.GetFixedWindowLimiter(playerId, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, options.Value.Push.SenderNotificationsPerMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }), StringComparer.Ordinal);

    /// <summary>Takes one send from the player's allowance; false when this minute's allowance is used up.</summary>
    public bool TryTake(string playerId)
    {
        using var lease = _limiter.AttemptAcquire(playerId);
        return lease.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
