namespace Ludo.TestSupport;

/// <summary>
/// The cluster tests start server processes and hold ports; they run one class at a time, and when no other test runs
/// (three server processes take their share of the machine).
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ClusterCollection
{
    public const string NAME = "server nodes";
}
