using Ludo.Server.Cluster;
using Ludo.Server.Metrics;

namespace Ludo.Server;

/// <summary>
/// Builds the one process that hosts the game backend, the room service, push delivery and world time.
/// Used by the server executable, by the desktop app (embedded on loopback) and by integration tests.
/// </summary>
public static class ServerHost
{
    /// <summary>How many seconds a stopping server waits for requests in flight (default 30).</summary>
    public const string SHUTDOWN_SECONDS_KEY = "Server:ShutdownSeconds";

    /// <summary>The environment variable that names an extra settings file.</summary>
    public const string SETTINGS_FILE_VARIABLE = "LUDO_SETTINGS";

    /// <summary>Creates the web application without starting it.</summary>
    /// <param name="args">Command-line arguments (standard .NET configuration keys).</param>
    /// <param name="configure">Optional extra configuration, applied last (tests and the embedded server use it).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        AddSettingsFile(builder.Configuration, Environment.GetEnvironmentVariable(SETTINGS_FILE_VARIABLE));
        configure?.Invoke(builder);
        builder.Services.AddBackend(builder.Configuration);
        builder.Services.AddRooms(builder.Configuration);
        builder.AddCluster();
        builder.Services.AddServerMetrics(builder.Configuration);
        // On SIGTERM (or Ctrl+C) the server stops taking connections, tells room and push clients to reconnect,
        // and waits up to this long for requests in flight before it exits.
        var shutdownSeconds = builder.Configuration.GetValue(SHUTDOWN_SECONDS_KEY, 30.0);
        builder.Services.Configure<HostOptions>(options => options.ShutdownTimeout = TimeSpan.FromSeconds(shutdownSeconds));

        var app = builder.Build();
        var pushHub = app.Services.GetRequiredService<Ludo.Server.Backend.Push.PushHub>();
        app.Lifetime.ApplicationStopping.Register(pushHub.ShutdownAll);
        app.MapHealth();
        app.UseBackend();
        app.UseRooms();
        return app;
    }

    /// <summary>
    /// Adds the operator's settings file (a service keeps it in /etc) after appsettings.json and before the
    /// environment and the command line, so those still override it.
    /// </summary>
    internal static void AddSettingsFile(ConfigurationManager configuration, string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return;
        var sources = (IList<IConfigurationSource>)configuration.Sources;
        var lastJson = -1;
        for (var i = 0; i < sources.Count; i++)
            if (sources[i] is Microsoft.Extensions.Configuration.Json.JsonConfigurationSource) lastJson = i;
        var file = new Microsoft.Extensions.Configuration.Json.JsonConfigurationSource
        {
            Path = Path.GetFullPath(path), Optional = false, ReloadOnChange = false,
        };
        file.ResolveFileProvider();
        sources.Insert(lastJson + 1, file);
    }

    /// <summary>Builds and starts a server on the given address (port 0 picks a free one); returns it with its address.</summary>
    public static async Task<(WebApplication App, Uri Address)> StartAsync(string url, Action<WebApplicationBuilder>? configure = null, CancellationToken cancellationToken = default)
    {
        for (var attempt = 1; ; attempt++)
        {
            var app = Build([], builder =>
            {
                builder.WebHost.UseUrls(url);
                configure?.Invoke(builder);
            });
            try
            {
                await app.StartAsync(cancellationToken);
            }
            // The node's own port, picked free, may be taken by another server starting at the same moment: pick again.
            catch (Microsoft.AspNetCore.Connections.AddressInUseException) when (attempt < 3)
            {
                await app.DisposeAsync();
                continue;
            }
            return (app, new Uri(app.Urls.First()));
        }
    }
}
