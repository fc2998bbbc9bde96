using Ludo.Engine.Core;
using Zorvik;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The app's side of the desktop benchmark (--bench-tour SECONDS): writes a line to standard output at each mark of the
/// run, for the benchmark to time and to read the process's CPU at. "bench first-frame" when the window first shows a
/// picture, "bench menu" when the main menu takes input (a new player is logged in as a guest first); with SECONDS
/// above 0 the menu is then left idle for SECONDS ("bench idle-end"), an offline match against three bots is set up,
/// and from "bench match" the tour plays its seat for SECONDS ("bench match-end"). Then the app quits.
/// </summary>
public sealed class BenchTour(float seconds) : IDesktopTour, IFrameSystem
{
    public const string PREFIX = "bench ";
    public const float TIMEOUT_SECONDS = 60f;

    /// <summary>Real seconds the tour waits before pressing the lit roll button or pawn, as a player's glance would.</summary>
    public const float THINK_SECONDS = 0.4f;

    private readonly OwnSeatPlayer _seat = new(THINK_SECONDS);
    private TourSteps? _steps;
    private EngineContext? _context;
    private Match? _match;
    private Phase _phase;
    private float _phaseTime;

    private enum Phase { Starting, Idle, SettingUp, Playing, Done }

    public bool Failed => _steps?.Failed == true;

    public static void Mark(string name) => Console.Out.WriteLine(PREFIX + name);

    public void FirstFrameShown() => Mark("first-frame");

    public void Attach(GameClient client)
    {
        _context = client.Context;
        _steps = new TourSteps(client.Context, "Bench tour", Path.GetTempPath(), TIMEOUT_SECONDS, "ludo-bench-failed");
        AddGuestLogin(_steps, "Bencher", avatar: 1);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        _phaseTime += time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Starting:
                _steps!.Update(time);
                if (!OnScreen(UIScreens.MainMenuScreen) || Game.tweeningUI || DialogBox.showingLoadingScreen) break;
                Mark("menu");
                Next(seconds > 0 ? Phase.Idle : Phase.Done);
                break;
            case Phase.Idle when _phaseTime >= seconds:
                Mark("idle-end");
                Next(Phase.SettingUp);
                SetUpOfflineMatch();
                break;
            case Phase.SettingUp:
                _steps!.Update(time);
                if (_match is not { gameStarted: true }) break;
                Mark("match");
                Next(Phase.Playing);
                break;
            case Phase.Playing:
                _seat.Update(_match, time.UnscaledDeltaTime);
                if (_phaseTime < seconds) break;
                Mark("match-end");
                Next(Phase.Done);
                break;
        }
        if (_phase == Phase.Done) _context!.Platform.Quit();
    }

    private void Next(Phase phase)
    {
        _phase = phase;
        _phaseTime = 0;
    }

    private void SetUpOfflineMatch()
    {
        var steps = _steps!;
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.PlayOfflineGame());
        steps.Add("stake", () => Match.instance is { betScreen.ActiveSelf: true }, () =>
        {
            _match = Match.instance!;
            _match.SelectedBet();
        });
        steps.Add("players", () => _match is { SelectNumberOfPlayersScreen.ActiveSelf: true }, () =>
        {
            _match!.OnSelectNumberOfPlayers(4);
            _match.StartOfflineGame();
        });
        steps.Add("colour", () => _match is { SelectColorScreen.ActiveSelf: true }, () => _match!.OnSelectedColor());
    }
}
