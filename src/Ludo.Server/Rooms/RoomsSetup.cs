namespace Ludo.Server;

/// <summary>Registers and maps the room service (WebSocket).</summary>
public static class RoomsSetup
{
    public static IServiceCollection AddRooms(this IServiceCollection services, IConfiguration configuration) => services;

    public static WebApplication UseRooms(this WebApplication app) => app;
}
