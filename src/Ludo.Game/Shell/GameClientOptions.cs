using Ludo.Engine.Audio;
using Ludo.Engine.Platform;

namespace Zorvik;

/// <summary>How one game client is put together: where its files live, which skin and server it uses, what the host offers.</summary>
public sealed record GameClientOptions
{
    /// <summary>Name used in log lines (the profile name on the desktop).</summary>
    public string Name { get; init; } = "main";

    /// <summary>The profile folder (preferences, device id); null keeps everything in memory (tests, simulations).</summary>
    public string? ProfileFolder { get; init; }

    /// <summary>The skin to run (0 online, 1 offline); out-of-range values are clamped by the skin collection.</summary>
    public int SkinIndex { get; init; }

    /// <summary>The game server (backend, rooms, push); null runs without one.</summary>
    public Uri? ServerAddress { get; init; }

    /// <summary>More nodes of the same game server: the room connection goes on through them in turn when it is lost.</summary>
    public IReadOnlyList<Uri> FallbackServers { get; init; } = [];

    /// <summary>
    /// A game server the host is still starting (in place of <see cref="ServerAddress"/>): the boot scene waits for it
    /// before the intro. Its address is null when it failed to start: the client then runs without a server.
    /// </summary>
    public Task<Uri?>? StartingServer { get; init; }

    /// <summary>
    /// Looks for the game server again when the one in use stopped answering (on the desktop: the embedded server of
    /// another copy that was started anew, or one started here); null when the address is fixed. Runs off the main thread.
    /// </summary>
    public Func<CancellationToken, Task<Uri?>>? FindServer { get; init; }

    /// <summary>The host's platform services; headless stand-ins when null.</summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>The host's audio output; silent when null.</summary>
    public IAudioOutput? Audio { get; init; }

    /// <summary>Seconds the boot scene waits before the intro (tests shorten it).</summary>
    public float BootDelay { get; init; } = 1f;
}
