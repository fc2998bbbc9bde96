namespace Ludo.Server.Backend.Push;

/// <summary>
/// One device's push inbox, wherever in the cluster it runs: it knows which node holds the device's connection and
/// hands each notification to it. What it cannot hand over stays stored until the device connects.
/// </summary>
internal interface IPushInboxGrain : IGrainWithStringKey
{
    /// <summary>The device connected through <paramref name="node"/>; a connection it held before is replaced.</summary>
    Task Attach(IPushDeliveries node, long connection);

    /// <summary>The connection closed; nothing happens if a newer one took its place.</summary>
    [OneWay]
    Task Detach(long connection);

    [OneWay]
    Task Deliver(PendingNotification notification);
}

/// <summary>A node's push connections as inboxes on any node reach them.</summary>
internal interface IPushDeliveries : IGrainObserver
{
    [OneWay]
    Task Deliver(long connection, PendingNotification notification);

    /// <summary>The device opened a newer connection (maybe through another node): this one ends.</summary>
    [OneWay]
    Task Replace(long connection);
}
