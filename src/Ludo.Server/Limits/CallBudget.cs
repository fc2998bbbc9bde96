using System.Threading.RateLimiting;

namespace Ludo.Server.Limits;

/// <summary>
/// How many calls of one kind a caller may make: <see cref="Burst"/> at once, refilled at <see cref="PerSecond"/>.
/// Every limit of the server (API calls, push sends, console sign-ins, room operations, joins by name, room
/// creation) is one of these.
/// </summary>
public readonly record struct CallBudget(int Burst, double PerSecond)
{
    public static CallBudget PerMinute(int burst, int perMinute) => new(burst, perMinute / 60.0);

    /// <summary>
    /// Token bucket settings that add one token at a time at the average rate, so a bucket drained by a burst lets
    /// calls through again at that rate instead of in once-a-second steps. The bucket is refilled from the elapsed
    /// time when it is asked (or by a partitioned limiter's tick), never by a timer of its own.
    /// </summary>
    public TokenBucketRateLimiterOptions ToTokenBucket() => new()
    {
        TokenLimit = Math.Max(1, Burst),
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromTicks(Math.Max(1, (long)(TimeSpan.TicksPerSecond / Math.Max(PerSecond, 1e-3)))),
        QueueLimit = 0,
        AutoReplenishment = false,
    };
}
