using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Orleans.Configuration;

namespace Ludo.Server.Cluster;

/// <summary>
/// Hosts this node's share of the rooms: an Orleans silo inside the server process. One node alone needs nothing
/// else; several nodes meet through a PostgreSQL membership table.
/// </summary>
public static class ClusterSetup
{
    public static WebApplicationBuilder AddCluster(this WebApplicationBuilder builder)
    {
        var section = builder.Configuration.GetSection(ClusterSettings.SECTION);
        var options = section.Get<ClusterSettings>() ?? new ClusterSettings();
        builder.Services.Configure<ClusterSettings>(section);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Services.AddHostedService<NodeLossWatcher>();
        // The silo keeps real time whatever clock the backend is given (tests move theirs): a silo on a moved clock
        // would find itself or its peers silent and declare them dead.
        builder.Services.AddKeyedSingleton(KeyedService.AnyKey, TimeProvider.System);

        if (options.IsCluster)
            builder.Services.AddHealthChecks().AddCheck<ClusterHealthCheck>(ClusterHealthCheck.NAME, HealthStatus.Unhealthy, [], Health.CheckTimeout);

        var siloPort = options.SiloPort == 0 ? FreeLoopbackPort() : options.SiloPort;
        builder.UseOrleans(silo =>
        {
            if (options.IsCluster)
            {
                // The nodes share one backend database, and by default keep the cluster's membership in it too.
                if (string.IsNullOrWhiteSpace(builder.Configuration.GetConnectionString(Backend.BackendOptions.POSTGRES_CONNECTION_NAME)))
                    throw new InvalidOperationException($"{ClusterSettings.SECTION}:Clustering is {ClusterSettings.ADO_NET}: set ConnectionStrings:{Backend.BackendOptions.POSTGRES_CONNECTION_NAME} to the PostgreSQL database every node shares.");
                var connectionString = builder.Configuration.GetConnectionString(ClusterSettings.CONNECTION_STRING_NAME)
                    ?? builder.Configuration.GetConnectionString(Backend.BackendOptions.POSTGRES_CONNECTION_NAME)!;
                // The membership provider reads its queries from the database as it starts, so they are in place first.
                ClusterSchema.EnsureAsync(connectionString, CancellationToken.None).GetAwaiter().GetResult();
                silo.UseAdoNetClustering(adoNet =>
                {
                    adoNet.Invariant = "Npgsql";
                    adoNet.ConnectionString = connectionString;
                });
                silo.ConfigureEndpoints(IPAddress.Parse(options.AdvertisedAddress), siloPort, gatewayPort: 0, listenOnAnyHostAddress: false);
                silo.Configure<Orleans.Configuration.ClusterOptions>(cluster =>
                {
                    cluster.ClusterId = options.ClusterId;
                    cluster.ServiceId = "ludo";
                });
                silo.Configure<ClusterMembershipOptions>(membership =>
                {
                    membership.ProbeTimeout = options.ProbeTimeout;
                    membership.NumMissedProbesLimit = 3;
                    membership.NumVotesForDeathDeclaration = 1;
                    membership.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(10);
                });
            }
            else
            {
                silo.UseLocalhostClustering(siloPort: siloPort, gatewayPort: 0, serviceId: "ludo", clusterId: options.ClusterId);
            }
            silo.Configure<SiloMessagingOptions>(messaging => messaging.ResponseTimeout = options.ResponseTimeout);
        });
        return builder;
    }

    // Below the range the system hands out to outgoing connections, so a port found free stays free until the silo binds it.
    private static int FreeLoopbackPort()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = Random.Shared.Next(20_000, 32_000);
            try
            {
                using var listener = new TcpListener(IPAddress.Loopback, port);
                listener.Start();
                return port;
            }
            catch (SocketException) when (attempt < 50)
            {
            }
        }
    }
}
