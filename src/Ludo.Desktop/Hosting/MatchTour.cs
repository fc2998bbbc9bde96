using System.Globalization;
using Ludo.Engine.Core;
using Zorvik;
using Zorvik.Ludo;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// A scripted offline match for the test that kills the app (--match-tour FOLDER): on the main menu it writes the
/// player's coins and counters as this launch found them to FOLDER/<see cref="LAUNCH_FILE"/>, then plays a match
/// against one bot at <see cref="GAME_SPEED"/> times the game's speed, and on the result screen stops the rematch
/// countdown and writes the counters to FOLDER/<see cref="AFTER_MATCH_FILE"/> (with a picture, match-result). The app
/// then stays open until it is closed or killed.
/// </summary>
public sealed class MatchTour(string folder) : IDesktopTour, IFrameSystem
{
    public const string LAUNCH_FILE = "launch.txt";
    public const string AFTER_MATCH_FILE = "after-match.txt";
    public const float TIMEOUT_SECONDS = 120f;
    public const float GAME_SPEED = 30f;

    private readonly OwnSeatPlayer _ownSeat = new(0.05f);
    private TourSteps? _steps;
    private Match? _match;
    private bool _playing;
    private bool _over;

    public bool Failed => _steps?.Failed == true;

    /// <summary>The coins and counters of the current player, one "name=value" line each.</summary>
    public static string Counters() => string.Create(CultureInfo.InvariantCulture,
        $"coins={PlayerProfile.totalCoins}\ngamesPlayed={PlayerProfile.gamesPlayed}\ngamesWon={PlayerProfile.gamesWon}\ngamesLost={PlayerProfile.gamesLost}\nplayerXP={PlayerProfile.playerXP}\n");

    public void Attach(GameClient client)
    {
        var time = client.Context.Time;
        var steps = _steps = new TourSteps(client.Context, "Match tour", folder, TIMEOUT_SECONDS, "match-failed");
        foreach (var old in new[] { LAUNCH_FILE, AFTER_MATCH_FILE })
            if (File.Exists(Path.Combine(folder, old))) File.Delete(Path.Combine(folder, old));
        AddGuestLogin(steps, "Saver", avatar: 3);
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () =>
        {
            Write(LAUNCH_FILE, Counters());
            Intro!.PlayOfflineGame();
        });
        steps.Add("stake screen", () => Match.instance is { betScreen.ActiveSelf: true }, () =>
        {
            _match = Match.instance!;
            _match.GameOverReached += _ =>
            {
                _match.StopRematchCountdown();
                _playing = false;
                _over = true;
                time.TimeScale = 1f;
            };
            _match.SelectedBet();
        });
        steps.Add("number of players", () => _match is { SelectNumberOfPlayersScreen.ActiveSelf: true }, () => _match!.StartOfflineGame());
        steps.Add("colour", () => _match is { SelectColorScreen.ActiveSelf: true }, () => _match!.OnSelectedColor());
        steps.Add("match", () => _match is { gameStarted: true }, () =>
        {
            time.TimeScale = GAME_SPEED;
            _playing = true;
        });
        steps.Add("result", () => _over, () => Write(AFTER_MATCH_FILE, Counters()), "match-result");
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (_playing) _ownSeat.Update(_match, time.UnscaledDeltaTime);
    }

    private void Write(string name, string text)
    {
        var file = Path.Combine(folder, name);
        File.WriteAllText(file + ".tmp", text);
        File.Move(file + ".tmp", file, overwrite: true);
    }
}
