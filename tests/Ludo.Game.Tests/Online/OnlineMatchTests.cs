/*
 * Plays private matches between complete game clients and a real loopback server, and checks that
 * the devices agree on boards, rolls, chat and coins. StartPrivateMatch seats the players, after
 * which a test acts inside a client's context through Do and lets the harness pump until a
 * condition holds. The clients' loops advance only while the harness pumps, so handlers attached
 * straight after StartPrivateMatch see what follows. PlaysOwnSeat decides who acts: with the
 * driver on, a seat plays at once; with it off, the seat waits for the test or for its turn timer.
 */
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using GameManager = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Online;

/// <summary>Matches in progress: the same plays in the same order everywhere, the turn timer, chat.</summary>
public sealed class OnlineMatchTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and awaits InitializeAsync first, so
    /// the field is set before a test body runs and no server or match is shared between tests.
    /// </summary>
    private OnlineHarness _net = null!;

    public async Task InitializeAsync() => _net = await OnlineHarness.StartAsync();

    public async Task DisposeAsync() => await _net.DisposeAsync();

    /// <summary>A private match of <paramref name="players"/> humans, started on every device.</summary>
    internal static List<OnlineClient> StartPrivateMatch(OnlineHarness net, int players, OnlineSettings? settings = null)
    {
        var host = net.Client("host", PlayModes.OnlinePrivate, settings);
        host.Do(() =>
        {
            // There is no call for two players: that count relies on the scene's initial choice.
            if (players == 3) host.Game.On3Player();
            if (players == 4) host.Game.On4Player();
            host.Game.CreateARoom();
            host.Game.SelectedBet();
        });
        // The room is created over the network, so the code is read only once the host is inside.
        net.PumpUntil(() => host.Get(() => host.Room.IsInRoom()), "the host's room");
        var code = host.Get(() => host.Game.RoomCode).ToString();
        var clients = new List<OnlineClient> { host };
        for (var i = 1; i < players; i++)
        {
            var guest = net.Client($"guest{i}", PlayModes.OnlinePrivate, settings);
            guest.Do(() =>
            {
                guest.Game.roomCodeIF!.Text = code;
                guest.Game.JoinARoom();
                guest.Game.SelectedBet();
            });
            clients.Add(guest);
            // Guests join one at a time, each seated before the next starts, so that a client's
            // index in the list is also its seat: after guest1 is added the count is 2 and seat 1
            // is awaited. Tests index the list by seat, so joining in parallel would break them.
            net.PumpUntil(() => guest.LocalSeat == clients.Count - 1, $"guest{i} seated");
        }
        net.PumpUntil(() => clients.All(c => c.InMatch), "every device in the match");
        return clients;
    }

    [Fact]
    public async Task A_complete_match_shows_the_same_board_on_every_device_after_every_turn()
    {
        var clients = StartPrivateMatch(_net, 3);
        var over = 0;
        foreach (var c in clients) c.Game.GameOverReached += _ => over++;

        _net.PumpUntil(() => over == clients.Count, "game over on every device", realSeconds: 120);

        OnlineHarness.AssertSameTurns(clients);
        // Leaves the devices half a game second to finish plays still queued when the last game
        // over was raised.
        _net.Run(0.5f);
        Assert.All(clients, c => Assert.Empty(c.Room.PlayQueue));

        // The room service followed the match by the same rules: it recorded every player's place as the devices ranked
        // them, and paid each stake of 50 from that record: 50 × (3 − place), with play1game (25) and, for a win, win1game
        // (50). Each device ends with the server's balance.
        var places = await _net.RecordedPlacesAsync();
        foreach (var c in clients)
        {
            var rank = c.Get(() => c.Game.players[c.LocalSeat].rank);
            // A negative rank means the device gave that player no rank, which counts as last
            // place: 2 among three players.
            var place = rank < 0 ? clients.Count - 1 : rank;
            Assert.Equal(place, places[c.Session!.PlayerId]);
            // With three players, place 0 ends on 500 - 50 + 25 + 150 + 50 = 675, place 1 on 625
            // and place 2 on 525; the first two places both count as wins.
            Assert.Equal(500 - 50 + 25 + 50 * (3 - place) + (place < 2 ? 50 : 0), await _net.ServerCoinsAsync(c.Session.PlayerId));
        }
        // Awaiting the server does not tick the clients, so they get some game time before their
        // own totals are compared.
        _net.Run(0.5f);
        foreach (var c in clients)
            Assert.Equal(await _net.ServerCoinsAsync(c.Session!.PlayerId), c.Get(() => PlayerProfile.totalCoins));
    }

    [Fact]
    public void A_turn_left_to_run_out_is_played_by_the_master_after_fifteen_seconds()
    {
        var clients = StartPrivateMatch(_net, 2);
        var (master, idle) = (clients[0], clients[1]);
        idle.PlaysOwnSeat = false;
        _net.PumpUntil(() => master.Get(() => master.Game.currentTurnId) == idle.LocalSeat, "the idle seat's turn");
        // Taken from the master's clock and later compared only with a roll seen on the master,
        // because each client keeps its own game time.
        var turnStart = master.Time;
        var rolls = new List<(OnlineClient Device, int Seat, double At, bool RoomsRoll)>();
        // The comparison with the room's latest roll has to happen inside the handler; by the time
        // of the assertions, later rolls may have been added.
        foreach (var c in clients) c.Game.DiceRolled += (seat, roll) => rolls.Add((c, seat, c.Time, c.Room.RoomService!.CurrentRoom!.Dice!.Rolls[^1] == roll));

        _net.PumpUntil(() => clients.All(c => rolls.Any(r => r.Device == c && r.Seat == idle.LocalSeat)), "the master's roll for the idle seat on both devices");

        var onMaster = rolls.First(r => r.Device == master && r.Seat == idle.LocalSeat);
        Assert.True(onMaster.At - turnStart >= GameManager.TIMER_EACH_ROUND, $"rolled {onMaster.At - turnStart:F1} s into the turn");
        // The master's roll for the seat is the room's, like every roll.
        Assert.All(rolls.Where(r => r.Seat == idle.LocalSeat), r => Assert.True(r.RoomsRoll));
        Assert.Contains("You timed out.", idle.Toasts);
        Assert.Contains("guest1 timed out.", master.Toasts);
    }

    [Fact]
    public void Chat_lines_and_emoji_show_beside_the_sender_on_every_device_for_five_seconds()
    {
        var clients = StartPrivateMatch(_net, 2);
        foreach (var c in clients) c.PlaysOwnSeat = false;
        var sender = clients[1];
        sender.Do(() => sender.Chat.OnSelectedPresetChat(2));
        sender.Do(() => sender.Chat.OnSelectedEmoji(3));

        // Looked up from the same preset index the sender chose, 2, so the expectation follows the
        // table if its wording changes.
        var line = LocalizationTable.BuiltinGameTexts.Find(ChatController.PRESET_LINES[2].ToString(), LanguageCode.en);
        _net.PumpUntil(() => clients.All(c => PanelOf(c, sender.LocalSeat) is { chatLabel: var l, EmojiShown: 3 } && l == line), "line and emoji everywhere");
        var shownAt = clients[0].Time;

        // Stops half a second short of the limit, because the bubbles appeared slightly before the
        // pump noticed them on all devices.
        _net.Run(ProfileController.BUBBLE_TIME - 0.5f);
        Assert.All(clients, c => Assert.Equal(line, PanelOf(c, sender.LocalSeat)!.chatLabel));
        _net.PumpUntil(() => clients.All(c => PanelOf(c, sender.LocalSeat) is { chatLabel: null, EmojiShown: -1 }), "both hidden again");
        Assert.InRange(clients[0].Time - shownAt, ProfileController.BUBBLE_TIME - 0.5, ProfileController.BUBBLE_TIME + 1);
    }

    [Fact]
    public void Plays_and_chat_for_a_seat_from_a_member_who_does_not_hold_it_are_dropped()
    {
        // Three players are needed for a member who is neither the master nor the holder of the
        // seat being faked.
        var clients = StartPrivateMatch(_net, 3);
        foreach (var c in clients) c.PlaysOwnSeat = false;
        var (master, holder, impostor) = (clients[0], clients[1], clients[2]);
        _net.PumpUntil(() => master.Get(() => master.Game.currentTurnId) == 0, "seat 0's turn");

        // Neither the master nor seat 0: a roll, a pawn and a chat line in seat 0's name go nowhere.
        impostor.Do(() =>
        {
            impostor.Room.OnRollDice(6, false, false, 0);
            impostor.Room.OnPlayPawn(0);
            impostor.Room.OnSelectedPresetChat(holder.LocalSeat, 1);
        });
        // A dropped message gives nothing to wait for, so time is simply allowed to pass. It must
        // stay well below the turn timer, or the master would roll for seat 0 and rolledThisRound
        // would be true legitimately.
        _net.Run(2f);
        Assert.All(clients, c => c.Do(() =>
        {
            Assert.False(c.Game.rolledThisRound);
            Assert.Null(PanelOf(c, holder.LocalSeat)!.chatLabel);
        }));

        // The seat's own device may roll for it.
        master.Do(() => master.Game.OnRollTheDice());
        // Either sign will do, since a roll that leaves no pawn to move can pass the turn on
        // before the condition is next checked.
        _net.PumpUntil(() => clients.All(c => c.Get(() => c.Game.rolledThisRound || c.Game.currentTurnId != 0)), "seat 0's own roll everywhere");
    }

    [Fact]
    public void A_device_that_missed_a_turn_change_takes_the_turn_from_a_roll_for_another_seat()
    {
        // Slower game time keeps the turn timer from running out during the steps below: 15 game
        // seconds last at least 3.75 real seconds here, against 0.25 at the default speed.
        _net.Speed = 4f;
        var clients = StartPrivateMatch(_net, 3);
        var (host, roller, behind) = (clients[0], clients[1], clients[2]);
        // Only the host's driver plays, so the match moves past seat 0 and then rests on seat 1.
        foreach (var c in clients) c.PlaysOwnSeat = c == host;
        _net.PumpUntil(() => clients.All(c => c.Get(() => c.Game.currentTurnId == 1 && !c.Game.rolledThisRound)), "seat 1's turn everywhere");
        host.PlaysOwnSeat = false;

        // This device falls back to seat 0's turn, as if it had not seen the turn pass on.
        behind.Do(() =>
        {
            // Two switches among three seats lead from 1 through 2 to 0, on this device alone; the
            // others stay on seat 1.
            behind.Game.SwitchTurn();
            behind.Game.SwitchTurn();
            Assert.Equal(0, behind.Game.currentTurnId);
        });
        var rolledOnBehind = new List<int>();
        behind.Game.DiceRolled += (seat, _) => rolledOnBehind.Add(seat);
        roller.Do(roller.Game.OnRollTheDice);

        _net.PumpUntil(() => rolledOnBehind.Count > 0, "the roll applied on the device that was behind");
        // A single entry for seat 1 shows that the roll was applied once and credited to its
        // sender, not to the seat this device believed was playing.
        Assert.Equal([1], rolledOnBehind);
        foreach (var c in clients) c.PlaysOwnSeat = true;
        _net.AssertInStep(host, behind);
    }

    [Fact]
    public void A_roll_that_arrives_after_its_turn_was_played_by_the_master_is_refused_on_every_device()
    {
        _net.Speed = 4f;
        var clients = StartPrivateMatch(_net, 3);
        var (late, next) = (clients[1], clients[2]);
        late.PlaysOwnSeat = false;
        next.PlaysOwnSeat = false;

        // Seat 1's own roll leaves as soon as its turn has been played for it and seat 2's has begun there.
        var sent = false;
        // Runs during the late device's own tick, at its first start of seat 2's turn; the flag
        // stops it sending again when that turn comes round.
        late.Game.TurnStarted += seat =>
        {
            if (sent || seat != 2) return;
            sent = true;
            late.Room.OnRollDice(5, false, false, late.LocalSeat);
        };
        // The rolls each device applies from its own start of seat 2's turn on.
        var rolledAfter = clients.ToDictionary(c => c, _ => (List<int>?)null);
        // A list stays null until its device starts seat 2's turn, so earlier rolls are discarded,
        // and later turns of seat 2 keep the list already there.
        foreach (var c in clients)
        {
            c.Game.TurnStarted += seat => { if (seat == 2) rolledAfter[c] ??= []; };
            c.Game.DiceRolled += (seat, _) => rolledAfter[c]?.Add(seat);
        }
        _net.PumpUntil(() => sent && clients.All(c => rolledAfter[c] is { Count: > 0 }), "seat 2's turn played after the late roll");

        // Had a device accepted the late roll, its first entry would be 1.
        Assert.All(clients, c => Assert.Equal(2, rolledAfter[c]![0]));
        foreach (var c in clients) c.PlaysOwnSeat = true;
        _net.AssertInStep(clients[0], late);
    }

    /// <summary>
    /// Null while the seat has no profile panel; the property patterns used in the pump conditions
    /// then simply fail to match and the wait goes on.
    /// </summary>
    private static ProfileController? PanelOf(OnlineClient client, int seat) => client.Get(() => client.Game.players[seat].profileController);
}
