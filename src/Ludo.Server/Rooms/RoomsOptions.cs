namespace Ludo.Server.Rooms;

/// <summary>Limits and timings of the room service (configuration section "Rooms").</summary>
public sealed class RoomsOptions
{
    public const string SECTION = "Rooms";

    /// <summary>Largest frame accepted from a client, in bytes; a larger one closes the connection.</summary>
    public int MaxFrameBytes { get; set; } = Ludo.Rooms.Protocol.RoomsProtocol.DEFAULT_MAX_FRAME_BYTES;

    /// <summary>Frames waiting to be sent to one client; when they overflow the client is too slow and is disconnected.</summary>
    public int OutgoingQueueLimit { get; set; } = 2048;

    /// <summary>Bytes waiting to be sent to one client; past this the client is too slow and is disconnected.</summary>
    public long OutgoingBytesLimit { get; set; } = 4 * 1024 * 1024;

    /// <summary>Time allowed between opening the socket and the hello.</summary>
    public TimeSpan HandshakeTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>A connection that sends nothing (not even a ping) for this long is dropped.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Rooms one user may belong to at once (active or inactive).</summary>
    public int MaxRoomsPerUser { get; set; } = 4;

    /// <summary>Largest maximum member count a room may be created with.</summary>
    public int MaxMembersPerRoom { get; set; } = 16;

    /// <summary>Largest member time-to-live a room may ask for.</summary>
    public int MaxMemberTtlMs { get; set; } = 300_000;

    /// <summary>Largest empty-room time-to-live a room may ask for.</summary>
    public int MaxEmptyRoomTtlMs { get; set; } = 300_000;

    /// <summary>Most keys in one member's property table.</summary>
    public int MaxPropertyKeys { get; set; } = 32;

    /// <summary>Most bytes (keys and values) in one member's property table.</summary>
    public int MaxPropertyBytes { get; set; } = 8 * 1024;

    /// <summary>Operations inside a room (calls, property, master and room changes) one connection may send per second, on average.</summary>
    public int OperationsPerSecond { get; set; } = 50;

    /// <summary>Operations inside a room a connection may send in a burst above the average rate.</summary>
    public int OperationsBurst { get; set; } = 100;

    /// <summary>Joins and rejoins by name one user may make per minute over all its connections (also the burst), so room codes cannot be swept.</summary>
    public int JoinsByNamePerMinute { get; set; } = 10;

    /// <summary>Rooms one user may create per minute (also the burst).</summary>
    public int RoomsCreatedPerMinute { get; set; } = 10;

    /// <summary>Longest room name and method name, in characters.</summary>
    public int MaxNameLength { get; set; } = 64;
}
