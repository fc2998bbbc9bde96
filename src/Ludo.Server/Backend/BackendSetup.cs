namespace Ludo.Server;

/// <summary>Registers and maps the game backend (HTTP + JSON API, push, world time).</summary>
public static class BackendSetup
{
    public static IServiceCollection AddBackend(this IServiceCollection services, IConfiguration configuration) => services;

    public static WebApplication UseBackend(this WebApplication app) => app;
}
