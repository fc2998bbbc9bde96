namespace Ludo.Server.Cluster;

internal static class ClusterSchema
{
    public static Task EnsureAsync(string connectionString, CancellationToken cancellationToken) => Task.CompletedTask;
}
