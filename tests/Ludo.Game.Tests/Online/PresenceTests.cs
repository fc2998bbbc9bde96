/*
 * Runs matches of one to three clients and takes devices away in three ways: OnApplicationPause
 * for the background, Paused to stop a client's loop until its connection drops, and Disconnect
 * for leaving. The tests then check who plays the absent seat and how a returning device takes
 * over the current board. Client state is read and changed through Get and Do, while PumpUntil
 * lets the match go on until a condition holds. Waits stand between the steps because a change on
 * one client reaches the others only after some pumping. AssertInStep closes the tests in which
 * two clients must end on the same board.
 */
using Zorvik;
using Zorvik.Ludo;
using GameManager = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Online;

/// <summary>Devices that go to the background, lose their connection or leave while a match runs.</summary>
public sealed class PresenceTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits InitializeAsync before the
    /// test body, so the field is set by then and no match state passes from one test to another.
    /// </summary>
    private OnlineHarness _net = null!;

    public async Task InitializeAsync() => _net = await OnlineHarness.StartAsync();

    public async Task DisposeAsync() => await _net.DisposeAsync();

    // A keep-alive of one second: a client whose loop stops for about two seconds loses its connection.
    private static OnlineSettings Fragile(int memberTtlMs) => new()
    {
        PlayerRejoinTtlMs = memberTtlMs,
        EmptyRoomTtlMs = 30000,
        BackgroundKeepAliveSeconds = 1,
        ConfigureRoomService = s => s.PingInterval = TimeSpan.FromMilliseconds(200),
    };

    /// <summary>
    /// The host is the master at first. Pausing it moves that role to the guest, whose game must
    /// then mark the seat minimized and play it, and the host's return must clear the mark on both
    /// sides.
    /// </summary>
    [Fact]
    public void A_master_that_goes_to_the_background_hands_over_and_catches_up_from_a_snapshot_on_return()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2));
        // With the harness no longer playing this seat, a roll counted for it below has to come
        // from the bot.
        host.PlaysOwnSeat = false;
        host.Do(() => host.Game.OnApplicationPause(true));

        _net.PumpUntil(() => guest.Get(() => guest.Room.IsMasterClient()), "the guest takes over as master");
        Assert.Contains("host minimized.", guest.Toasts);
        Assert.True(guest.Get(() => guest.Game.players[host.LocalSeat].IsMinimized));

        // The absent seat's turn runs out and the new master's bot plays it.
        var botRolls = 0;
        guest.Game.DiceRolled += (seat, _) => { if (seat == host.LocalSeat) botRolls++; };
        _net.PumpUntil(() => botRolls > 0, "the new master playing the absent seat");

        host.Do(() => host.Game.OnApplicationPause(false));
        host.PlaysOwnSeat = true;
        // Without a loading label the fallback equals the expected text, so the wording is
        // compared only where the scene has a label.
        Assert.Equal(host.Get(() => GameManager.FETCHING_LATEST_STATE), host.Get(() => host.Game.loadingLabel?.Text ?? GameManager.FETCHING_LATEST_STATE));
        _net.PumpUntil(() => host.Get(() => host.Game.LoadingScreen!.ActiveSelf) == false, "the snapshot adopted");
        // The guest learns of the return by a message of its own, not by the host's loading screen
        // closing, so its view of the seat is checked only after this toast.
        _net.PumpUntil(() => guest.Toasts.Contains("host reconnected."), "the others told of the return");

        host.Do(() =>
        {
            var seat = host.Game.GetLocalPlayer()!;
            Assert.False(seat.IsMinimized || seat.RequestedLatestState || seat.IsReconnecting);
        });
        Assert.False(guest.Get(() => guest.Game.players[host.LocalSeat].IsMinimized));
        AssertInStep(host, guest);
    }

    /// <summary>
    /// A refused snapshot must change nothing: the board, the loading screen and the open request
    /// stay as they were. The guest then has to ask a second time, and the next good snapshot ends
    /// the wait.
    /// </summary>
    [Fact]
    public void A_snapshot_the_board_cannot_hold_leaves_the_returning_device_as_it_was_and_it_asks_again()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2));
        guest.Do(() => guest.Game.OnApplicationPause(true));
        guest.Do(() => guest.Game.OnApplicationPause(false));
        _net.PumpUntil(() => guest.Get(() => guest.Game.GetLocalPlayer()!.RequestedLatestState), "the guest asking for the state");
        // Taken now because the host lists requests by room member, and the two waits on
        // MinimizedPlayers look for this one.
        var member = guest.Get(() => guest.Room.RoomService!.LocalMember!);
        // The guest reads nothing more until the broken snapshot: the master's push at a turn's start would answer it.
        guest.Paused = true;
        _net.PumpUntil(() => host.Get(() => host.Room.MinimizedPlayers.Contains(member)), "the master told");
        // The first request is removed once it has arrived, so finding the member in the list
        // again later proves a second request and not the old entry.
        host.Do(host.Room.MinimizedPlayers.Clear);

        guest.Do(() =>
        {
            var board = guest.Game.GetGameState();
            var snapshot = guest.Game.CaptureSnapshot();
            var seat = snapshot.Players[0];
            // Only the first seat is spoiled, with a list of a single pawn, and the other seats
            // stay as captured. The board is captured beforehand, so even a partly applied
            // snapshot would show up in the comparison below.
            var broken = snapshot with { Players = [seat with { PawnData = new AllPawnsData([new PawnData(0, BoardData.HOME_POSITION, true, false)]) }, .. snapshot.Players.Skip(1)] };
            guest.Room.ReceiveLatestData(SnapshotCodec.Write(broken), 0);

            Assert.Equal(board, guest.Game.GetGameState());
            Assert.True(guest.Game.LoadingScreen!.ActiveSelf);
            Assert.True(guest.Game.GetLocalPlayer()!.RequestedLatestState);
        });
        // The guest reads from the network again only now, after the checks on the refused
        // snapshot, so a good one from the host could not blur them.
        guest.Paused = false;
        _net.PumpUntil(() => host.Get(() => host.Room.MinimizedPlayers.Contains(member)), "the state asked for again");
        _net.PumpUntil(() => guest.Get(() => guest.Game.LoadingScreen!.ActiveSelf) == false, "the next snapshot adopted");
        AssertInStep(host, guest);
    }

    /// <summary>
    /// Starts a random online match with a single client, so bots fill the other seats and there is
    /// no second device to hand the master role to. PlaysOwnSeat is off on return; a test that
    /// wants the player to roll must do it itself or turn it on again.
    /// </summary>
    private OnlineClient AloneWithBots()
    {
        var solo = _net.Client("solo", PlayModes.OnlineRandom);
        solo.Do(solo.Game.SelectedBet);
        _net.PumpUntil(() => solo.InMatch, "the match with bots");
        solo.PlaysOwnSeat = false;
        return solo;
    }

    /// <summary>
    /// Going away takes the right to roll and coming back restores it within the same turn. The
    /// last check allows less than five seconds of the turn timer to have run, which tells the
    /// player's own roll from one made at timeout.
    /// </summary>
    [Fact]
    public void A_master_back_on_its_own_turn_rolls_it_as_before_going_away()
    {
        var solo = AloneWithBots();
        _net.PumpUntil(() => solo.Get(() => solo.Game.currentTurnId == solo.LocalSeat && solo.Game.canRoll), "the player's turn");

        solo.Do(() => solo.Game.OnApplicationPause(true));
        Assert.False(solo.Get(() => solo.Game.canRoll));
        solo.Do(() => solo.Game.OnApplicationPause(false));
        _net.PumpUntil(() => !solo.Get(() => solo.Game.LoadingScreen!.ActiveSelf), "back in the match");

        // Subscribed before the dice are rolled, so the roll cannot be applied unseen.
        var rolled = new List<int>();
        solo.Game.DiceRolled += (seat, _) => rolled.Add(seat);
        solo.Do(() =>
        {
            Assert.True(solo.Room.IsMasterClient());
            Assert.Equal(solo.LocalSeat, solo.Game.currentTurnId);
            Assert.True(solo.Game.canRoll);
            solo.Game.OnRollTheDice();
        });
        _net.PumpUntil(() => rolled.Contains(solo.LocalSeat), "the player's own roll applied");
        // Long before the turn timer would have handed the roll to the bot.
        Assert.True(solo.Get(() => solo.Game.currentTimer) > GameManager.TIMER_EACH_ROUND - 5);
    }

    /// <summary>
    /// Nobody else can become master here, so the paused client itself has to keep the bots moving.
    /// Three bot rolls and the player's turn are both required, which shows the turn passing on and
    /// coming round while the game is minimized.
    /// </summary>
    [Fact]
    public void A_master_minimised_alone_with_bots_keeps_the_bots_playing_and_gets_its_turn_back()
    {
        var solo = AloneWithBots();
        _net.PumpUntil(() => solo.Get(() => solo.Game.currentTurnId != solo.LocalSeat), "a bot's turn");
        solo.Do(() => solo.Game.OnApplicationPause(true));
        var botRolls = 0;
        solo.Game.DiceRolled += (seat, _) => { if (seat != solo.LocalSeat) botRolls++; };
        _net.PumpUntil(() => botRolls >= 3 && solo.Get(() => solo.Game.currentTurnId == solo.LocalSeat), "the bots playing on to the player's turn");

        solo.Do(() => solo.Game.OnApplicationPause(false));
        _net.PumpUntil(() => !solo.Get(() => solo.Game.LoadingScreen!.ActiveSelf), "back in the match");
        solo.PlaysOwnSeat = true;
        var ownRolls = 0;
        solo.Game.DiceRolled += (seat, _) => { if (seat == solo.LocalSeat) ownRolls++; };
        _net.PumpUntil(() => ownRolls >= 2, "the player rolling again");
    }

    /// <summary>
    /// The seat is kept for 30 seconds, far longer than the roughly two seconds a stopped loop
    /// needs to lose the connection, so the guest comes back while it can still rejoin.
    /// </summary>
    [Fact]
    public void A_device_that_loses_its_connection_rejoins_within_the_time_to_live_and_adopts_the_board()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2, Fragile(30000)));
        guest.Paused = true;
        _net.PumpUntil(() => host.Get(() => host.Game.players[1] is { IsDisconnected: true, IsAI: true }), "the master playing the lost seat");

        guest.Paused = false;
        // IsReconnecting is awaited as true before it is awaited as false. Without this step the
        // next wait could pass at once, before the guest had noticed its loss.
        _net.PumpUntil(() => guest.Get(() => guest.Game.GetLocalPlayer()!.IsReconnecting), "the guest reconnecting");
        Assert.Equal(guest.Get(() => LudoPhotonManager.RECONNECTING), guest.Get(() => guest.Game.loadingLabel?.Text ?? LudoPhotonManager.RECONNECTING));
        _net.PumpUntil(() => guest.Get(() => !guest.Game.GetLocalPlayer()!.IsReconnecting), "the snapshot adopted after the rejoin");
        _net.PumpUntil(() => host.Get(() => host.Game.players[1] is { IsDisconnected: false, IsAI: false }), "the seat given back");

        Assert.Contains("guest1 reconnected.", host.Toasts);
        Assert.Equal(0, host.Get(() => host.Room.DisconnectedPlayers.Count));
        AssertInStep(host, guest);
    }

    /// <summary>
    /// Here the seat is kept for only 500 ms. The guest stays stopped until the host counts a
    /// single member, since resuming earlier could still let it rejoin.
    /// </summary>
    [Fact]
    public void A_device_that_comes_back_after_the_time_to_live_is_told_it_can_no_longer_reconnect()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2, Fragile(500)));
        guest.Paused = true;
        _net.PumpUntil(() => host.Get(() => host.Room.RoomService!.Members.Count) == 1, "the lost member removed from the room");

        guest.Paused = false;
        _net.PumpUntil(() => guest.DialogBody is not null, "the give-up alert");
        Assert.Equal(guest.Get(() => LudoPhotonManager.NO_LONGER_RECONNECT), guest.DialogBody);
        Assert.False(guest.Get(() => guest.Room.RejoiningRoom));
    }

    [Fact]
    public void A_member_who_leaves_a_private_match_is_announced_once_and_played_by_the_bot()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 3);
        var (host, stayer, leaver) = (clients[0], clients[1], clients[2]);
        leaver.Do(leaver.Room.Disconnect);
        leaver.PlaysOwnSeat = false;

        _net.PumpUntil(() => host.Get(() => host.Game.players[2] is { IsDisconnected: true, IsAI: true }), "the bot on the departed seat");
        // Holds one entry per turn of seat 2: minus the start time until the first roll, then the
        // seconds waited. A turn starting at 40.0 adds -40.0, and a roll at 42.5 makes it 2.5.
        // Further rolls in that turn find a positive entry and leave it alone.
        var rolls = new List<double>();
        host.Game.TurnStarted += seat => { if (seat == 2) rolls.Add(-host.Time); };
        host.Game.DiceRolled += (seat, _) => { if (seat == 2 && rolls.Count > 0 && rolls[^1] < 0) rolls[^1] += host.Time; };
        _net.PumpUntil(() => rolls.Count(r => r > 0) >= 2, "two bot turns of the departed seat", realSeconds: 60);

        // Entries that are still negative belong to a turn without a roll and are left out. A wait
        // below the full round time shows that the bot does not sit out the timer for a departed
        // player.
        Assert.All(rolls.Where(r => r > 0), wait => Assert.True(wait < GameManager.TIMER_EACH_ROUND, $"the bot waited {wait:F1} s"));
        // Single fails on no toast as well as on two, so both remaining clients must have been
        // told exactly once.
        foreach (var c in new[] { host, stayer })
            Assert.Single(c.Toasts, t => t == "guest2 disconnected. AI takes over.");
        AssertInStep(host, stayer);
    }

    [Fact]
    public void Without_a_network_the_reconnect_attempts_repeat_every_five_seconds_and_give_up_after_thirteen()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2, Fragile(30000)));
        guest.Paused = true;
        // One inactive member means the connection is gone but the seat is still held, so the
        // later failure comes from the missing network and not from an expired seat.
        _net.PumpUntil(() => host.Get(() => host.Room.InactivePlayerCount()) == 1, "the guest's connection lost");
        var network = new Ludo.Engine.Platform.FixedReachability(false);
        // Replaced while the guest's loop is stopped, so its first attempt already finds no
        // network.
        guest.Do(() => guest.Context.Platform = guest.Context.Platform with { Reachability = network });
        guest.Paused = false;

        _net.PumpUntil(() => guest.Get(() => guest.Room.TryReconnectingCounts) >= 1, "the first attempt");
        var first = guest.Time;
        _net.PumpUntil(() => guest.DialogBody is not null, "the give-up alert", realSeconds: 60);

        Assert.Equal(guest.Get(() => LudoPhotonManager.NO_LONGER_RECONNECT), guest.DialogBody);
        Assert.Equal(LudoPhotonManager.MAX_RECONNECT_ATTEMPTS, guest.Get(() => guest.Room.TryReconnectingCounts));
        // The clock starts at the first attempt, so thirteen attempts span twelve intervals. At
        // five seconds each that is 60 seconds, accepted from 59.5 to 61.
        Assert.InRange(guest.Time - first, 12 * LudoPhotonManager.RECONNECT_INTERVAL - 0.5, 12 * LudoPhotonManager.RECONNECT_INTERVAL + 1);
        Assert.False(guest.Get(() => guest.Game.LoadingScreen!.ActiveSelf));
    }

    /// <summary>
    /// The host drops out first and the guest second, which leaves a room of inactive members only.
    /// The guest must get its master role back on rejoining and still hold the host's seat as
    /// disconnected and played by the bot.
    /// </summary>
    [Fact]
    public void A_device_that_rejoins_a_room_of_inactive_members_becomes_master_and_plays_on_against_bots()
    {
        var (host, guest) = Pair(OnlineMatchTests.StartPrivateMatch(_net, 2, Fragile(30000)));
        host.Paused = true;
        _net.PumpUntil(() => guest.Get(() => guest.Room.IsMasterClient() && guest.Room.InactivePlayerCount() == 1), "the guest alone and master");
        guest.Paused = true;
        // Real time has to pass here, because a keep-alive of one second lets the connection go
        // after about two seconds without a running loop.
        Thread.Sleep(TimeSpan.FromSeconds(2.5));
        guest.Paused = false;

        _net.PumpUntil(() => guest.Get(() => guest.Game.GetLocalPlayer()!.IsReconnecting), "the guest reconnecting");
        _net.PumpUntil(() => guest.Get(() => !guest.Game.GetLocalPlayer()!.IsReconnecting && guest.Room.IsMasterClient()), "the guest back as master");
        guest.Do(() => Assert.True(guest.Game.players[0] is { IsDisconnected: true, IsAI: true }));

        var botRolls = 0;
        guest.Game.DiceRolled += (seat, _) => { if (seat == 0) botRolls++; };
        _net.PumpUntil(() => botRolls >= 2, "the bot playing the host's seat");
    }

    /// <summary>
    /// The order matters: the first client is the master and sits on seat 0, the second on seat 1,
    /// and the tests use those seat numbers directly.
    /// </summary>
    private static (OnlineClient, OnlineClient) Pair(List<OnlineClient> clients) => (clients[0], clients[1]);

    private void AssertInStep(OnlineClient a, OnlineClient b) => _net.AssertInStep(a, b);
}
