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

    public GameClient(GameClientOptions options)
    {
        Options = options;
        var preferences = options.ProfileFolder is null
            ? PreferenceStore.InMemory()
            : PreferenceStore.Open(Path.Combine(options.ProfileFolder, PREFERENCES_FILE));
        var platform = options.Platform ?? PlatformServices.Headless();
        if (options.ProfileFolder is not null) platform = platform with { DeviceId = DeviceIdentity.LoadOrCreate(options.ProfileFolder) };
        else if (options.Platform is null) platform = platform with { DeviceId = Guid.NewGuid().ToString("N") };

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
    public EngineContext Context { get; }
    public GameLoop Loop { get; }

    /// <summary>The client whose loop is running on this thread.</summary>
    public static GameClient Current => EngineContext.Current.Get<GameClient>()
        ?? throw new InvalidOperationException("The current engine context belongs to no game client.");

    /// <summary>The game server: the configured one, or the starting one once it runs; null while it starts and when there is none.</summary>
    public Uri? ServerAddress => Options.ServerAddress ?? (Options.StartingServer is { IsCompletedSuccessfully: true } started ? started.Result : null);

    /// <summary>Whether the server is settled: configured, started, failed to start, or none.</summary>
    public bool IsServerSettled => Options.StartingServer is null or { IsCompleted: true };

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

    /// <summary>Saves what must survive the process (the preference store); also done each time the app goes to the background.</summary>
    public void Save() => Context.Preferences.Save();
}
