using Ludo.Rooms.Protocol;
using Ludo.Server.Rooms;

namespace Ludo.Server.Cluster;

/// <summary>
/// Watches the cluster for nodes that stop being active. Rooms running here lose the members connected through such a
/// node (they turn inactive and may rejoin through another); every connection here in a room asks its room whether it is
/// still a member, and one whose room was taken over from the lost node (and knows it no more) is told to reconnect, so
/// it rejoins; push inboxes that ran there learn again where this node's devices are.
/// </summary>
internal sealed class NodeLossWatcher(IClusterMembershipService membership, IHostApplicationLifetime lifetime, RoomDirectory directory,
    RoomDeliveries deliveries, Backend.Push.PushHub push, IGrainFactory grains, ILogger<NodeLossWatcher> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The silo runs once the application has started.
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using (lifetime.ApplicationStarted.Register(() => started.TrySetResult()))
        using (stoppingToken.Register(() => started.TrySetCanceled()))
        {
            try
            {
                await started.Task;
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
        var active = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            await foreach (var snapshot in membership.MembershipUpdates.WithCancellation(stoppingToken))
            {
                var now = snapshot.Members.Values.Where(m => m.Status == SiloStatus.Active).Select(m => m.SiloAddress.ToParsableString())
                    .ToHashSet(StringComparer.Ordinal);
                foreach (var lost in active.Where(node => !now.Contains(node) && node != deliveries.NodeName)) OnNodeLost(lost);
                active = now;
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    private async Task CheckMembershipAsync(LinkInbox inbox)
    {
        bool member;
        try
        {
            member = await inbox.Room!.Knows(inbox.Id);
        }
        catch (Exception e) when (RoomSession.IsNodeFailure(e))
        {
            member = false;
        }
        if (member) return;
        log.LogWarning("Connection {Link} is no member of its room any more: it reconnects", inbox.Id);
        inbox.Connection.Close(CloseReason.RECONNECT_ELSEWHERE, RoomSession.ROOM_MOVED_REASON);
    }

    private void OnNodeLost(string node)
    {
        foreach (var room in directory.LocalRooms) _ = grains.GetGrain<IRoomGrain>(room).NodeLost(node);
        var inRooms = deliveries.InRooms().ToList();
        log.LogWarning("Node {Node} left the cluster; {Connections} connection(s) here ask their rooms whether they are still members", node, inRooms.Count);
        foreach (var inbox in inRooms) _ = CheckMembershipAsync(inbox);
        push.AttachAllAgain();
    }
}
