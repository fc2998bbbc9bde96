/*
 * Opens a connection and runs a constant query, turning database, I/O, invalid-state and timeout
 * exceptions into an unhealthy result.
 */
using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Ludo.Server.Backend.Storage;

/// <summary>Healthy while the backend's database answers a query, so a load balancer takes a node without one out.</summary>
internal sealed class DatabaseHealthCheck(BackendDatabase database) : IHealthCheck
{
    public const string NAME = "database";

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        // Cancellation is not in the filter below, so it reaches the caller instead of counting as
        // an unhealthy database.
        try
        {
            await using var connection = await database.OpenAsync(cancellationToken);
            // Opening may only hand back a pooled connection, so a query makes the engine itself
            // answer.
            await connection.ExecuteScalarAsync<long>(new CommandDefinition("SELECT 1", cancellationToken: cancellationToken));
            return HealthCheckResult.Healthy();
        }
        catch (Exception exception) when (exception is System.Data.Common.DbException or IOException or InvalidOperationException or TimeoutException)
        {
            return HealthCheckResult.Unhealthy("The database cannot be reached.", exception);
        }
    }
}
