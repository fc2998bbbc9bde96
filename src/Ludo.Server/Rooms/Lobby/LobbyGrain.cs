namespace Ludo.Server.Rooms.Lobby;

/// <summary>Held in memory only: a waiting room offers itself again now and then, so a lobby lost with its node refills.</summary>
[CollectionAgeLimit(AlwaysActive = true)]
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private readonly Dictionary<string, long> _orderOf = new(StringComparer.Ordinal);
    private readonly SortedSet<(long Order, string Room)> _waiting = new();

    public Task Offer(string room, long order)
    {
        if (_orderOf.TryGetValue(room, out var previous)) _waiting.Remove((previous, room));
        _orderOf[room] = order;
        _waiting.Add((order, room));
        return Task.CompletedTask;
    }

    public Task Withdraw(string room)
    {
        if (_orderOf.Remove(room, out var order)) _waiting.Remove((order, room));
        return Task.CompletedTask;
    }

    public Task<List<(string Room, long Order)>> Candidates(int count) =>
        Task.FromResult(_waiting.Take(count).Select(w => (w.Room, w.Order)).ToList());
}
