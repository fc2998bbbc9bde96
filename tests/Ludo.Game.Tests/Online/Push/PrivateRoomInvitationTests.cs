/*
 * Plays invitations through with the real match scenes, from a private room's friends panel to the
 * invited player's stake screen. CreateRoom takes a host from the menu into a waiting room and
 * returns the code, which the tests compare with the room the other player ends up in. Screens
 * appear over several frames, so each step waits for its screen, and for running UI tweens to end,
 * before the next button is pressed. The lookups read static instances through Run, inside the
 * player they belong to.
 */
using Ludo.Engine.Nodes;
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using static Ludo.Game.Tests.Online.Push.SocialPlayers;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Online.Push;

using Game = Zorvik.Game;

/// <summary>Invitations with the real match scenes: from a private room's invite panel, and arriving during a match.</summary>
public sealed class PrivateRoomInvitationTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// The null-forgiving mark checks nothing at run time, so call this only after a wait has seen
    /// the match scene's controller.
    /// </summary>
    private static MatchController MatchOf(IntroHarness player) => player.Run(() => MatchController.instance)!;

    /// <summary>
    /// Two classes are called GameManager: this one in Zorvik holds the HUD, while the alias
    /// MatchController stands for the one in Zorvik.Ludo. The cast gives null when the current
    /// scene's controller is of another type.
    /// </summary>
    private static GameSceneUIController Hud(IntroHarness player) => player.Run(() => Zorvik.GameManager.instance!.gameSceneUIController as GameSceneUIController)!;

    /// <summary>Creates a private room from the main menu and waits in it; returns its code.</summary>
    private static string CreateRoom(IntroHarness host, params IntroHarness[] others)
    {
        // Pressing a menu button before the menu has settled could be lost, so this comes ahead of
        // the online choice. The other players are pumped in each wait to keep their clients
        // running meanwhile.
        host.SettledScreen();
        host.Run(() => host.UI.PlayOnlinePrivate());
        PumpUntil(() => host.Run(() => MatchController.instance is { CreateOrJoinScreen.ActiveSelf: true }), "the create-or-join screen", [host, .. others]);
        host.Run(() => MatchOf(host).CreateARoom());
        PumpUntil(() => host.Run(() => MatchController.instance is { betScreen.ActiveSelf: true }), "the stake screen", [host, .. others]);
        host.Run(() => MatchOf(host).SelectedBet());
        // The screen alone is not enough: the name read next belongs to the joined room, so the
        // client must also be in it.
        PumpUntil(() => host.Run(() => MatchController.instance is { RoomCreated.ActiveSelf: true } && LudoPhotonManager.instance!.IsInRoom()), "the room", [host, .. others]);
        return host.Run(() => LudoPhotonManager.instance!.GetRoomName());
    }

    /// <summary>
    /// Covers the whole path of an invitation: the row's button, the dialog on the friend's menu,
    /// the stake, and the start of the match on both clients. The room name is compared at the end
    /// because a match of its own would also set gameStarted.
    /// </summary>
    [Fact]
    public async Task A_friend_invited_from_the_room_accepts_on_the_menu_and_lands_in_the_same_room()
    {
        var asha = Start(server, "Asha", avatar: 2, matchScenes: true);
        var bala = Start(server, "Bala", avatar: 4, matchScenes: true);
        // The follow is stored before the panel opens, since that is what puts the friend on the
        // list.
        await server.FollowAsync(asha.Id(), bala.Id());
        var code = CreateRoom(asha, bala);

        PumpUntil(() => !asha.Run(() => Game.tweeningUI), "the room screen to settle", asha, bala);
        asha.Run(() => Hud(asha).ShowFriendsWindow());
        UIFriendItem? row = null;
        // Rows without an item or inside an inactive branch are passed over, so the row found is
        // one that is shown and filled.
        PumpUntil(() => (row = asha.Run(() => asha.Client.Stage.Root.SelfAndDescendants()
            .Select(n => n.GetComponent<UIFriendItem>()).FirstOrDefault(r => r is { item: not null } && r.Node.ActiveInHierarchy))) is not null, "Bala's row", asha, bala);
        Assert.Equal(bala.PushId(), asha.Run(() => row!.item!.pushID));
        asha.Run(() => row!.OnButtonpress());
        PumpUntil(() => asha.Toasts().Contains("Invite sent to Bala."), "the sent notice", asha, bala);

        PumpUntil(() => bala.DialogBody is not null, "the invitation on Bala's menu", asha, bala);
        Assert.Equal("Asha has invited you to a game. Do you want to join?", bala.DialogBody);
        bala.Answer(true);
        PumpUntil(() => bala.Run(() => MatchController.instance is { betScreen.ActiveSelf: true }), "Bala's stake screen", asha, bala);
        bala.Run(() => MatchOf(bala).SelectedBet());

        PumpUntil(() => asha.Run(() => MatchOf(asha).gameStarted) && bala.Run(() => MatchOf(bala).gameStarted), "both in the match", asha, bala);
        Assert.Equal(code, bala.Run(() => LudoPhotonManager.instance!.GetRoomName()));
        Assert.Contains("Bala accepted the invitation.", asha.Toasts());
    }

    /// <summary>
    /// The room code decides the outcome. The code of the room Bala already waits in gives only a
    /// toast, another code opens the match's dialog, and there a rejection keeps her in the room
    /// while an acceptance takes her out of it.
    /// </summary>
    [Fact]
    public void During_a_match_an_invitation_to_the_same_room_is_a_toast_and_another_one_the_match_dialog()
    {
        var chen = Start(server, "Chen", matchScenes: true);
        var bala = Start(server, "Bala", matchScenes: true);
        var code = CreateRoom(bala, chen);
        Assert.Equal(Zorvik.UIScreens.GameplayScreen, bala.Run(() => Game.uiScreen));

        chen.Invite(bala, code);
        PumpUntil(() => bala.Toasts().Contains(PushNotificationManager.ALREADY_IN_SAME_GAME), "the same-game toast", chen, bala);
        Assert.Null(bala.DialogBody);

        chen.Invite(bala, "5555");
        PumpUntil(() => bala.DialogBody is not null, "the match's invitation dialog", chen, bala);
        Assert.Equal("Chen wants to play with you. Do you want to join?", bala.DialogBody);
        bala.Answer(false);
        PumpUntil(() => chen.Toasts().Contains("Bala rejected the invitation."), "the rejection", chen, bala);
        // Rejecting must not cost the player the room she is waiting in.
        Assert.True(bala.Run(() => LudoPhotonManager.instance!.IsInRoom()));

        chen.Invite(bala, "5555");
        PumpUntil(() => bala.DialogBody is not null, "the second invitation", chen, bala);
        bala.Answer(true);
        PumpUntil(() => chen.Toasts().Contains("Bala accepted the invitation."), "the acceptance", chen, bala);
        // Bala leaves the room for the menu, which goes straight on to the invited room's stake.
        PumpUntil(() => bala.Run(() => MatchController.instance is { betScreen.ActiveSelf: true } && Game.isInvitationMode), "the invited room's stake screen", chen, bala);
        Assert.Equal("5555", bala.Run(() => Game.invitedRoomCode));
        // The flag for moving to another game must be down again once the stake screen of the
        // invited room is reached.
        Assert.False(bala.Run(() => Game.onJoiningNewGame));
    }

    /// <summary>
    /// Opens the same panel twice, first with no friends and then with one who has no push id. The
    /// second friend's row must go through the usual steps, toast and disabled button included,
    /// although there is no device to reach.
    /// </summary>
    [Fact]
    public async Task The_invite_panel_shows_its_notice_without_friends_and_marks_a_friend_without_a_push_id_invited_without_sending()
    {
        var asha = Start(server, "Asha", matchScenes: true);
        CreateRoom(asha);
        // Single throws if the HUD holds no friends panel or more than one, so the checks below
        // cannot read the wrong one.
        var panel = asha.Run(() => Hud(asha).Node.SelfAndDescendants().Select(n => n.GetComponent<UIFriendsPanel>()).Single(p => p is not null)!);
        Assert.True(asha.Run(() => panel.isPrivateGameInvitePanel));
        PumpUntil(() => !asha.Run(() => Game.tweeningUI), "the room screen to settle", asha);
        asha.Run(() => Hud(asha).ShowFriendsWindow());
        PumpUntil(() => asha.Run(() => panel.NoFriendsFound!.ActiveSelf), "the no-friends notice", asha);
        Assert.Null(asha.DialogBody);
        // The window is hidden only after its opening tween has ended, and reopened further down
        // only after it has closed, so the two movements do not overlap.
        PumpUntil(() => !asha.Run(() => Game.tweeningUI), "the window to settle", asha);
        asha.Run(() => Hud(asha).HideWindow(UIWindows.FriendsWindow));

        // A friend who never registered for push: the row invites, but there is no device to send to.
        await server.FollowAsync(asha.Id(), await server.CreatePlayerAsync(Guid.NewGuid().ToString("N"), "Chen", "4"));
        PumpUntil(() => !asha.Run(() => Game.tweeningUI || panel.Node.ActiveSelf), "the window to close", asha);
        asha.Run(() => Hud(asha).ShowFriendsWindow());
        PumpUntil(() => asha.Run(() => panel.friendsPanelScrollView!.Items.Count == 1), "Chen's row", asha);
        // The item count can be right before the list has laid out its cells, and the row is taken
        // from the visible cells, so a few frames pass first.
        asha.Advance(0.2f);
        var row = asha.Run(() => (UIFriendItem)panel.friendsPanelScrollView!.list!.VisibleCells[0]);
        Assert.Equal(("", asha.Text(LKeys.INVITE)), asha.Run(() => (row.item!.pushID, row.buttonText!.Text)));
        asha.Run(() => row.OnButtonpress());
        PumpUntil(() => asha.Toasts().Contains("Invite sent to Chen."), "the sent notice", asha);
        asha.Advance(0.1f);
        // The row itself shows that the invitation is spent: changed text, a disabled button and
        // text at half opacity.
        Assert.Equal((asha.Text(LKeys.INVITESENT), ButtonState.Disabled, 0.5f),
            asha.Run(() => (row.buttonText!.Text, row.button!.state, row.buttonText.Alpha)));
    }
}
