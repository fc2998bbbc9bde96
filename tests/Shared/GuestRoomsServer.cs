using Ludo.Server;
using Ludo.Server.Rooms;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.TestSupport;

/// <summary>
/// The real server in-process on a loopback port, for room tests whose clients speak as bare guest ids (no backend
/// accounts), with room limits a test may tighten. Shared by the server's and the game's test projects.
/// </summary>
public sealed class GuestRoomsServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly string _dataFolder;

    private GuestRoomsServer(WebApplication app, Uri address, string dataFolder)
    {
        _app = app;
        _dataFolder = dataFolder;
        RoomsAddress = new UriBuilder(address) { Scheme = "ws", Path = Ludo.Rooms.Protocol.RoomsProtocol.PATH }.Uri;
    }

    public Uri RoomsAddress { get; }

    public static async Task<GuestRoomsServer> StartAsync(string folderName, Action<RoomsOptions>? configure = null,
        IReadOnlyDictionary<string, string?>? settings = null)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), folderName, Guid.NewGuid().ToString("N"));
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Backend:DataFolder"] = dataFolder,
                ["Backend:VerifyRoomTickets"] = "false",
            });
            if (settings is not null) builder.Configuration.AddInMemoryCollection(settings);
            if (configure is not null) builder.Services.PostConfigure(configure);
        });
        return new GuestRoomsServer(app, address, dataFolder);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }
}
