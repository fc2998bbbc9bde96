using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik;
using Zorvik.Ludo;
using static Ludo.Desktop.Hosting.IntroTourSteps;
using Match = Zorvik.Ludo.GameManager;

namespace Ludo.Desktop.Hosting;

/// <summary>Which player an <see cref="InviteTour"/> plays.</summary>
public enum InviteTourRole
{
    /// <summary>Follows the guest from a first match, then invites them to a second room.</summary>
    Host,

    /// <summary>Joins the first room by code, then accepts the invitation on the main menu.</summary>
    Guest,
}

/// <summary>
/// A scripted invitation for smoke tests (--invite-tour host|guest FOLDER, with another copy of the app on the same
/// server). The two first meet in a private room joined by code (FOLDER/room-code.txt), where the host follows the
/// guest from the guest's seat panel; both go back to the main menu. The host then creates a second room, opens the
/// friends panel and invites the guest, who accepts the invitation dialog on the main menu and lands in the same room.
/// Both play <c>turns</c> turns, write the board at the start of the last to FOLDER/ROLE-board.txt and quit (the host
/// after the guest's board, or once the guest's seat is gone). Pictures go to FOLDER as ROLE-*.png, and ROLE-failed
/// when a step never comes within <see cref="RoomTour.TIMEOUT_SECONDS"/>.
/// </summary>
public sealed class InviteTour(InviteTourRole role, string folder, int turns = InviteTour.DEFAULT_TURNS) : IDesktopTour, IFrameSystem
{
    public const int DEFAULT_TURNS = 8;

    /// <summary>Seconds the lit roll button or pawns wait before the tour presses them.</summary>
    private const float THINK_SECONDS = 0.4f;
    private const string CODE_FILE = "room-code.txt";
    private const string FOLLOWED_FILE = "followed.txt";
    private const string GUEST_ON_MENU_FILE = "guest-on-menu.txt";

    private readonly OwnSeatPlayer _seat = new(THINK_SECONDS);
    private TourSteps? _steps;
    private Match? _match;
    private int _turnsStarted;
    private bool _playing;

    public bool Failed => _steps?.Failed == true;

    public static string BoardFile(InviteTourRole role) => $"{Prefix(role)}-board.txt";

    private static string Prefix(InviteTourRole role) => role == InviteTourRole.Host ? "host" : "guest";

    private static GameSceneUIController? Hud => Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController;

    private string File(string name) => Path.Combine(folder, name);

    public void Attach(GameClient client)
    {
        if (turns < 1) throw new ArgumentOutOfRangeException(nameof(turns), "An invite tour plays at least one turn.");
        var p = Prefix(role) + "-";
        var steps = _steps = new TourSteps(client.Context, $"Invite tour ({Prefix(role)})", folder, RoomTour.TIMEOUT_SECONDS, p + "failed");
        if (role == InviteTourRole.Host)
        {
            Directory.CreateDirectory(folder);
            foreach (var stale in new[] { CODE_FILE, FOLLOWED_FILE, GUEST_ON_MENU_FILE, BoardFile(InviteTourRole.Guest) })
                if (System.IO.File.Exists(File(stale))) System.IO.File.Delete(File(stale));
        }

        var host = role == InviteTourRole.Host;
        AddGuestLogin(steps, host ? "Asha" : "Bala", avatar: host ? 2 : 5);
        if (!host) steps.Add("room code", () => System.IO.File.Exists(File(CODE_FILE)), () => { });

        // The first match: meeting by room code, and following.
        AddPrivateRoom(steps, p, "first", create: host);
        if (host)
        {
            steps.Add("first room", InRoom, () => TourSteps.WriteFile(File(CODE_FILE), _match!.RoomCode.ToString(CultureInfo.InvariantCulture)), p + "room");
            steps.Add("both seated", () => _match is { gameStarted: true }, FollowTheGuest, p + "seated");
            steps.Add("followed", () => PlayFabManager.instance?.FriendIDs.Contains(Opponent()?.PlayfabID ?? "-") == true, () =>
            {
                TourSteps.WriteFile(File(FOLLOWED_FILE), "");
                Hud?.ContinueToMainMenu();
            }, p + "followed");
        }
        else
        {
            steps.Add("seated", () => _match is { gameStarted: true }, () => { }, p + "seated");
            steps.Add("followed by the host", () => System.IO.File.Exists(File(FOLLOWED_FILE)), () => Hud?.ContinueToMainMenu());
        }

        // Back on the menu: the invitation.
        if (host)
        {
            AddPrivateRoom(steps, p, "second", create: true, waitFor: () => System.IO.File.Exists(File(GUEST_ON_MENU_FILE)));
            steps.Add("second room", InRoom, () => Hud?.ShowFriendsWindow(), p + "room2");
            steps.Add("the guest's row", () => GuestRow() is not null, () => GuestRow()!.OnButtonpress(), p + "friends");
            steps.Add("invite sent", () => GuestRow()?.item?.invited == true, () => Hud?.HideWindow(UIWindows.FriendsWindow), p + "invited");
        }
        else
        {
            steps.Add("menu again", () => OnScreen(UIScreens.MainMenuScreen), () => TourSteps.WriteFile(File(GUEST_ON_MENU_FILE), ""), p + "menu2");
            steps.Add("invitation", () => OnScreen(UIScreens.MainMenuScreen) && DialogBox.showingDialog, AcceptTheDialog, p + "invitation");
            steps.Add("invited room's stake", () => Match.instance is { betScreen.ActiveSelf: true } && Game.isInvitationMode, () =>
            {
                _match = Match.instance!;
                _match.TurnStarted += OnTurnStarted;
                _match.SelectedBet();
            }, p + "stake2");
        }
        steps.Add("seated together", () => _match is { gameStarted: true } && Match.instance == _match, () =>
        {
            _turnsStarted = 0;
            _playing = true;
        }, p + "together");
        for (var k = 1; k <= turns; k++)
        {
            var turn = k;
            steps.Add($"turn {turn}", () => _turnsStarted >= turn, () => { }, turn == turns ? p + "final" : null);
        }
        if (host)
            steps.Add("the guest's last turn or its departure", () => System.IO.File.Exists(File(BoardFile(InviteTourRole.Guest))) || OpponentGone(),
                client.Context.Platform.Quit);
        else
            steps.Add("quit", () => true, client.Context.Platform.Quit);

        Directory.CreateDirectory(folder);
        client.Context.AddSystem(this);
    }

