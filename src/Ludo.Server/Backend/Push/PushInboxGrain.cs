/*
 * Remembers in memory the node and number of a device's newest connection and forwards
 * notifications there; while none is attached they are not forwarded.
 */
namespace Ludo.Server.Backend.Push;

internal sealed class PushInboxGrain : Grain, IPushInboxGrain
{
    private (IPushDeliveries Node, long Connection)? _device;

    public Task Attach(IPushDeliveries node, long connection)
    {
        // PushHub attaches again with the same number, which must not end the live connection.
        if (_device is { } previous && previous.Connection != connection) _ = previous.Node.Replace(previous.Connection);
        _device = (node, connection);
        return Task.CompletedTask;
    }

    public Task Detach(long connection)
    {
        if (_device?.Connection == connection)
        {
            _device = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task Deliver(PendingNotification notification)
    {
        if (_device is { } device) _ = device.Node.Deliver(device.Connection, notification);
        return Task.CompletedTask;
    }
}
