namespace Ludo.Server;

/// <summary>
/// Builds the one process that hosts the game backend, the room service, push delivery and world time.
/// Used by the server executable, by the desktop app (embedded on loopback) and by integration tests.
/// </summary>
public static class ServerHost
{
    /// <summary>Creates the web application without starting it.</summary>
    /// <param name="args">Command-line arguments (standard .NET configuration keys).</param>
    /// <param name="configure">Optional extra configuration, applied last (tests and the embedded server use it).</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        configure?.Invoke(builder);
        builder.Services.AddBackend(builder.Configuration);
        builder.Services.AddRooms(builder.Configuration);

        var app = builder.Build();
        app.MapHealth();
        app.UseBackend();
        app.UseRooms();
        return app;
    }

    /// <summary>Builds and starts a server on the given address (port 0 picks a free one); returns it with its address.</summary>
    public static async Task<(WebApplication App, Uri Address)> StartAsync(string url, Action<WebApplicationBuilder>? configure = null, CancellationToken cancellationToken = default)
    {
        var app = Build([], builder =>
        {
            builder.WebHost.UseUrls(url);
            configure?.Invoke(builder);
        });
        await app.StartAsync(cancellationToken);
        var address = new Uri(app.Urls.First());
        return (app, address);
    }
}
