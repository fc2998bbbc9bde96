using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Console;

/// <summary>Token buckets for sign-in attempts, one per network address and one per operator name.</summary>
public sealed class SignInThrottle : IDisposable
{
    private readonly PartitionedRateLimiter<string> _limiter;

    public SignInThrottle(IOptions<ConsoleOptions> options)
    {
        var settings = options.Value;
        _limiter = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, settings.SignInBurst),
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromMinutes(1) / Math.Max(1, settings.SignInPerMinute),
            QueueLimit = 0,
            AutoReplenishment = false,
        }));
    }

    /// <summary>
    /// Takes one attempt from the address's budget and, for a configured operator, from that name's budget (guesses
    /// spread over many addresses); false when either is spent. Unknown names get no bucket of their own.
    /// </summary>
    public bool TryTake(string address, string? operatorName)
    {
        using var byAddress = _limiter.AttemptAcquire("address:" + address);
        if (!byAddress.IsAcquired)
            return false;
        if (operatorName is null)
            return true;
        using var byName = _limiter.AttemptAcquire("operator:" + operatorName);
        return byName.IsAcquired;
    }

    public void Dispose() => _limiter.Dispose();
}
