using Ludo.Engine.Core;
using Zorvik;
using Zorvik.Ludo;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted walk through a replay (--replay-tour FOLDER): a new guest plays an offline two-player match against a bot
/// to its end, returns to the main menu, opens the profile window and from it the replay window, and watches the match
/// it just played: at 4x, paused, one step, then on to the end. The run fails unless the replay ends on the board the
/// match ended on and the coins and games played are as the match left them. Pictures go to FOLDER as replay-profile,
/// -list, -playing, -paused, -final and, when a step never comes within <see cref="TIMEOUT_SECONDS"/>, -failed.
/// </summary>
public sealed class ReplayTour(string folder) : IDesktopTour, IFrameSystem
{
    public const float TIMEOUT_SECONDS = 900f;

    /// <summary>How much faster than real time the match runs.</summary>
    public const float MATCH_TIME_SCALE = 8f;

    private readonly OwnSeatPlayer _seat = new(0.05f);
    private TourSteps? _steps;
    private EngineContext? _context;
    private Match? _match;
    private bool _playing;
    private string? _matchFinal;
    private (int Coins, int Played) _after;
    private bool _wrongEnd;

    public bool Failed => _wrongEnd || _steps?.Failed == true;

    public void Attach(GameClient client)
    {
        _context = client.Context;
        var steps = _steps = new TourSteps(client.Context, "Replay tour", folder, TIMEOUT_SECONDS, "replay-failed");
        AddGuestLogin(steps, "Watcher", avatar: 3);
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.PlayOfflineGame());
        steps.Add("stake screen", () => Match.instance is { betScreen.ActiveSelf: true }, () =>
        {
            var match = _match = Match.instance!;
            match.SelectedBet();
            match.OnSelectNumberOfPlayers(2);
            match.StartOfflineGame();
            match.OnSelectColor(0);
            match.OnSelectedColor();
            _context.Time.TimeScale = MATCH_TIME_SCALE;
            _playing = true;
        });
        steps.Add("match over", () => _match is { currentGameState: Match.GameState.PostGame }, () =>
        {
            _playing = false;
            _context.Time.TimeScale = 1f;
            _matchFinal = _match!.GetGameState();
            (Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)?.ContinueToMainMenu();
        });
        steps.Add("menu after", () => OnScreen(UIScreens.MainMenuScreen) && !WindowShown(UIWindows.ProfileWindow), () =>
        {
            _after = (PlayerPreference.coins, PlayerProfile.gamesPlayed);
            Intro!.ShowPlayerProfileWindow();
        });
        steps.Add("profile", () => WindowShown(UIWindows.ProfileWindow), () => Intro!.ShowReplaysWindow(), "replay-profile");
        steps.Add("list", () => WindowShown(UIWindows.ReplaysWindow) && Intro!._replaysList?.Items.Count > 0, () =>
            Intro!.WatchReplay(Intro._replaysList!.Items[0].Replay), "replay-list");
        steps.Add("watching", () => Viewer() is { PlaysShown: >= 12 }, () => Viewer()!.SetSpeed(4f));
        steps.Add("at 4x", () => Viewer() is { PlaysShown: >= 30 } || Viewer() is { Finished: true }, () => Viewer()!.Pause(), "replay-playing");
        steps.Add("paused", () => true, () => Viewer()!.Step(), "replay-paused");
        steps.Add("stepped", () => _context.Time.TimeScale == 0f || Viewer() is { Finished: true }, () => Viewer()!.Play());
        steps.Add("replay over", () => Viewer() is { Finished: true }, CheckTheEnd, "replay-final");
        steps.Add("done", () => true, () => _context.Platform.Quit());
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (_playing && _steps is { Failed: false }) _seat.Update(_match, time.UnscaledDeltaTime);
    }

    private static ReplayViewer? Viewer() => Match.instance?.Node.GetComponent<ReplayViewer>();

    private void CheckTheEnd()
    {
        var viewer = Viewer()!;
        var board = Match.instance!.GetGameState();
        var problems = new List<string>();
        if (board != viewer.Replay.FinalBoard) problems.Add("the replay did not end on the replay's final board");
        if (board != _matchFinal) problems.Add("the replay did not end on the board the match ended on");
        if ((PlayerPreference.coins, PlayerProfile.gamesPlayed) != _after) problems.Add("watching changed the coins or the games played");
        if (problems.Count == 0)
        {
            Console.WriteLine($"Replay tour: {viewer.Replay.Plays.Count} rolls replayed to the match's final board.");
            return;
        }
        Console.Error.WriteLine("Replay tour: " + string.Join("; ", problems) + ".");
        _wrongEnd = true;
        _context!.Platform.Quit();
    }
}
