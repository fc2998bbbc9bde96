using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Ludo.Server.Cluster;

/// <summary>A node of a cluster is healthy while the cluster counts it as active; a node cut off from the others is not.</summary>
internal sealed class ClusterHealthCheck(IClusterMembershipService membership, ILocalSiloDetails silo) : IHealthCheck
{
    public const string NAME = "cluster";

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var status = membership.CurrentSnapshot.GetSiloStatus(silo.SiloAddress);
        return Task.FromResult(status == SiloStatus.Active
            ? HealthCheckResult.Healthy()
            : HealthCheckResult.Unhealthy($"this node is {status} in the cluster"));
    }
}
