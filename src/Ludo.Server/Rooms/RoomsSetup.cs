/*
 * Wires the room service into the host in two steps: AddRooms registers the services while the
 * container is being built, and UseRooms, called on the built app, maps the WebSocket endpoint.
 * Each accepted socket gets its own RoomSession, while all sessions share the one RoomServices.
 * The cluster setting decides both where rooms are saved and whether stopping the host closes
 * them.
 */
using Ludo.Server.Rooms;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.Server;

/// <summary>Registers and maps the room service (WebSocket at <see cref="Ludo.Rooms.Protocol.RoomsProtocol.PATH"/>).</summary>
public static class RoomsSetup
{
    public static IServiceCollection AddRooms(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RoomsOptions>(configuration.GetSection(RoomsOptions.SECTION));
        // The TryAdd calls register only what is still missing, so a host that registers its own
        // clock, authenticator or match recorder before AddRooms keeps it.
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<IRoomAuthenticator, GuestRoomAuthenticator>();
        services.TryAddSingleton<Rooms.Matches.IMatchRecorder, Rooms.Matches.NoMatchRecorder>();
        services.AddSingleton<RoomDirectory>();
        services.AddSingleton<RoomDeliveries>();
        services.AddSingleton<RoomServices>();
        // Read straight from configuration because the choice is made before a container exists; a
        // missing section yields null and so the default settings.
        var cluster = configuration.GetSection(Cluster.ClusterSettings.SECTION).Get<Cluster.ClusterSettings>() ?? new Cluster.ClusterSettings();
        if (cluster.IsCluster) services.AddSingleton<IRoomStates, DatabaseRoomStates>();
        else services.AddSingleton<IRoomStates, UnsavedRooms>();
        return services;
    }

    public static WebApplication UseRooms(this WebApplication app)
    {
        var services = app.Services.GetRequiredService<RoomServices>();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        // A node alone closes its rooms as it stops; in a cluster they live on, taken over by the other nodes.
        if (!services.IsCluster) lifetime.ApplicationStopping.Register(services.ShutdownLocalRooms);

        // Zero turns off the framework's own keep-alive frames, leaving silence to be judged by
        // the session's IdleTimeout, which client messages restart.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map(Ludo.Rooms.Protocol.RoomsProtocol.PATH, async (HttpContext context) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.BadRequest("WebSocket only");
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // The request must stay open until the session ends, since returning disposes the
            // socket.
            await new RoomSession(socket, services).RunAsync(lifetime.ApplicationStopping);
            return Results.Empty;
        });
        return app;
    }
}
