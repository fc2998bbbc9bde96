/*
 * Waits for each tick of a timer driven by the injected clock, then deletes the notifications that
 * have expired; the first purge comes one full interval after the start.
 */
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Push;

/// <summary>Removes expired notifications at a fixed interval.</summary>
internal sealed class PushCleanup(PushStore store, IOptions<BackendOptions> options, TimeProvider time, ILogger<PushCleanup> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.Push.CleanupInterval, time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                // A failed purge is logged here and the loop goes on; cancellation is not caught
                // by this try, so it reaches the outer catch and ends the service quietly.
                try
                {
                    var removed = await store.PurgeExpiredAsync(stoppingToken);
                    if (removed > 0)
                        logger.LogInformation("Removed {Count} expired push notification(s)", removed);
                }
                catch (Exception exception) when (exception is not OperationCanceledException)
                {
                    logger.LogWarning(exception, "Removing expired push notifications failed; retrying at the next interval");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
