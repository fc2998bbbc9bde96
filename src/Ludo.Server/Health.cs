using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Ludo.Server;

/// <summary>
/// GET /health: 200 <c>{"status":"ok","database":"ok"}</c> while every check passes, otherwise 503 with
/// <c>"status":"unavailable"</c> and the failing check marked "unavailable".
/// </summary>
public static class Health
{
    public const string PATH = "/health";

    /// <summary>How long one check may take before it counts as failed.</summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(5);

    public static IEndpointConventionBuilder MapHealth(this IEndpointRouteBuilder app) =>
        app.MapHealthChecks(PATH, new HealthCheckOptions
        {
            ResultStatusCodes = { [HealthStatus.Healthy] = 200, [HealthStatus.Degraded] = 200, [HealthStatus.Unhealthy] = 503 },
            ResponseWriter = (context, report) =>
            {
                var answer = new Dictionary<string, string> { ["status"] = Word(report.Status) };
                foreach (var (name, entry) in report.Entries)
                    answer[name] = Word(entry.Status);
                return context.Response.WriteAsJsonAsync(answer);
            },
        });

    private static string Word(HealthStatus status) => status == HealthStatus.Unhealthy ? "unavailable" : "ok";
}
