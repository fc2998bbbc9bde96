using Ludo.TestSupport;

namespace Ludo.Game.Tests.Online.Cluster;

/// <summary>Three nodes shared by the tests of a class; without PostgreSQL none is started and the tests skip.</summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private ServerCluster? _cluster;

    /// <summary>The running cluster; skips the test when there is none.</summary>
    public ServerCluster Cluster
    {
        get
        {
            ServerCluster.SkipUnlessAvailable();
            return _cluster!;
        }
    }

    public async Task InitializeAsync()
    {
        if (ServerCluster.IsAvailable) _cluster = await ServerCluster.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_cluster is not null) await _cluster.DisposeAsync();
    }
}
