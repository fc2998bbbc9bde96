using Ludo.Engine.Core;
using Ludo.Engine.Platform;
using Ludo.Engine.Scenes;
using Ludo.Engine.Storage;

namespace Zorvik;

/// <summary>
/// One complete game: its engine context and loop, its preference store and device identity, and the game's scenes.
/// The desktop app runs one in a window; tests run several side by side, headless.
/// </summary>
public sealed class GameClient
{
    public const string PREFERENCES_FILE = "prefs.json";

    private Uri? _serverAddress;

    public GameClient(GameClientOptions options)
    {
        Options = options;
        var preferences = options.ProfileFolder is null
            ? PreferenceStore.InMemory()
            : PreferenceStore.Open(Path.Combine(options.ProfileFolder, PREFERENCES_FILE));
        var platform = options.Platform ?? PlatformServices.Headless();
        if (options.ProfileFolder is not null) platform = platform with { DeviceId = DeviceIdentity.LoadOrCreate(options.ProfileFolder) };
        else if (options.Platform is null) platform = platform with { DeviceId = Guid.NewGuid().ToString("N") };

        _serverAddress = options.ServerAddress;
        Context = new EngineContext(options.Name, preferences, platform);
        Loop = new GameLoop(Context);
        if (options.Audio is not null) global::Ludo.Engine.Audio.Audio.Install(Context, options.Audio);
        Context.Set(this);
        // An app in the background may be ended without a word: what it holds must be on disk by then.
        Stage.BackgroundChanged += away =>
        {
            if (away) Context.Run(Save);
        };
    }

    public GameClientOptions Options { get; }

    /// <summary>
    /// The game server in use: the configured one (or the starting one once it runs; null while it starts and when
    /// there is none), until <see cref="FindServerAgain"/> finds it elsewhere.
    /// </summary>
    public Uri? ServerAddress
    {
        get => _serverAddress ?? (Options.StartingServer is { IsCompletedSuccessfully: true } started ? started.Result : null);
        private set => _serverAddress = value;
    }

    /// <summary>Whether the server is settled: configured, started, failed to start, or none.</summary>
    public bool IsServerSettled => Options.StartingServer is null or { IsCompleted: true };

    /// <summary>Raised on the main thread when the game server in use has moved to a new address.</summary>
    public event Action<Uri>? ServerMoved;
    public EngineContext Context { get; }
    public GameLoop Loop { get; }

    /// <summary>The client whose loop is running on this thread.</summary>
    public static GameClient Current => EngineContext.Current.Get<GameClient>()
        ?? throw new InvalidOperationException("The current engine context belongs to no game client.");

    public Stage Stage => Stage.For(Context);

    public SceneManager Scenes => SceneManager.For(Context);

    /// <summary>Registers the game's scenes and loads the boot scene.</summary>
    public void Start()
    {
        using var _ = Context.Enter();
        GameScenes.Register(Scenes);
        Scenes.Load(Game.BOOTSCENENAME);
    }

    /// <summary>Runs one frame.</summary>
    public void Tick(float seconds) => Loop.Tick(seconds);

    /// <summary>
    /// Asks <see cref="GameClientOptions.FindServer"/> where the game server is now and, on the main thread, tells
    /// <paramref name="done"/> whether it has moved (after <see cref="ServerMoved"/>). Without a way to look, the answer is no.
    /// </summary>
    public void FindServerAgain(Action<bool> done)
    {
        if (Options.FindServer is not { } find)
        {
            done(false);
            return;
        }
        var context = Context;
        _ = Task.Run(async () =>
        {
            Uri? found;
            try
            {
                found = await find(CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException or InvalidOperationException or TaskCanceledException)
            {
                EngineLog.Warning($"Looking for the game server again failed: {e.Message}");
                found = null;
            }
            context.Dispatcher.Post(() =>
            {
                var moved = found is not null && found != ServerAddress;
                if (moved)
                {
                    EngineLog.Info($"The game server moved to {found}.");
                    ServerAddress = found;
                    ServerMoved?.Invoke(found!);
                }
                done(moved);
            });
        });
    }

    /// <summary>Saves what must survive the process (the preference store); also done each time the app goes to the background.</summary>
    public void Save() => Context.Preferences.Save();
}
