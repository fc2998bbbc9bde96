using System.Net.Http.Json;
using System.Text.Json;
using Ludo.Engine.Core;
using Ludo.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The server the app talks to when none is configured: one started inside the process on loopback. Its address is
/// written to a file in the data root so that a second copy of the app (another profile) joins the same server
/// instead of starting its own. A copy that joined another's server finds the server again when that copy has gone:
/// the one it was started anew with, or else one of its own.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private const string ADDRESS_FILE = "embedded-server.json";

    private readonly string _dataRoot;
    private readonly SemaphoreSlim _finding = new(1, 1);
    private WebApplication? _app;

    private EmbeddedServer(string dataRoot, Uri address, WebApplication? app)
    {
        _dataRoot = dataRoot;
        Address = address;
        _app = app;
    }

    public Uri Address { get; private set; }

    /// <summary>Whether this process hosts the server (false when it joined another copy's).</summary>
    public bool IsHostedHere => _app is not null;

    private string AddressFile => Path.Combine(_dataRoot, ADDRESS_FILE);

    /// <summary>Joins a running embedded server of another copy of the app, or starts one here.</summary>
    public static async Task<EmbeddedServer> StartOrJoinAsync(string dataRoot, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(dataRoot);
        if (await ReadLiveAddressAsync(Path.Combine(dataRoot, ADDRESS_FILE), cancellationToken) is { } running)
        {
            EngineLog.Info($"Joining the embedded server of another copy at {running}.");
            return new EmbeddedServer(dataRoot, running, null);
        }
        var (app, address) = await HostAsync(dataRoot, cancellationToken);
        return new EmbeddedServer(dataRoot, address, app);
    }

    /// <summary>
    /// Where the embedded server is now: this process's own; else the live one named in the data root (another copy
    /// started anew); else, when the copy whose server this one joined has gone, one started here.
    /// </summary>
    public async Task<Uri> FindAgainAsync(CancellationToken cancellationToken = default)
    {
        await _finding.WaitAsync(cancellationToken);
        try
        {
            if (_app is not null) return Address;
            if (await ReadLiveAddressAsync(AddressFile, cancellationToken) is { } running)
            {
                if (running != Address) EngineLog.Info($"Joining the embedded server of another copy at {running}.");
                return Address = running;
            }
            (_app, Address) = await HostAsync(_dataRoot, cancellationToken);
            return Address;
        }
        finally
        {
            _finding.Release();
        }
    }

    private static async Task<(WebApplication App, Uri Address)> HostAsync(string dataRoot, CancellationToken cancellationToken)
    {
        var addressFile = Path.Combine(dataRoot, ADDRESS_FILE);
        var serverFolder = Path.Combine(dataRoot, "server");
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
        {
            builder.Configuration["Backend:DataFolder"] = serverFolder;
            // The app answers Ctrl+C and SIGTERM and stops the server when it ends; the server must not stop on its own.
            builder.Services.AddSingleton<IHostLifetime, AppOwnedLifetime>();
            builder.Logging.SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning);
        }, cancellationToken);
        var temporary = addressFile + ".tmp";
        await File.WriteAllTextAsync(temporary, JsonSerializer.Serialize(new { address = address.ToString(), pid = Environment.ProcessId }), cancellationToken);
        File.Move(temporary, addressFile, overwrite: true);
        EngineLog.Info($"Embedded server listening on {address}.");
        // The first request pays for the HTTP stack's start on both sides; paid here, behind the splash, not at the login.
        await AnswersAsync(address, cancellationToken);
        return (app, address);
    }

    private static async Task<Uri?> ReadLiveAddressAsync(string addressFile, CancellationToken cancellationToken)
    {
        if (!File.Exists(addressFile)) return null;
        try
        {
            using var document = JsonDocument.Parse(await File.ReadAllTextAsync(addressFile, cancellationToken));
            if (!document.RootElement.TryGetProperty("address", out var a) || !Uri.TryCreate(a.GetString(), UriKind.Absolute, out var address) || !address.IsLoopback)
                return null;
            return await AnswersAsync(address, cancellationToken) ? address : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    private static async Task<bool> AnswersAsync(Uri address, CancellationToken cancellationToken)
    {
        try
        {
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
            var health = await http.GetFromJsonAsync<JsonElement>(new Uri(address, "/health"), cancellationToken);
            return health.TryGetProperty("status", out var status) && status.GetString() == "ok";
        }
        catch (Exception e) when (e is JsonException or HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _finding.Dispose();
        if (_app is null) return;
        // The file may name another copy's server by now (one started after this one's was thought gone).
        try
        {
            if (File.Exists(AddressFile) && (await File.ReadAllTextAsync(AddressFile)).Contains(Address.ToString(), StringComparison.Ordinal))
                File.Delete(AddressFile);
        }
        catch (IOException)
        {
        }
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
