using Microsoft.Extensions.Options;

namespace Ludo.Server.Rooms;

/// <summary>What a connection's session needs of its node: the rooms wherever they run, and its links back.</summary>
internal sealed class RoomServices(RoomDirectory directory, RoomDeliveries deliveries, IGrainFactory grains, IRoomAuthenticator authenticator,
    IOptions<Cluster.ClusterSettings> cluster)
{
    public RoomDirectory Directory { get; } = directory;

    public RoomDeliveries Deliveries { get; } = deliveries;

    public IGrainFactory Grains { get; } = grains;

    public IRoomAuthenticator Authenticator { get; } = authenticator;

    public bool IsCluster { get; } = cluster.Value.IsCluster;

    /// <summary>Asks every room running here to close (a node alone stopping).</summary>
    public void ShutdownLocalRooms()
    {
        foreach (var name in Directory.LocalRooms) _ = Grains.GetGrain<IRoomGrain>(name).Shutdown();
    }
}
