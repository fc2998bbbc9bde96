namespace Ludo.Rooms.Protocol;

/// <summary>Fixed facts of the room wire protocol shared by client and server.</summary>
public static class RoomsProtocol
{
    /// <summary>The WebSocket endpoint path on the server.</summary>
    public const string PATH = "/rooms";

    /// <summary>Version the client announces in its hello; the server refuses others.</summary>
    public const int VERSION = 1;

    /// <summary>Largest frame either side accepts by default, in bytes.</summary>
    public const int DEFAULT_MAX_FRAME_BYTES = 64 * 1024;
}
