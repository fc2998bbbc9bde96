/*
 * Caps how many rooms one user is in and how fast they spend each kind of budget. A grain runs one
 * call at a time by default, so the plain set and dictionary need no locks.
 */
using Ludo.Server.Limits;

namespace Ludo.Server.Rooms.Users;

// Held in memory: a user idle this long has left its rooms and refilled its budgets long since.
[CollectionAgeLimit(Hours = 2)]
internal sealed class UserRoomsGrain : Grain, IUserRoomsGrain
{
    private readonly HashSet<string> _rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<UserBudget, (int PerMinute, CallBucket Bucket)> _budgets = new();

    public Task<bool> TryEnter(string room, int limit)
    {
        // Checked before the limit, so a repeat entry passes even when full: with limit 2 and
        // rooms a and b held, a returns true and c false.
        if (_rooms.Contains(room)) return Task.FromResult(true);
        if (_rooms.Count >= limit) return Task.FromResult(false);
        _rooms.Add(room);
        return Task.FromResult(true);
    }

    public Task Exit(string room)
    {
        _rooms.Remove(room);
        return Task.CompletedTask;
    }

    public Task<bool> TryTake(UserBudget budget, int perMinute)
    {
        // A first use or a changed rate makes a new bucket, dropping the old one's count. On first
        // use held is default and its Bucket null, hence the null check on Dispose.
        if (!_budgets.TryGetValue(budget, out var held) || held.PerMinute != perMinute)
        {
            held.Bucket?.Dispose();
            held = (perMinute, new CallBucket(CallBudget.PerMinute(perMinute, perMinute)));
            _budgets[budget] = held;
        }
        return Task.FromResult(held.Bucket.TryTake());
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        foreach (var (_, bucket) in _budgets.Values) bucket.Dispose();
        return Task.CompletedTask;
    }
}
