using OpenTelemetry.Metrics;

namespace Ludo.Server.Metrics;

/// <summary>
/// Exports the server's metrics on a Prometheus endpoint of its own when "Metrics:Prometheus" names an address
/// (for example <c>http://127.0.0.1:9464/</c>); with no address nothing is collected or served.
/// </summary>
public static class MetricsSetup
{
    public const string ADDRESS_KEY = "Metrics:Prometheus";

    public static IServiceCollection AddServerMetrics(this IServiceCollection services, IConfiguration configuration)
    {
        var address = configuration[ADDRESS_KEY];
        if (string.IsNullOrWhiteSpace(address))
            return services;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new InvalidOperationException($"{ADDRESS_KEY} must be an http:// address, for example http://127.0.0.1:9464/ (got '{address}')");

        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddMeter(ServerMetrics.METER)
            .AddMeter("Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Npgsql")
            .AddPrometheusHttpListener(options =>
            {
                options.Host = uri.Host;
                options.Port = uri.Port;
                options.ScrapeEndpointPath = "/metrics";
            }));
        return services;
    }
}
