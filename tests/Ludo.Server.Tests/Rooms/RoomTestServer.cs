using Ludo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests.Rooms;

/// <summary>The real server in-process on a loopback port, with room limits a test may tighten.</summary>
public sealed class RoomTestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataFolder;

    private RoomTestServer(WebApplication app, Uri address, string dataFolder)
    {
        _app = app;
        _dataFolder = dataFolder;
        RoomsAddress = new UriBuilder(address) { Scheme = "ws", Path = Ludo.Rooms.Protocol.RoomsProtocol.PATH }.Uri;
    }

    public Uri RoomsAddress { get; }

    public static async Task<RoomTestServer> StartAsync(Action<RoomsOptions>? configure = null)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "ludo-rooms-tests", Guid.NewGuid().ToString("N"));
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Backend:DataFolder"] = dataFolder,
                // These tests speak as bare guest ids, without backend accounts.
                ["Backend:VerifyRoomTickets"] = "false",
            });
            if (configure is not null) builder.Services.PostConfigure(configure);
        });
        return new RoomTestServer(app, address, dataFolder);
    }

    public async Task<RawRoomClient> ConnectAsync(string userId) => await RawRoomClient.ConnectAsync(RoomsAddress, userId);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
