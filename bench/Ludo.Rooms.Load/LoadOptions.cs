namespace Ludo.Rooms.Load;

internal sealed record LoadOptions(int Rooms, int Seconds, int Warmup, string? Serve)
{
    public const int MEMBERS_PER_ROOM = 4;

    /// <summary>Each member sends one call to all per second, so a room relays 4 calls per second.</summary>
    public const int CALLS_PER_MEMBER_PER_SECOND = 1;

    public int Clients => Rooms * MEMBERS_PER_ROOM;

    public static LoadOptions Parse(string[] args)
    {
        string? Value(string name)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        return new LoadOptions(
            int.Parse(Value("--rooms") ?? "2000"),
            int.Parse(Value("--seconds") ?? "20"),
            int.Parse(Value("--warmup") ?? "5"),
            Value("--serve"));
    }
}
