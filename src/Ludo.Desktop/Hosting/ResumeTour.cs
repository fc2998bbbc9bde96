using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted offline match for the test that kills the app mid-match (--resume-tour FOLDER). Without a saved match it
/// starts a match against two bots at <see cref="MatchTour.GAME_SPEED"/> times the game's speed; when turn
/// <see cref="TURNS"/> starts it freezes the match and writes the board and coins to FOLDER/<see cref="MID_MATCH_FILE"/>
/// (picture mid-match), then waits to be killed. With a saved match it answers the main menu's offer with "Continue
/// match", writes the board and coins it continued from to FOLDER/<see cref="CONTINUED_FILE"/> (picture continued),
/// plays the match to its end and writes FOLDER/<see cref="FINISHED_FILE"/> (picture finished).
/// </summary>
public sealed class ResumeTour(string folder) : IDesktopTour, IFrameSystem
{
    public const string MID_MATCH_FILE = "mid-match.txt";
    public const string CONTINUED_FILE = "continued.txt";
    public const string FINISHED_FILE = "finished.txt";
    public const int TURNS = 12;
    public const float TIMEOUT_SECONDS = 120f;

    /// <summary>The most turns the rest of a continued match may take.</summary>
    private const int MAX_TURNS = 600;

    private readonly OwnSeatPlayer _ownSeat = new(0.05f);
    private TourSteps? _steps;
    private Match? _match;
    private bool _playing;
    private bool _over;
    private int _turns;

    public bool Failed => _steps?.Failed == true;

    /// <summary>The board and turn of the match and the player's coins, as text to compare between launches.</summary>
    public static string Board(Match match)
    {
        SnapshotCodec.TryRead(match.GetGameState(), out var s, out _);
        var seats = string.Join("\n", s!.Players.Select((p, i) =>
            $"seat {i}: rank {p.Finish}, " + string.Join(" ", p.PawnData.pawnDatas.Select(d => d.reachedHome ? "home" : d.isAlive ? d.indexOfPath.ToString(CultureInfo.InvariantCulture) : "base"))));
        return string.Create(CultureInfo.InvariantCulture, $"turn={s.CurrentTurnId}\nstake={match.BetAmount}\ncoins={PlayerProfile.totalCoins}\n{seats}\n");
    }

    public void Attach(GameClient client)
    {
        var time = client.Context.Time;
        var steps = _steps = new TourSteps(client.Context, "Resume tour", folder, TIMEOUT_SECONDS, "resume-failed");
        Directory.CreateDirectory(folder);
        var resuming = MatchSaveStore.For(client.Context).FilePath is { } saved && File.Exists(saved);
        AddGuestLogin(steps, "Saver", avatar: 2);
        if (resuming)
        {
            steps.Add("continue offer", () => OnScreen(UIScreens.MainMenuScreen) && DialogBox.showingDialog, PressYes);
            steps.Add("continued", () => Match.instance is { gameStarted: true, currentGameState: Match.GameState.InGame }, () =>
            {
                _match = Match.instance!;
                OnOver(time);
                _match.TurnStarted += _ => _turns++;
                TourSteps.WriteFile(Path.Combine(folder, CONTINUED_FILE), Board(_match));
                time.TimeScale = MatchTour.GAME_SPEED;
                _playing = true;
            }, "continued");
            // A step per turn, so that the time-out bounds each turn rather than the rest of the match (a loaded machine
            // plays slowly).
            for (var k = 1; k <= MAX_TURNS; k++)
            {
                var turn = k;
                steps.Add($"turn {turn} or the end", () => _turns >= turn || _over, () => { });
            }
            steps.Add("finished", () => _over, () => TourSteps.WriteFile(Path.Combine(folder, FINISHED_FILE), Board(_match!)), "finished");
        }
        else
        {
            steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.PlayOfflineGame());
            steps.Add("stake screen", () => Match.instance is { betScreen.ActiveSelf: true }, () =>
            {
                _match = Match.instance!;
                _match.TurnStarted += _ =>
                {
                    if (!_playing || ++_turns != TURNS) return;
                    _playing = false;
                    time.TimeScale = 0f;
                    TourSteps.WriteFile(Path.Combine(folder, MID_MATCH_FILE), Board(_match));
                };
                _match.SelectedBet();
            });
            steps.Add("number of players", () => _match is { SelectNumberOfPlayersScreen.ActiveSelf: true }, () =>
            {
                _match!.OnSelectNumberOfPlayers(3);
                _match.StartOfflineGame();
            });
            steps.Add("colour", () => _match is { SelectColorScreen.ActiveSelf: true }, () => _match!.OnSelectedColor());
            steps.Add("match", () => _match is { gameStarted: true }, () =>
            {
                time.TimeScale = MatchTour.GAME_SPEED;
                _playing = true;
            });
            steps.Add("frozen", () => _turns >= TURNS, () => { }, "mid-match");
        }
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (_playing) _ownSeat.Update(_match, time.UnscaledDeltaTime);
    }

    private void OnOver(GameTime time) => _match!.GameOverReached += _ =>
    {
        _match.StopRematchCountdown();
        _playing = false;
        _over = true;
        time.TimeScale = 1f;
    };

    // The dialog's first button, as the player presses it.
    private static void PressYes()
    {
        if (Stage.For(EngineContext.Current).Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).FirstOrDefault(d => d is not null) is { yesButton: { } yes })
            yes.onButtonPressAction?.Invoke();
    }
}
