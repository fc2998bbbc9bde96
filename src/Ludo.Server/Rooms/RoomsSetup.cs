using Ludo.Server.Rooms;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Ludo.Server;

/// <summary>Registers and maps the room service (WebSocket at <see cref="Ludo.Rooms.Protocol.RoomsProtocol.PATH"/>).</summary>
public static class RoomsSetup
{
    public static IServiceCollection AddRooms(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RoomsOptions>(configuration.GetSection(RoomsOptions.SECTION));
        services.TryAddSingleton(TimeProvider.System);
        services.TryAddSingleton<IRoomAuthenticator, GuestRoomAuthenticator>();
        services.TryAddSingleton<Rooms.Matches.IMatchRecorder, Rooms.Matches.NoMatchRecorder>();
        services.AddSingleton<RoomDirectory>();
        return services;
    }

    public static WebApplication UseRooms(this WebApplication app)
    {
        var directory = app.Services.GetRequiredService<RoomDirectory>();
        var lifetime = app.Services.GetRequiredService<IHostApplicationLifetime>();
        lifetime.ApplicationStopping.Register(directory.ShutdownAll);

        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.Map(Ludo.Rooms.Protocol.RoomsProtocol.PATH, async (HttpContext context, IRoomAuthenticator authenticator) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.BadRequest("WebSocket only");
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            await new RoomSession(socket, directory, authenticator).RunAsync(lifetime.ApplicationStopping);
            return Results.Empty;
        });
        return app;
    }
}
