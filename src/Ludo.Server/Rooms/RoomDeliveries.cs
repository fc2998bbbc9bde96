using System.Collections.Concurrent;

namespace Ludo.Server.Rooms;

/// <summary>This node's end of every membership: the links of its connections, reached by rooms on any node.</summary>
internal sealed class RoomDeliveries(IGrainFactory grains, ILocalSiloDetails silo) : IRoomDeliveries
{
    private readonly ConcurrentDictionary<long, LinkInbox> _links = new();
    private IRoomDeliveries? _reference;
    private long _lastLink;

    /// <summary>This node's name in the cluster.</summary>
    public string NodeName { get; } = silo.SiloAddress.ToParsableString();

    // Made on first use: the node's silo runs by the time connections arrive.
    private IRoomDeliveries Reference => LazyInitializer.EnsureInitialized(ref _reference, () => grains.CreateObjectReference<IRoomDeliveries>(this));

    /// <summary>Opens a link for one membership attempt of the connection.</summary>
    public (LinkInbox Inbox, MemberLink Link) Open(RoomConnection connection)
    {
        var inbox = new LinkInbox(new LinkId(NodeName, Interlocked.Increment(ref _lastLink)), connection);
        _links[inbox.Id.Number] = inbox;
        return (inbox, new MemberLink(inbox.Id, Reference, connection.UserId, connection.AppVersion));
    }

    public void Forget(LinkInbox inbox) => _links.TryRemove(new KeyValuePair<long, LinkInbox>(inbox.Id.Number, inbox));

    public Task Deliver(Delivery delivery)
    {
        for (var i = 0; i < delivery.Links.Length; i++)
            if (_links.TryGetValue(delivery.Links[i], out var inbox))
                inbox.Accept(delivery.Numbers[i], delivery.Frame, delivery.CloseStatus, delivery.CloseReason);
        return Task.CompletedTask;
    }

    /// <summary>The links of connections in a room.</summary>
    public IEnumerable<LinkInbox> InRooms() => _links.Values.Where(l => l.Room is not null);
}
