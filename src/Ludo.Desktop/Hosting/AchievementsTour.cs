using Ludo.Engine.Core;
using Zorvik;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted walk through the achievements (--achievements-tour FOLDER): a new guest opens the empty achievements
/// window, plays offline two-player matches against a bot with the roll button and the first lit pawn until the guest
/// wins (closing any advertisement before a rematch once it may close), returns to the main menu and opens the window
/// again, then the app quits. Pictures go to FOLDER as
/// achievements-menu, -before, -first-match (the toast of the first completed achievement), -won (the result with the
/// win's toast), -menu-after (the coins the rewards paid), -after and -after-wins (the filled window, top and bottom)
/// and, when a step never comes within <see cref="TIMEOUT_SECONDS"/>, -failed.
/// </summary>
public sealed class AchievementsTour(string folder) : IDesktopTour, IFrameSystem
{
    /// <summary>Real seconds a step may take; a match played at <see cref="MATCH_TIME_SCALE"/> fits several times over.</summary>
    public const float TIMEOUT_SECONDS = 900f;

    /// <summary>How much faster than real time the matches run between the pictures.</summary>
    public const float MATCH_TIME_SCALE = 8f;

    private readonly OwnSeatPlayer _seat = new(0.05f);
    private TourSteps? _steps;
    private EngineContext? _context;
    private Match? _match;
    private bool _playing;
    private int _completions;

    public bool Failed => _steps?.Failed == true;

    public void Attach(GameClient client)
    {
        _context = client.Context;
        var steps = _steps = new TourSteps(client.Context, "Achievements tour", folder, TIMEOUT_SECONDS, "achievements-failed");
        AddGuestLogin(steps, "Winner", avatar: 4);
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.ShowAchievementsWindow(), "achievements-menu");
        steps.Add("empty window", () => WindowShown(UIWindows.AchievementsWindow), () => Intro!.CloseAllWindows(), "achievements-before");
        steps.Add("menu again", () => OnScreen(UIScreens.MainMenuScreen) && !WindowShown(UIWindows.AchievementsWindow), () =>
        {
            AchievementsHandler.onAchievementComplete += _ => _completions++;
            Intro!.PlayOfflineGame();
        });
        steps.Add("stake screen", () => Match.instance is { betScreen.ActiveSelf: true }, () =>
        {
            var match = _match = Match.instance!;
            match.GameOverReached += _ => OnGameOver();
            match.SelectedBet();
            match.OnSelectNumberOfPlayers(2);
            match.StartOfflineGame();
            match.OnSelectColor(0);
            match.OnSelectedColor();
            _playing = true;
        });
        steps.Add("first achievement", () => _completions >= 1, () => SetTimeScale(MATCH_TIME_SCALE), "achievements-first-match");
        steps.Add("won", () => _match is { currentGameState: Match.GameState.PostGame, crownObject: true } && _completions >= 2, () =>
        {
            _playing = false;
            (GameManager.instance?.gameSceneUIController as GameSceneUIController)?.ContinueToMainMenu();
        }, "achievements-won");
        steps.Add("menu after", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.ShowAchievementsWindow(), "achievements-menu-after");
        steps.Add("filled window", () => WindowShown(UIWindows.AchievementsWindow), () => AchievementList()?.ScrollTo(AchievementDefinitions.All.Count - 1),
            "achievements-after");
        steps.Add("wins", () => true, () => Intro!.SoftQuit(), "achievements-after-wins");
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (!_playing || _steps is not { Failed: false }) return;
        // An advertisement before a rematch is closed as a player would, once its countdown lets it close.
        if (AdsManager.instance is { showingFullScreenAd: true } ads) ads.view.Close();
        else _seat.Update(_match, time.UnscaledDeltaTime);
    }

    // A win's toast is pictured at normal speed; a loss runs on to the rematch.
    private void OnGameOver()
    {
        var won = _match is { crownObject: true };
        Console.WriteLine($"Achievements tour: a match ended, {(won ? "won" : "lost")}.");
        if (won) SetTimeScale(1f);
    }

    private void SetTimeScale(float scale) => _context!.Time.TimeScale = scale;

    private static Ludo.Engine.UI.RecyclingListView<AchievementItem>? AchievementList() =>
        Intro?.windows.First(w => w.WindowName == UIWindows.AchievementsWindow).Node.GetComponent<UIAchievementsScrollView>()?.list;
}
