using Ludo.Engine.Core;
using Zorvik;
using Zorvik.Ludo;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>Which side of a private room a <see cref="RoomTour"/> plays.</summary>
public enum RoomTourRole
{
    /// <summary>Creates the room and publishes its code.</summary>
    Create,

    /// <summary>Reads the code and joins.</summary>
    Join,
}

/// <summary>
/// A scripted private match for smoke tests (--room-tour create|join FOLDER): the creating copy logs in, creates a
/// private room on the stake screen and writes the code to FOLDER/room-code.txt; the joining copy (another profile on
/// the same server) reads it and joins by code. Both then play their own seat with the roll button and the first pawn
/// lit for a choice, for <c>turns</c> turns of the match, write the board at the start of the last one to
/// FOLDER/ROLE-board.txt and quit; the creator, whose process may host the server, first waits for the joiner's
/// board, or for the joiner's seat to be gone when the joiner's connection was cut. Pictures go to FOLDER as
/// ROLE-menu, -stake, -room, -seated, -turns, -capture (a while after the first capture), -final and, when a step
/// never comes within <see cref="TIMEOUT_SECONDS"/> and the run fails, -failed. With <c>toGameOver</c>
/// (--room-tour-to-end) both play the match to its end instead, wait until the result screen's dice line has its
/// verdict, write it to FOLDER/ROLE-dice.txt, take ROLE-result, open the dice record (ROLE-record) and quit, the
/// creator after the joiner's line.
/// </summary>
public sealed class RoomTour(RoomTourRole role, string folder, int turns = RoomTour.DEFAULT_TURNS, bool toGameOver = false) : IDesktopTour, IFrameSystem
{
    /// <summary>The turn of a match played to its end at whose start ROLE-turns is taken.</summary>
    private const int TURNS_PICTURE_AT = 20;

    public const string CODE_FILE = "room-code.txt";
    public const int DEFAULT_TURNS = 16;
    public const float TIMEOUT_SECONDS = 60f;

    /// <summary>Seconds after a capture before its picture, so the captured pawn is back in its base.</summary>
    private const float CAPTURE_PICTURE_DELAY = 1.5f;

    /// <summary>Seconds the lit roll button or pawns wait before the tour presses them, as a player's glance would.</summary>
    private const float THINK_SECONDS = 0.4f;

    private TourSteps? _steps;
    private Match? _match;
    private int _turnsStarted;
    private bool _playing;
    private float _capturePictureIn = -1;
    private bool _capturePictured;
    private readonly OwnSeatPlayer _ownSeat = new(THINK_SECONDS);

    public bool Failed => _steps?.Failed == true;

    /// <summary>The file in which <paramref name="role"/> leaves the board as it was at the start of its last turn.</summary>
    public static string BoardFile(RoomTourRole role) => $"{Prefix(role)}-board.txt";

    /// <summary>The file in which <paramref name="role"/> leaves its result screen's dice line.</summary>
    public static string DiceFile(RoomTourRole role) => $"{Prefix(role)}-dice.txt";

    private static string Prefix(RoomTourRole role) => role == RoomTourRole.Create ? "create" : "join";

