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

/// <summary>
/// The cluster tests start processes and hold ports; they run one class at a time, and when no other test runs (three
/// server processes take their share of the machine).
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string NAME = "three server nodes";
}