    /// <summary>From the main menu into a private room: creates one, or joins the code the host wrote.</summary>
    private void AddPrivateRoom(TourSteps steps, string prefix, string which, bool create, Func<bool>? waitFor = null)
    {
        steps.Add($"menu ({which})", () => OnScreen(UIScreens.MainMenuScreen) && (waitFor?.Invoke() ?? true), () => Intro!.PlayOnlinePrivate(), prefix + "menu-" + which);
        steps.Add($"create-or-join screen ({which})", () => Match.instance is { CreateOrJoinScreen.ActiveSelf: true }, () =>
        {
            _match = Match.instance!;
            _match.TurnStarted += OnTurnStarted;
            if (create)
            {
                _match.CreateARoom();
                return;
            }
            _match.roomCodeIF!.Text = System.IO.File.ReadAllText(File(CODE_FILE)).Trim();
            _match.JoinARoom();
        });
        steps.Add($"stake screen ({which})", () => _match is { betScreen.ActiveSelf: true }, () => _match!.SelectedBet());
    }

    private bool InRoom() => _match is { RoomCreated.ActiveSelf: true } && LudoPhotonManager.instance?.IsInRoom() == true;

    private Zorvik.Ludo.Player? Opponent() => _match?.players.Take(_match.NumberOfPlayers).FirstOrDefault(p => !p.IsLocalPlayer);

    private bool OpponentGone() => _match is { } match && match.players.Take(match.NumberOfPlayers).Any(p => !p.IsLocalPlayer && p.IsDisconnected);

    // The follow button on the guest's seat panel.
    private void FollowTheGuest()
    {
        if (Opponent()?.profileController is { } panel) _match!.OnAddProfile(panel);
    }

    private static UIFriendItem? GuestRow() => Hud is { } hud
        ? hud.Node.SelfAndDescendants().Select(n => n.GetComponent<UIFriendItem>()).FirstOrDefault(r => r is { item: not null } && r.Node.ActiveInHierarchy)
        : null;

    // The yes button of the invitation dialog, as the player presses it.
    private static void AcceptTheDialog()
    {
        if (Stage.For(EngineContext.Current).Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).FirstOrDefault(d => d is not null) is { yesButton: { } yes })
            yes.onButtonPressAction?.Invoke();
    }

    private void OnTurnStarted(int seat)
    {
        if (!_playing || ++_turnsStarted != turns) return;
        _playing = false;
        TourSteps.WriteFile(File(BoardFile(role)), _match!.GetGameState());
    }

    public void Update(GameTime time)
    {
        _steps?.Update(time);
        if (_steps is null || _steps.Failed) return;
        if (_playing) _seat.Update(_match, time.UnscaledDeltaTime);
    }
}
