namespace Ludo.Rooms.Protocol;

/// <summary>
/// WebSocket close statuses the server uses when it ends a connection (the close description carries a readable text).
/// Statuses 1007 and 1009 are the standard ones; the 4000 range is this protocol's own.
/// </summary>
public static class CloseReason
{
    /// <summary>A frame that is not a valid message (bad JSON, unknown operation, binary frame).</summary>
    public const int MALFORMED = 1007;

    /// <summary>A frame larger than the server's limit.</summary>
    public const int TOO_LARGE = 1009;

    /// <summary>The first message was not a hello, or it came too late, or its version is not spoken.</summary>
    public const int BAD_HANDSHAKE = 4000;

    /// <summary>The user id or ticket was refused.</summary>
    public const int AUTHENTICATION_FAILED = 4001;

    /// <summary>The client did not read its events fast enough; its outgoing queue overflowed.</summary>
    public const int TOO_SLOW = 4002;

    /// <summary>Nothing arrived from the client within the idle timeout.</summary>
    public const int IDLE_TIMEOUT = 4003;

    /// <summary>The same user rejoined the room over a newer connection.</summary>
    public const int REPLACED = 4004;

    /// <summary>The client sent calls faster than the server allows.</summary>
    public const int RATE_LIMITED = 4005;

    /// <summary>The room was closed.</summary>
    public const int SERVER_SHUTDOWN = 4006;

    /// <summary>The server is stopping (a restart or a deployment): the client reconnects, to this address or another server.</summary>
    public const int RECONNECT_ELSEWHERE = 4007;
}
