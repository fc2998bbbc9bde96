namespace Zorvik.Ludo.RoomService;

/// <summary>Why the client's connection to the room service ended.</summary>
public enum DisconnectCause
{
    None = 0,

    /// <summary>The connection could not be opened (server unreachable, refused, or the connect timed out).</summary>
    ExceptionOnConnect = 1,

    /// <summary>The connection broke while open.</summary>
    Exception = 2,

    /// <summary>Nothing arrived from the server within the server timeout.</summary>
    ServerTimeout = 3,

    /// <summary>The server closed the connection (too slow, malformed frame, rate limit, replaced by a rejoin, shutdown).</summary>
    DisconnectByServer = 4,

    /// <summary>The game's main thread stopped running (app in the background) for longer than the background keep-alive.</summary>
    ClientTimeout = 5,

    /// <summary>The server refused the user id or session ticket.</summary>
    AuthenticationTicketExpired = 11,

    /// <summary>The game asked to disconnect.</summary>
    DisconnectByClientLogic = 15,
}
