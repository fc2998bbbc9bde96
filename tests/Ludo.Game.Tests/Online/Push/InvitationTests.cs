/*
 * Sends invitations from one logged-in player to another through a test server and follows them to
 * the dialog, the answer and the toast on the inviter's side. Start brings each player to the main
 * menu with the push channel open, and PumpUntil runs the frames of the players passed to it, so a
 * player left out of a call makes no progress. Accepting is judged by the shared Game state it
 * leaves behind: the invitation mode, the room code and the play mode. Where nothing may arrive, a
 * test lets a fixed time pass and then looks.
 */
using Ludo.Game.Tests.Account.Backend;
using Zorvik;
using Zorvik.Backend;
using Zorvik.Ludo;
using ZorvikUiFramework;
using static Ludo.Game.Tests.Online.Push.SocialPlayers;

namespace Ludo.Game.Tests.Online.Push;

using Game = Zorvik.Game;

/// <summary>Push invitations between complete clients through the real server: dialogs, answers, routing and forgeries.</summary>
public sealed class InvitationTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    [Theory]
    [InlineData(true, "Bala accepted the invitation.")]
    [InlineData(false, "Bala rejected the invitation.")]
    public void An_invitation_on_the_main_menu_is_answered_and_the_inviter_is_told(bool accept, string told)
    {
        var asha = Start(server, "Asha", avatar: 2);
        var bala = Start(server, "Bala");
        // An invitation carries the inviter's PlayerProfile.pushID as the address for the answer,
        // so the profile must hold the same id as the push channel.
        Assert.Equal(bala.PushId(), bala.Run(() => PlayerProfile.pushID));

        asha.Invite(bala, "4821");
        PumpUntil(() => bala.DialogBody is not null, "the invitation dialog", asha, bala);
        Assert.Equal(("INVITATION", "Asha has invited you to a game. Do you want to join?"), (bala.DialogTitle, bala.DialogBody));
        bala.Answer(accept);

        PumpUntil(() => asha.Toast() == told, told, asha, bala);
        // Accepting stores the room code and switches to private online play, while rejecting must
        // leave the player offline and out of invitation mode.
        Assert.Equal(accept, bala.Run(() => Game.isInvitationMode));
        Assert.Equal(accept ? "4821" : "", bala.Run(() => Game.invitedRoomCode));
        Assert.Equal(accept ? PlayModes.OnlinePrivate : PlayModes.Offline, bala.Run(() => Game.playMode));
    }

    [Fact]
    public void An_invitation_shown_and_then_opened_again_gives_one_dialog()
    {
        var asha = Start(server, "Asha");
        var bala = Start(server, "Bala");
        // The fields follow the order of Invitation: room code, name, avatar and the push id to
        // answer to.
        var data = new Dictionary<string, string> { ["data"] = $"Invitation@1234@Asha@1@{asha.PushId()}" };
        var notification = new PushNotification(1, new Dictionary<string, string>(), data, DateTimeOffset.UtcNow, new PushSender(asha.Id(), asha.PushId(), "Asha"));
        // Shown in the foreground, then opened from the notification list: both reach the handler.
        bala.Run(() => bala.Push().HandleNotification(notification));
        bala.Advance(0.3f);
        bala.Run(() => bala.Push().HandleNotification(notification));
        bala.Answer(false);
        PumpUntil(() => asha.Toast() == "Bala rejected the invitation.", "the rejection", asha, bala);
        // A second dialog could open a little after the first has closed, so a second of game time
        // passes before the check.
        bala.Advance(1f);
        Assert.Null(bala.DialogBody);
    }

    /// <summary>
    /// The device id ties the three starts to one account and one push id. The channel is closed
    /// before the invitation is sent, so it has to be kept for the second start, and the third
    /// start shows that it was used up there.
    /// </summary>
    [Fact]
    public async Task An_invitation_stored_while_the_game_was_closed_is_shown_once_on_the_next_start()
    {
        var asha = Start(server, "Asha");
        var device = Guid.NewGuid().ToString("N");
        var bala = Start(server, "Bala", device: device);
        var balaPush = bala.PushId();
        await bala.Run(() => bala.Push().CloseAsync());

        asha.Invite(bala, "7070");
        // Only the inviter runs here, which gives the send time to leave before the other player
        // starts again.
        SocialPlayers.PumpFor(TimeSpan.FromMilliseconds(300), asha);
        var again = Start(server, "Bala", device: device);
        Assert.Equal(balaPush, again.PushId());
        PumpUntil(() => again.DialogBody is not null, "the stored invitation", again);
        Assert.Equal("Asha has invited you to a game. Do you want to join?", again.DialogBody);
        await again.Run(() => again.Push().CloseAsync());

        var third = Start(server, "Bala", device: device);
        PumpFor(TimeSpan.FromSeconds(1), third);
        Assert.Null(third.DialogBody);
    }

    /// <summary>
    /// The misleading pushes go out before the genuine one, and each send must succeed, so a
    /// missing dialog cannot be put down to a failed send.
    /// </summary>
    [Fact]
    public async Task A_push_whose_data_claims_another_sender_is_dropped_and_the_genuine_one_shown()
    {
        var asha = Start(server, "Asha");
        var bala = Start(server, "Bala");
        using var mallory = await RawClientAsync(server, "Mallory");
        var ashaId = asha.Id();

        // Asha's name and push id, sent by Mallory: answering would reach Asha, joining would follow Mallory's room.
        Assert.True((await mallory.SendAsync(bala.PushId(), $"Invitation@6666@Asha@2@{asha.PushId()}")).Success);
        // An answer in Bala's name, sent by Mallory to Asha.
        Assert.True((await mallory.SendAsync(asha.PushId(), $"InvitationResponse@Accept@{bala.Id()}@Bala")).Success);
        // Mallory's own push id under another name.
        Assert.True((await mallory.SendAsync(bala.PushId(), $"Invitation@6666@Asha@2@{(await mallory.RegisterPushAsync()).Value}")).Success);
        asha.Invite(bala, "4821");

        PumpUntil(() => bala.DialogBody is not null, "the genuine invitation", asha, bala);
        Assert.Equal("Asha has invited you to a game. Do you want to join?", bala.DialogBody);
        bala.Answer(true);
        // The dialog names Asha for the misleading invitations too, so only the room code tells
        // them apart: 4821 is the genuine room, 6666 the other.
        PumpUntil(() => bala.Run(() => Game.invitedRoomCode) == "4821", "the genuine room", asha, bala);
        PumpUntil(() => asha.Toast() == "Bala accepted the invitation.", "the genuine answer", asha, bala);
        Assert.Equal(ashaId, asha.Id());
    }

    [Fact]
    public void Accepting_without_a_network_only_says_so_and_sends_nothing()
    {
        var asha = Start(server, "Asha");
        var bala = Start(server, "Bala");
        asha.Invite(bala, "4821");
        PumpUntil(() => bala.DialogBody is not null, "the invitation dialog", asha, bala);
        // Cut only after the dialog is open, since the invitation itself has to arrive first.
        bala.Reachability.IsReachable = false;
        bala.Answer(true);
        Assert.Equal(bala.Text(LKeys.CHECKCONNECTION), bala.Toast());
        Assert.False(bala.Run(() => Game.isInvitationMode));
        // A message that was never sent can only be shown by waiting, so both players run for a
        // second before the toast is checked.
        PumpFor(TimeSpan.FromSeconds(1), asha, bala);
        Assert.NotEqual("Bala accepted the invitation.", asha.Toast());
    }
}
