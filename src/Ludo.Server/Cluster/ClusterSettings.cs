namespace Ludo.Server.Cluster;

/// <summary>How this node finds the others (configuration section "Cluster").</summary>
public sealed class ClusterSettings
{
    public const string SECTION = "Cluster";

    /// <summary>The connection-string name of the database that holds the cluster's membership (PostgreSQL); the backend's by default.</summary>
    public const string CONNECTION_STRING_NAME = "Cluster";

    /// <summary>
    /// "Localhost" (the default): this process is the whole cluster and needs no database server. "AdoNet": the nodes
    /// that share <see cref="ClusterId"/> and one PostgreSQL database (ConnectionStrings:Backend) form one cluster.
    /// </summary>
    public string Clustering { get; set; } = LOCALHOST;

    public const string LOCALHOST = "Localhost";
    public const string ADO_NET = "AdoNet";

    /// <summary>Nodes with the same cluster id (and database) are one cluster.</summary>
    public string ClusterId { get; set; } = "ludo";

    /// <summary>The port other nodes reach this one on; 0 picks a free one (fine on one machine or for one node).</summary>
    public int SiloPort { get; set; }

    /// <summary>The address other nodes reach this one on.</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";

    /// <summary>How long a node may go unanswered before the others probe it again; three missed probes declare it dead.</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long a call between nodes may take before it fails.</summary>
    public TimeSpan ResponseTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public bool IsCluster => string.Equals(Clustering, ADO_NET, StringComparison.OrdinalIgnoreCase);
}
