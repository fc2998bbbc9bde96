using Ludo.Server.Rooms;
using Ludo.TestSupport;

namespace Ludo.Server.Tests.Rooms;

/// <summary>The real server in-process on a loopback port, with room limits a test may tighten, and raw clients.</summary>
public sealed class RoomTestServer : IAsyncDisposable
{
    private readonly GuestRoomsServer _server;

    private RoomTestServer(GuestRoomsServer server) => _server = server;

    public Uri RoomsAddress => _server.RoomsAddress;

    public static async Task<RoomTestServer> StartAsync(Action<RoomsOptions>? configure = null,
        IReadOnlyDictionary<string, string?>? settings = null) =>
        new(await GuestRoomsServer.StartAsync("ludo-rooms-tests", configure, settings));

    public async Task<RawRoomClient> ConnectAsync(string userId) => await RawRoomClient.ConnectAsync(RoomsAddress, userId);

    public ValueTask DisposeAsync() => _server.DisposeAsync();
}
