namespace Ludo.Rooms.Load;

internal sealed record LoadOptions(string[] Args)
{
    public const int MEMBERS_PER_ROOM = 4;

    /// <summary>Each member sends one call to all per second, so a room relays 4 calls per second.</summary>
    public const int CALLS_PER_MEMBER_PER_SECOND = 1;

    public int Rooms => int.Parse(Value("--rooms") ?? (Nodes > 0 ? "6000" : "2000"));

    public int Seconds => int.Parse(Value("--seconds") ?? "20");

    public int Warmup => int.Parse(Value("--warmup") ?? "5");

    public int Clients => Rooms * MEMBERS_PER_ROOM;

    /// <summary>The child mode: "rooms" or "echo" (a server), "drive" (load clients of a cluster run).</summary>
    public string? Serve => Value("--serve");

    /// <summary>The server nodes of a cluster run (--cluster N); 0 for the relay against echo comparison.</summary>
    public int Nodes => int.Parse(Value("--cluster") ?? "0");

    /// <summary>The PostgreSQL server the nodes of a cluster share (a fresh database is made in it for the run).</summary>
    public string? Postgres => Value("--postgres") ?? Environment.GetEnvironmentVariable("LUDO_TEST_POSTGRES");

    /// <summary>Load clients per driver process (far below the 20,000 open files a process may have here): with 8,000 the
    /// drivers' own delays showed in the latencies of 6,000 rooms.</summary>
    public int ClientsPerDriver => int.Parse(Value("--clients-per-driver") ?? "4000");

    /// <summary>A connection string of a server node in a cluster (child mode).</summary>
    public string? Database => Value("--database");

    public string? CustomIdKey => Value("--custom-id-key");

    public string? Value(string name)
    {
        var i = Array.IndexOf(Args, name);
        return i >= 0 && i + 1 < Args.Length ? Args[i + 1] : null;
    }

    public static LoadOptions Parse(string[] args) => new(args);
}
