using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Ludo.Engine.Scenes;
using Zorvik;
using Zorvik.Ludo;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.GameScene;

using Game = Zorvik.Game;

/// <summary>
/// A headless game client that boots, then opens "GameScene" with "GameSceneHUD" over it in a play mode, as the main
/// menu does (<paramref name="seed"/> null keeps the match's own random source). The intro scene is an empty stand-in that counts how often it is loaded. Time runs in fast-forward.
/// </summary>
public sealed class MatchSceneHarness
{
    public const float FRAME = 1f / 60f;

    /// <summary>Skin 1 (the default) keeps coins on the device, so stakes and payouts show in the stored balance.</summary>
    public MatchSceneHarness(PlayModes mode, int coins = 1000, int? seed = 11, bool reachable = false, Action<EngineContext>? setup = null, int skin = 1)
    {
        Reachability = new FixedReachability(reachable);
        Client = new GameClient(new GameClientOptions
        {
            Name = $"match-{mode}", SkinIndex = skin, BootDelay = 0.05f, Platform = PlatformServices.Headless() with { Reachability = Reachability },
        });
        Client.Start();
        Run(() =>
        {
            Client.Scenes.Register(Game.INTROSCENENAME, _ => IntroLoads++);
            PlayerPreference.coins = coins;
            PlayerPreference.playerName = "Tester";
            setup?.Invoke(Context);
        });
        Advance(0.2f);
        IntroLoads = 0;
        Run(() =>
        {
            Game.SetGameMode(mode);
            Client.Scenes.LoadAsync(Game.GAMESCENENAME);
            Client.Scenes.LoadAsync(Game.GAMESCENEHUDNAME, LoadSceneMode.Additive);
        });
        WaitFor(() => Zorvik.GameManager.instance?.gameSceneUIController is not null && MatchController.instance is not null, "the match scenes");
        // Without a seed the match keeps its own random source (a continued match brings its generator's state).
        if (seed is { } s) Run(() => Match.random = new Random(s));
        Advance(0.1f);
    }

    public GameClient Client { get; }
    public FixedReachability Reachability { get; }
    public EngineContext Context => Client.Context;

    /// <summary>How often the intro scene was loaded since the match scenes opened.</summary>
    public int IntroLoads { get; private set; }

    public MatchController Match => Run(() => MatchController.instance) ?? throw new InvalidOperationException("The game scene is not open.");

    public GameSceneUIController Hud => Run(() => Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)
                                        ?? throw new InvalidOperationException("The HUD is not open.");

    public T Run<T>(Func<T> f) => Context.Run(f);

    public void Run(Action a) => Context.Run(a);

    public void Frame() => Client.Tick(FRAME);

    /// <summary>Runs 60 Hz frames for <paramref name="seconds"/> of game time.</summary>
    public void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME) Frame();
    }

    /// <summary>Fast-forwards from event to event until <paramref name="done"/> holds.</summary>
    public void WaitFor(Func<bool> done, string what, int maxFrames = 200_000)
    {
        if (!Client.Loop.RunUntil(done, maxFrames, maxStep: 0.5f)) throw new TimeoutException($"Waited in vain for {what}.");
    }

    /// <summary>A press and release of <paramref name="key"/>, seen by the next frame.</summary>
    public void Stroke(Key key) => LocalSeatAutoplay.Stroke(Client, key);

    public bool Shown(Func<MatchController, Node?> screen) => Run(() => screen(Match) is { ActiveSelf: true });

    public Dialog DialogView => Run(() => Client.Stage.Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).First(d => d is not null)!);

    /// <summary>The body of the dialog showing now, or null.</summary>
    public string? DialogBody => Run(() => DialogBox.showingDialog ? DialogView.body!.Text : null);

    /// <summary>The text of the last toast (shown or fading).</summary>
    public string? Toast => Run(() => DialogView.toastText?.Text);

    /// <summary>Presses yes (or OK) or no on the dialog showing, then lets its fade finish.</summary>
    public void Answer(bool yes)
    {
        Advance(0.6f);
        Run(() =>
        {
            var view = DialogView;
            var button = yes ? (view.okButton!.Node.ActiveSelf ? view.okButton : view.yesButton!) : view.noButton!;
            button.onButtonPressAction!.Invoke();
        });
        Advance(0.7f);
    }

    /// <inheritdoc cref="LocalSeatAutoplay.PlayToGameOver"/>
    public int PlayToGameOver(int maxSteps = 400_000) => LocalSeatAutoplay.PlayToGameOver(Client, maxSteps);

    /// <inheritdoc cref="LocalSeatAutoplay.PlayUntil"/>
    public int PlayUntil(Func<bool> done, int maxSteps = 400_000) => LocalSeatAutoplay.PlayUntil(Client, () => Run(done), maxSteps);
}
