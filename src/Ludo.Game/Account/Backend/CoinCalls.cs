using Ludo.Engine.Core;

namespace Zorvik.Backend;

/// <summary>
/// The coin changes and leaderboard statistics sent to the backend, one after another in call order, so that a payout
/// goes out after the stake whose ticket it refers to. Once no call is on its way, the balance of the last answer
/// stands over the device's (the backend refuses what it cannot justify and answers with the balance it keeps).
/// </summary>
internal sealed class CoinCalls(EngineContext context)
{
    private Task _chain = Task.CompletedTask;

    // Read and written inside the chain only, which runs one call at a time.
    private string? _matchTicket;

    // Main thread only.
    private int _pending;

    public void ChangeCoins(BackendClient backend, bool add, string currencyCode, int amount, CoinReason reason)
    {
        _pending++;
        Enqueue(async () =>
        {
            var result = await backend.ChangeVirtualCurrencyAsync(add, currencyCode, amount, reason.Reason, ReferenceOf(reason), reason.Players);
            if (result.Value?.Ticket is { } ticket) _matchTicket = ticket;
            if (result.Error is { } error) EngineLog.Warning($"The backend refused a coin change ({reason.Reason}, {amount}): {error}");
            var balance = result.Value?.Balance ?? result.Error?.Balance;
            context.Dispatcher.Post(() =>
            {
                _pending--;
                if (_pending == 0 && balance is { } standing) PlayerProfile.AdoptBackendBalance(standing);
            });
        });
    }

    public void SubmitStatistic(BackendClient backend, string statisticName, int value, CoinReason? reason) =>
        Enqueue(async () =>
        {
            var update = new StatisticUpdate(statisticName, value, reason?.Reason, reason is { } r ? ReferenceOf(r) : null);
            if ((await backend.UpdateStatisticsAsync([update])).Error is { } error)
                EngineLog.Warning($"The backend refused the statistic {statisticName}: {error}");
        });

    /// <summary>Completes when every call issued so far has been answered (tests, shutdown).</summary>
    public Task FlushAsync() => _chain;

    private string? ReferenceOf(CoinReason reason) => reason.UsesMatchTicket ? _matchTicket : reason.Reference;

    private void Enqueue(Func<Task> call) => _chain = _chain.ContinueWith(_ => call(), TaskScheduler.Default).Unwrap();
}
