/*
 * Builds and tears down a cluster of server processes for tests. Starting it creates a database,
 * launches the nodes side by side, reads each one's address from its console output, and then
 * polls the membership table until the wanted number is active. The nodes form one cluster because
 * they are given the same connection string and cluster id on their command lines. Output arrives
 * on background threads and feeds both the address and a short tail of lines quoted in failure
 * messages. Disposal kills the nodes first, then drops the database and deletes the folder.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Npgsql;

namespace Ludo.TestSupport;

/// <summary>
/// Nodes of the real server, each a process of its own (so one can be killed outright), forming one cluster over a
/// fresh PostgreSQL database of their own. Skips the test when LUDO_TEST_POSTGRES is not set. Shared by the server's and
/// the game's test projects.
/// </summary>
public sealed partial class ServerCluster : IAsyncDisposable
{
    public const string POSTGRES_VARIABLE = "LUDO_TEST_POSTGRES";

    /// <summary>How long a node may take to start and the cluster to form, on a busy machine.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Kept for disposal: PostgreSQL refuses to drop a database from a session connected to it, so
    /// the drop goes through this connection string.
    /// </summary>
    private readonly string _admin;
    private readonly string _databaseName;
    private readonly string _folder;
    private readonly List<ServerNode> _nodes = [];

    private ServerCluster(string admin, string databaseName, string connectionString, string folder)
    {
        _admin = admin;
        _databaseName = databaseName;
        ConnectionString = connectionString;
        _folder = folder;
        ClusterId = "test-" + Guid.NewGuid().ToString("N");
    }

    public string ConnectionString { get; }

    public string ClusterId { get; }

    public IReadOnlyList<ServerNode> Nodes => _nodes;

    /// <summary>Whether a PostgreSQL server is named for the tests.</summary>
    public static bool IsAvailable => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(POSTGRES_VARIABLE));

    public static void SkipUnlessAvailable() =>
        Skip.IfNot(IsAvailable, $"Cluster tests need {POSTGRES_VARIABLE} (a connection string to a server where databases may be created); .ci/run sets it.");

    /// <summary>Creates the database, starts <paramref name="nodes"/> nodes and waits until all are active members.</summary>
    public static async Task<ServerCluster> StartAsync(int nodes = 3)
    {
        // Must come before the variable is read, as it is what makes the null-forgiving read below
        // hold.
        SkipUnlessAvailable();
        var admin = Environment.GetEnvironmentVariable(POSTGRES_VARIABLE)!;
        var name = "ludo_cluster_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // CREATE DATABASE takes no parameters, so the name is put into the text. It consists
            // of lower-case letters, digits and underscores and is 45 characters long, so
            // PostgreSQL neither folds nor truncates it, and the connection string below names the
            // same database.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        var folder = Path.Combine(Path.GetTempPath(), "ludo-cluster-tests", Guid.NewGuid().ToString("N"));
        var cluster = new ServerCluster(admin, name, connectionString, folder);
        try
        {
            var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            // ToList launches all the nodes at once; left lazy, the loop below would start each
            // node only after the one before it was listening. All of them get the same random
            // key.
            var started = Enumerable.Range(0, nodes).Select(i => ServerNode.StartAsync(cluster, $"node{i}", key)).ToList();
            // Awaiting in launch order keeps Nodes[0] as node0, whichever node is ready first.
            foreach (var node in started) cluster._nodes.Add(await node);
            await cluster.WaitForActiveNodesAsync(nodes);
            return cluster;
        }
        catch
        {
            // The caller never receives the cluster when a start fails and so cannot dispose it;
            // the original exception then goes on.
            await cluster.DisposeAsync();
            throw;
        }
    }

    /// <summary>Waits until the membership table lists <paramref name="count"/> active nodes of this cluster.</summary>
    public async Task WaitForActiveNodesAsync(int count)
    {
        var clock = Stopwatch.StartNew();
        long active;
        // Waits for the exact count, not a minimum, so it also serves after a kill, for instance
        // to wait until 3 active nodes have become 2. The table is read at least once before the
        // time-out is checked.
        while ((active = await ActiveNodesAsync()) != count)
        {
            if (clock.Elapsed > StartTimeout)
                throw new TimeoutException($"{active} of {count} nodes active after {StartTimeout.TotalSeconds} s.\n{Describe()}");
            await Task.Delay(250);
        }
    }

    private async Task<long> ActiveNodesAsync()
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        // The filter on the cluster id leaves out rows of other clusters. PostgreSQL's count(*) is
        // a bigint, hence the cast to long below.
        await using var count = new NpgsqlCommand("SELECT count(*) FROM orleansmembershiptable WHERE deploymentid = @id AND status = 3", connection);
        count.Parameters.AddWithValue("id", ClusterId);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    /// <summary>The recent output of every node, for a failure message.</summary>
    public string Describe() => string.Join("\n", _nodes.Select(n => n.Describe()));

    public async ValueTask DisposeAsync()
    {
        // All processes are ended before anything they use is removed, so no node is still writing
        // to the database or its folder.
        foreach (var node in _nodes) node.Kill();
        foreach (var node in _nodes) node.Dispose();
        await using (var connection = new NpgsqlConnection(_admin))
        {
            await connection.OpenAsync();
            // FORCE ends sessions still connected to the database, such as pooled connections held
            // by the test process, which would otherwise make the drop fail.
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_databaseName} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One node: a Ludo.Server process with the cluster's settings, on free loopback ports.</summary>
    public sealed partial class ServerNode : IDisposable
    {
        private const int KEPT_LINES = 60;

        private readonly Process _process;
        /// <summary>
        /// Written by the output callbacks and read by Describe on other threads; hold its lock for
        /// both.
        /// </summary>
        private readonly Queue<string> _output = new();
        /// <summary>
        /// Completed from an output callback. Running continuations asynchronously keeps the
        /// waiting start code from executing inside that callback and holding up further output.
        /// </summary>
        private readonly TaskCompletionSource<Uri> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

        private ServerNode(string name, Process process)
        {
            Name = name;
            _process = process;
        }

        public string Name { get; }

        /// <summary>The node's HTTP address (backend API, rooms and push).</summary>
        public Uri Address { get; private set; } = null!;

        public Uri RoomsAddress => new UriBuilder(Address) { Scheme = "ws", Path = Ludo.Rooms.Protocol.RoomsProtocol.PATH }.Uri;

        public bool HasExited => _process.HasExited;

        internal static async Task<ServerNode> StartAsync(ServerCluster cluster, string name, string customIdKey)
        {
            var folder = Path.Combine(cluster._folder, name);
            Directory.CreateDirectory(folder);
            // The server's assembly sits beside the test's, with its own runtimeconfig and deps files.
            var server = typeof(Ludo.Server.ServerHost).Assembly.Location;
            // The dotnet command line sets this variable to its own executable, so the node runs
            // on the same host as the tests; otherwise dotnet is looked up on the path.
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                WorkingDirectory = folder,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system pick a free port, so the address is known only from the
            // node's output. The Information level for Microsoft.Hosting.Lifetime must stay: under
            // the Warning default the "Now listening on" line would not be printed and the start
            // would time out.
            foreach (var arg in new[]
            {
                server,
                "--Urls=http://127.0.0.1:0",
                "--Cluster:Clustering=AdoNet",
                $"--Cluster:ClusterId={cluster.ClusterId}",
                $"--ConnectionStrings:Backend={cluster.ConnectionString}",
                $"--Backend:CustomIdKey={customIdKey}",
                $"--Backend:DataFolder={folder}",
                "--Logging:LogLevel:Default=Warning",
                "--Logging:LogLevel:Microsoft.Hosting.Lifetime=Information",
                "--Logging:LogLevel:Ludo.Server.Rooms=Debug",
                "--Logging:Console:FormatterName=simple",
                "--Logging:Console:FormatterOptions:SingleLine=true",
                "--Logging:Console:FormatterOptions:TimestampFormat=HH:mm:ss.fff ",
            })
                start.ArgumentList.Add(arg);
            // A child process inherits the environment, so a value set on the developer's machine
            // would otherwise reach the node.
            start.Environment.Remove("LUDO_SETTINGS");
            var process = new Process { StartInfo = start };
            var node = new ServerNode(name, process);
            // The handlers are attached before reading begins so that no line is missed. Both
            // streams have to be drained, as a full pipe would block the node.
            process.OutputDataReceived += (_, line) => node.Keep(line.Data);
            process.ErrorDataReceived += (_, line) => node.Keep(line.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();

            var clock = Stopwatch.StartNew();
            // Wakes at least every 200 ms to look for an early exit, so a node that crashes while
            // starting fails the test promptly with its output instead of using up the 90 seconds.
            while (!node._listening.Task.IsCompleted)
            {
                if (process.HasExited) throw new InvalidOperationException($"{name} exited with {process.ExitCode}.\n{node.Describe()}");
                if (clock.Elapsed > StartTimeout) throw new TimeoutException($"{name} not listening after {StartTimeout.TotalSeconds} s.\n{node.Describe()}");
                await Task.WhenAny(node._listening.Task, Task.Delay(200));
            }
            node.Address = await node._listening.Task;
            return node;
        }

        /// <summary>Ends the process at once, as a crash or a pulled cable would: nothing is closed or handed over.</summary>
        public void Kill()
        {
            try
            {
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
                // Killing does not wait for the process to end. This waits up to 10 seconds so
                // that its ports, files and connections are released before the caller goes on.
                _process.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
        }

        public string Describe()
        {
            lock (_output) return $"--- {Name} ({(Address is null ? "starting" : Address)}):\n{string.Join("\n", _output)}";
        }

        public void Dispose() => _process.Dispose();

        private void Keep(string? line)
        {
            // A null line marks the end of the stream, not an empty line.
            if (line is null) return;
            // Only the first address counts; TrySetResult ignores later matches, where SetResult
            // would throw.
            if (ListeningLine().Match(line) is { Success: true } match) _listening.TrySetResult(new Uri(match.Groups[1].Value));
            lock (_output)
            {
                _output.Enqueue(line);
                if (_output.Count > KEPT_LINES) _output.Dequeue();
            }
        }

        [GeneratedRegex(@"Now listening on: (http://\S+)")]
        private static partial Regex ListeningLine();
    }
}
