using Ludo.Server.Limits;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Push;

/// <summary>How many notification sends each player may make per minute (Backend:Push:SenderNotificationsPerMinute): a burst of that many, then that many a minute.</summary>
public sealed class PushSendLimiter(IOptions<BackendOptions> options) : IDisposable
{
    private readonly KeyedCallBudgets _budgets = new(() =>
        CallBudget.PerMinute(options.Value.Push.SenderNotificationsPerMinute, options.Value.Push.SenderNotificationsPerMinute));

    /// <summary>Takes one send from the player's allowance; when it is used up, false and how long until the next send passes.</summary>
    public bool TryTake(string playerId, out TimeSpan retryAfter) => _budgets.TryTake(playerId, out retryAfter);

    public void Dispose() => _budgets.Dispose();
}
