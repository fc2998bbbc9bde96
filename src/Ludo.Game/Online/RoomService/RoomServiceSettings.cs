namespace Zorvik.Ludo.RoomService;

/// <summary>Where and as whom the client connects; read at every connect.</summary>
public sealed class RoomServiceSettings
{
    /// <summary>The room endpoint, for example ws://127.0.0.1:5000/rooms.</summary>
    public required Uri ServerAddress { get; set; }

    /// <summary>
    /// More nodes of the same service: after a lost connection or a failed connect, the next connect goes to the next
    /// address of <see cref="ServerAddress"/> and these, round and round.
    /// </summary>
    public IReadOnlyList<Uri> FallbackAddresses { get; set; } = [];

    /// <summary>Connects to the first fallback next; the address in use goes to the back of the list.</summary>
    internal void MoveToNextAddress()
    {
        if (FallbackAddresses.Count == 0) return;
        var next = FallbackAddresses[0];
        FallbackAddresses = [.. FallbackAddresses.Skip(1), ServerAddress];
        ServerAddress = next;
    }

    /// <summary>The user id to authenticate with when <see cref="Credentials"/> is not set.</summary>
    public required string UserId { get; set; }

    /// <summary>A session ticket proving <see cref="UserId"/>, when the server checks one.</summary>
    public string? Ticket { get; set; }

    /// <summary>
    /// Asked on the main thread at every connect and reconnect for the user id and ticket to send, so a new login's
    /// ticket is used from the next connect on; when not set, <see cref="UserId"/> and <see cref="Ticket"/> are sent.
    /// </summary>
    public Func<(string UserId, string? Ticket)>? Credentials { get; set; }

    /// <summary>Join random only matches rooms created by clients with the same application version.</summary>
    public string AppVersion { get; set; } = "";

    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How often the background keep-alive pings the server.</summary>
    public TimeSpan PingInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>The connection counts as lost when nothing arrives for this long.</summary>
    public TimeSpan ServerTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest wait of <see cref="IRoomService.SendOutgoingCommands"/>.</summary>
    public TimeSpan FlushTimeout { get; set; } = TimeSpan.FromMilliseconds(500);
}