    public void Attach(GameClient client)
    {
        if (turns < 1) throw new ArgumentOutOfRangeException(nameof(turns), "A room tour plays at least one turn.");
        var prefix = Prefix(role) + "-";
        var steps = _steps = new TourSteps(client.Context, $"Room tour ({Prefix(role)})", folder, TIMEOUT_SECONDS, prefix + "failed");
        var codeFile = Path.Combine(folder, CODE_FILE);
        // A folder used before must not hand the joiner an old code, or the creator an old end of the joiner's match.
        if (role == RoomTourRole.Create)
            foreach (var stale in new[] { codeFile, Path.Combine(folder, BoardFile(RoomTourRole.Join)), Path.Combine(folder, DiceFile(RoomTourRole.Join)) })
                if (File.Exists(stale)) File.Delete(stale);

        AddGuestLogin(steps, role == RoomTourRole.Create ? "Hostess" : "Visitor", avatar: role == RoomTourRole.Create ? 2 : 5);
        if (role == RoomTourRole.Join) steps.Add("room code", () => File.Exists(codeFile), () => { });
        steps.Add("menu", () => OnScreen(UIScreens.MainMenuScreen), () => Intro!.PlayOnlinePrivate(), prefix + "menu");
        steps.Add("create-or-join screen", () => Match.instance is { CreateOrJoinScreen.ActiveSelf: true }, () =>
        {
            _match = Match.instance!;
            _match.TurnStarted += OnTurnStarted;
            _match.PawnCaptured += _ => { if (!_capturePictured && _capturePictureIn < 0) _capturePictureIn = CAPTURE_PICTURE_DELAY; };
            if (role == RoomTourRole.Create)
            {
                _match.CreateARoom();
                return;
            }
            _match.roomCodeIF!.Text = File.ReadAllText(codeFile).Trim();
            _match.JoinARoom();
        });
        steps.Add("stake screen", () => _match is { betScreen.ActiveSelf: true }, () => _match!.SelectedBet(), prefix + "stake");
        steps.Add(role == RoomTourRole.Create ? "room created" : "room joined",
            // A full room may start its match before the joiner's room screen has settled.
            () => _match is { RoomCreated.ActiveSelf: true } && LudoPhotonManager.instance?.IsInRoom() == true || _match is { gameStarted: true }, () =>
            {
                if (role != RoomTourRole.Create) return;
                TourSteps.WriteFile(codeFile, _match!.RoomCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }, prefix + "room");
        steps.Add("both seated", () => _match is { gameStarted: true }, () => _playing = true, prefix + "seated");
        if (toGameOver)
        {
            AddToGameOver(steps, client, prefix);
            return;
        }
        // A step per turn, so that the time-out bounds each turn rather than the whole match.
        var several = Math.Max(1, turns / 2);
        for (var k = 1; k <= turns; k++)
        {
            var turn = k;
            var picture = turn == turns ? "final" : turn == several ? "turns" : null;
            steps.Add($"turn {turn}", () => _turnsStarted >= turn, () => { }, picture is null ? null : prefix + picture);
        }
        if (role == RoomTourRole.Create)
            steps.Add("the joiner's last turn or its departure", () => File.Exists(Path.Combine(folder, BoardFile(RoomTourRole.Join))) || OpponentGone(),
                client.Context.Platform.Quit);
        else
            steps.Add("quit", () => true, client.Context.Platform.Quit);

        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    private void AddToGameOver(TourSteps steps, GameClient client, string prefix)
    {
        // One step for the whole match; each turn that starts restarts its time-out.
        steps.Add("game over", GameOver, () => { });
        steps.Add("the dice checked", () => DiceLine() is { Length: > 0 } line && !line.StartsWith("Checking", StringComparison.Ordinal), () =>
        {
            TourSteps.WriteFile(Path.Combine(folder, DiceFile(role)), DiceLine()!);
            Press(_match!.ResultScreen!.Find("DiceRecord")!.GetComponent<ZorvikUiFramework.UIButton>()!);
        }, prefix + "result");
        steps.Add("the dice record window", () => _match!.ResultScreen!.Find("DiceRecordWindow") is { ActiveSelf: true }, () => { }, prefix + "record");
        if (role == RoomTourRole.Create)
            steps.Add("the joiner's dice line or its departure", () => File.Exists(Path.Combine(folder, DiceFile(RoomTourRole.Join))) || OpponentGone(),
                client.Context.Platform.Quit);
        else
            steps.Add("quit", () => true, client.Context.Platform.Quit);
        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    // As a tap would: in, down, up; the button clicks a moment after the release.
    private static void Press(ZorvikUiFramework.UIButton button)
    {
        var tap = new Ludo.Engine.Input.PointerEventData();
        button.OnPointerEnter(tap);
        button.OnPointerDown(tap);
        button.OnPointerUp(tap);
    }

    private bool GameOver() => _match is { currentGameState: Match.GameState.PostGame };

    private string? DiceLine() => _match?.ResultScreen?.Find("DiceLabel")?.GetComponent<Ludo.Engine.UI.Label>()?.Text;

    private bool OpponentGone() => _match is { } match && match.players.Take(match.NumberOfPlayers).Any(p => !p.IsLocalPlayer && p.IsDisconnected);

    private void OnTurnStarted(int seat)
    {
        ++_turnsStarted;
        if (toGameOver)
        {
            _steps!.Progressed();
            if (_turnsStarted == TURNS_PICTURE_AT) _steps.Picture(Prefix(role) + "-turns");
            return;
        }
        if (_turnsStarted != turns) return;
        // Every device starts this turn from the same plays, with a fresh turn timer: the boards must be equal.
        _playing = false;
        TourSteps.WriteFile(Path.Combine(folder, BoardFile(role)), _match!.GetGameState());
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (_steps is null || _steps.Failed) return;
        if (_capturePictureIn >= 0 && (_capturePictureIn -= time.UnscaledDeltaTime) < 0)
        {
            _capturePictured = true;
            _steps.Picture(Prefix(role) + "-capture");
        }
        if (_playing) _ownSeat.Update(_match, time.UnscaledDeltaTime);
    }
}
