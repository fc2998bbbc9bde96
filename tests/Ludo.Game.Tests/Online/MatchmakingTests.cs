/*
 * Follows players from choosing a bet to sitting in a match, over random rooms, private rooms
 * joined by code, and members who leave, drop out or go to the background. Each test gets its own
 * harness and server connection, creates devices through JoinRandom, CreatePrivate or JoinPrivate,
 * and pumps the shared clock until the devices reach the wanted state. Game objects are reached
 * inside Do and Get, and seats are compared both as a device knows its own and as others see it
 * published. Where seat order matters, a joiner is awaited before the next one starts.
 */
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using GameManager = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Online;

/// <summary>Random rooms, private rooms by code, and how a room turns into a match on every device.</summary>
public sealed class MatchmakingTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync before the test body runs. The test framework makes a new instance
    /// of the class for each test, so no room or client carries over.
    /// </summary>
    private OnlineHarness _net = null!;

    public async Task InitializeAsync() => _net = await OnlineHarness.StartAsync();

    public async Task DisposeAsync() => await _net.DisposeAsync();

    [Fact]
    public void A_random_room_of_four_starts_when_the_fourth_joins_with_seats_in_join_order()
    {
        // Slower game time, so that joining on a loaded machine stays well inside the 20-second fallback.
        _net.Speed = 10f;
        // JoinRandom returns only when its device has a seat, and ToList runs the joins one by
        // one, which is what makes p1 to p4 take seats 0 to 3.
        var clients = Enumerable.Range(1, 4).Select(i => JoinRandom($"p{i}")).ToList();

        _net.PumpUntil(() => clients.All(c => c.InMatch), "four devices in the match");

        Assert.Equal([0, 1, 2, 3], clients.Select(c => c.LocalSeat));
        foreach (var c in clients)
            c.Do(() =>
            {
                Assert.Equal(4, c.Game.NumberOfPlayers);
                Assert.All(c.Game.players, p => Assert.False(p.IsDisconnected));
                Assert.Equal(["p1", "p2", "p3", "p4"], c.Game.players.Select(p => p.Name));
                // Started by the fourth join: the 20-second fallback's bots never came. (Game time runs faster than
                // the clock in this harness, so on a loaded machine the fallback's moment may pass while they join.)
                Assert.All(c.Game.players, p => Assert.False(p.IsAI));
            });
    }

    [Fact]
    public void A_lone_random_player_gets_three_bots_after_twenty_seconds()
    {
        var alone = _net.Client("solo", PlayModes.OnlineRandom);
        // Taken before the search begins, so the measured wait covers the whole of the start
        // timer.
        var searchStart = alone.Time;
        alone.Do(alone.Game.SelectedBet);
        _net.PumpUntil(() => alone.Get(() => alone.Room.IsMasterClient()), "the lone player's room");
        Assert.True(alone.Get(() => alone.Game.autoStartGameRoutine));

        // The start timer ends on the tick at twenty seconds of game time, when the master fills the seats.
        _net.PumpUntil(() => !alone.Get(() => alone.Game.autoStartGameRoutine), "the start timer's last tick");
        // Time moves in frames, so the timer can end a little late but not early; two of the
        // longest frames are allowed for that.
        Assert.InRange(alone.Time - searchStart, GameManager.RANDOM_MATCH_WAIT, GameManager.RANDOM_MATCH_WAIT + 2 * OnlineHarness.MAX_FRAME);

        _net.PumpUntil(() => alone.InMatch, "the match with bots");

        alone.Do(() =>
        {
            var game = alone.Game;
            Assert.Equal(4, game.NumberOfPlayers);
            Assert.Equal(0, alone.LocalSeat);
            foreach (var bot in game.players.Skip(1))
            {
                // A bot seat counts as disconnected as well as AI: no device stands behind it, yet
                // it has a filled-in profile.
                Assert.True(bot.IsDisconnected && bot.IsAI && bot.IsProfileSet, $"seat {bot.id} is a bot seat");
                Assert.NotEqual("", bot.Name);
                Assert.Equal("", bot.PlayfabID);
            }
        });
    }

    /// <summary>
    /// Covers the middle case of the fallback: a lone player gets bots, four start at once, but two
    /// or three play among themselves with NumberOfPlayers cut down to those present.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_or_three_random_players_start_a_smaller_match_without_bots_after_twenty_seconds(int count)
    {
        // Game time as real time while they join, so the 20-second fallback cannot pass before the last one is in on a
        // loaded machine (the match would start without it); then fast again.
        _net.Speed = 1f;
        var clients = Enumerable.Range(1, count).Select(i => JoinRandom($"p{i}")).ToList();
        _net.Speed = 60f;

        _net.PumpUntil(() => clients.All(c => c.InMatch), $"a match of {count}");

        foreach (var c in clients)
            c.Do(() =>
            {
                Assert.Equal(count, c.Game.NumberOfPlayers);
                // Looks only at the seats in play, since the player list can be longer than the
                // match.
                Assert.All(c.Game.players.Take(count), p => Assert.False(p.IsDisconnected));
            });
        // Shows that the match waited for the fallback and did not start as soon as the last
        // player joined.
        Assert.True(clients[0].Time >= GameManager.RANDOM_MATCH_WAIT);
    }

    [Fact]
    public void A_private_room_is_created_under_a_four_digit_code_and_joined_by_it()
    {
        var host = CreatePrivate("host", players: 3);
        var code = host.Get(() => host.Game.RoomCode);
        // Both bounds are included, so the code has four digits and no leading zero; its text form
        // is the room's name, which is what joiners look up.
        Assert.InRange(code, 1000, 9998);
        Assert.Equal(code.ToString(), host.Get(() => host.Room.GetRoomName()));

        var second = JoinPrivate("second", code.ToString());
        // The second is seated before the third starts joining, so their seats cannot swap. The
        // third needs no such wait, being the last one.
        _net.PumpUntil(() => second.LocalSeat == 1, "second seated");
        var third = JoinPrivate("third", code.ToString());
        _net.PumpUntil(() => host.InMatch && second.InMatch && third.InMatch, "the private match");

        Assert.Equal([0, 1, 2], new[] { host, second, third }.Select(c => c.LocalSeat));
        Assert.Equal(3, second.Get(() => second.Game.NumberOfPlayers));
        Assert.Equal("JOINED: 3/3", third.Get(() => third.Room.JoinedPlayersText));
    }

    /// <summary>
    /// Pairs of a typed code and the alert it must bring up.
    /// </summary>
    public static TheoryData<string, string> RefusedCodes => new()
    {
        { "", "Room can't be empty." },
        { "12", "Room code has to have 4 digits." },
    };

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void An_empty_or_short_code_is_refused_before_connecting(string code, string body)
    {
        var joiner = _net.Client("joiner", PlayModes.OnlinePrivate);
        // JoinARoom alone has to refuse the code, so SelectedBet is not called here.
        joiner.Do(() =>
        {
            joiner.Game.roomCodeIF!.Text = code;
            joiner.Game.JoinARoom();
        });
        // Lets half a second of game time pass before looking, so that a connection attempt would
        // have had time to begin.
        _net.Run(0.5f);

        Assert.Equal(body, joiner.DialogBody);
        Assert.False(joiner.Get(() => joiner.Room.RoomService!.IsConnected));
    }

    [Fact]
    public void An_unknown_code_and_a_full_room_are_refused_with_their_alerts()
    {
        // The harness is new and no room has been created yet, so this code matches nothing.
        var unknown = JoinPrivate("stray", "4321");
        _net.PumpUntil(() => unknown.DialogBody is not null, "the unknown-code alert");
        Assert.Equal(unknown.Get(() => Zorvik.Game.GetLocTxt(LKeys.INVALIDROOMCODE)), unknown.DialogBody);

        var host = CreatePrivate("host", players: 2);
        var code = host.Get(() => host.Game.RoomCode).ToString();
        var guest = JoinPrivate("guest", code);
        _net.PumpUntil(() => host.InMatch && guest.InMatch, "the two-seat match");

        var late = JoinPrivate("late", code);
        _net.PumpUntil(() => late.DialogBody is not null, "the full-room alert");
        // The room closes when the match starts, so a late joiner meets a closed room or a full one.
        Assert.Contains(late.DialogBody, new[]
        {
            late.Get(() => Zorvik.Game.GetLocTxt(LKeys.ROOMISFULL)) + ".",
            late.Get(() => Zorvik.Game.GetLocTxt(LKeys.INVALIDROOMCODE)),
        });
    }

    [Fact]
    public void A_member_who_leaves_for_good_before_the_start_moves_later_seats_down()
    {
        var host = CreatePrivate("host", players: 4);
        var code = host.Get(() => host.Game.RoomCode).ToString();
        var one = JoinPrivate("one", code);
        _net.PumpUntil(() => one.LocalSeat == 1, "one seated");
        var two = JoinPrivate("two", code);
        _net.PumpUntil(() => two.LocalSeat == 2 && host.Get(() => host.Room.JoinedPlayersText) == "JOINED: 3/4", "two seated");

        // The room manager's own Disconnect gives up the seat for good, in contrast to dropping
        // the connection of the room service, which leaves the member listed as inactive.
        one.Do(one.Room.Disconnect);
        _net.PumpUntil(() => two.LocalSeat == 1, "two renumbered");
        // A device knows its new seat before the others do. The next player joins only after the
        // host also sees two at seat 1, so nobody is seated by the old number.
        _net.PumpUntil(() => host.Get(() => PublishedSeat(host, two)) == 1, "two's new seat published");

        // With host at 0 and two moved from 2 to 1, the newcomers take 2 and 3, and the names on
        // the host follow the same order.
        var three = JoinPrivate("three", code);
        _net.PumpUntil(() => three.LocalSeat == 2, "three seated after the gap closed");
        var four = JoinPrivate("four", code);
        _net.PumpUntil(() => new[] { host, two, three, four }.All(c => c.InMatch), "the match of four");

        Assert.Equal([0, 1, 2, 3], new[] { host, two, three, four }.Select(c => c.LocalSeat));
        host.Do(() => Assert.Equal(["host", "two", "three", "four"], host.Game.players.Select(p => p.Name)));
    }

    [Fact]
    public void A_member_gone_inactive_before_the_start_keeps_its_seat_as_a_bot_seat()
    {
        var host = CreatePrivate("host", players: 3);
        var code = host.Get(() => host.Game.RoomCode).ToString();
        var dropped = JoinPrivate("dropped", code);
        // Waits for the seat to be published to the host as well, because the host must still know
        // it once the member is gone.
        _net.PumpUntil(() => dropped.LocalSeat == 1 && host.Get(() => PublishedSeat(host, dropped)) == 1, "dropped seated");
        // The connection is lost without leaving: the member stays listed as inactive.
        dropped.Do(() => dropped.Room.RoomService!.Disconnect());
        _net.PumpUntil(() => host.Get(() => host.Room.InactivePlayerCount()) == 1, "the member inactive");
        // Stops the device's loop so that it cannot reconnect and claim its seat back before the
        // match starts.
        dropped.Paused = true;

        // The inactive member still fills one of the three places, so this join completes the room
        // and the newcomer gets seat 2, not the dropped member's seat 1.
        var third = JoinPrivate("third", code);
        _net.PumpUntil(() => host.InMatch && third.InMatch, "the match without the dropped member");

        host.Do(() =>
        {
            var seat = host.Game.players[1];
            Assert.Equal("dropped", seat.Name);
            Assert.True(seat.IsDisconnected && seat.IsAI);
        });
        Assert.Equal(2, third.LocalSeat);
    }

    [Fact]
    public void A_joiner_whose_master_is_in_the_background_takes_over_and_starts_the_match_for_both()
    {
        var host = CreatePrivate("host", players: 2);
        var code = host.Get(() => host.Game.RoomCode).ToString();
        _net.Run(1.5f);
        // Stands for the system sending the app to the background: the host remains a member of
        // the room but is marked as away.
        host.Do(() => host.Game.OnApplicationPause(true));
        // The mark has to be in the room's properties before the guest joins, as the guest can
        // learn of the host's absence only from there.
        _net.PumpUntil(() => host.Get(() => host.Room.GetCustomProperties(LudoPhotonManager.WENT_TO_BG, host.Room.RoomService!.LocalMember!)) is true,
            "the host marked as in the background");

        var guest = JoinPrivate("guest", code);
        _net.PumpUntil(() => guest.Get(() => guest.Room.IsMasterClient()), "the joiner taking over");
        _net.PumpUntil(() => host.InMatch && guest.InMatch, "the match started on both devices");

        // The new master declared the absent host ready; the guest sees the host's seat as minimised.
        Assert.True(guest.Get(() => guest.Game.players[0].IsMinimized));
        Assert.Equal("host", guest.Get(() => guest.Game.players[0].Name));
    }

    [Fact]
    public void Keys_a_member_wrote_survive_another_writer_replacing_its_table()
    {
        var host = CreatePrivate("host", players: 2);
        var guest = JoinPrivate("guest", host.Get(() => host.Game.RoomCode).ToString());
        _net.PumpUntil(() => host.InMatch && guest.InMatch, "the match");
        // The member number identifies the guest in both devices' lists, whereas the member
        // objects belong to each device's own connection.
        var guestNumber = guest.Get(() => guest.Room.RoomService!.LocalMember!.Number);

        // The master replaces the guest's table with one that lacks the guest's own keys, as a crossing write would.
        host.Do(() =>
        {
            var member = host.Room.RoomService!.Members.Single(m => m.Number == guestNumber);
            host.Room.RoomService.SetProperties(member, new Dictionary<string, byte[]> { [LudoPhotonManager.ALREADY_SEATED] = Compression.Zip(true) });
        });

        // The master's table did not contain this key, so its return shows that the guest noticed
        // the loss and wrote its keys again.
        _net.PumpUntil(() => host.Get(() => host.Room.RoomService!.Members.Single(m => m.Number == guestNumber).Properties.ContainsKey(LudoPhotonManager.LOAD_PROFILE)),
            "the guest's keys back on the master");
        host.Do(() =>
        {
            var member = host.Room.RoomService!.Members.Single(m => m.Number == guestNumber);
            // The seat and the name must come back with their old values: 1 for the first joiner,
            // and the name it joined under.
            Assert.Equal(1, host.Room.GetCustomProperties(LudoPhotonManager.PLAYER_ID, member));
            Assert.Equal("guest", host.Room.GetCustomProperties(LudoPhotonManager.PLAYER_NAME, member));
        });
    }

    /// <summary>
    /// Gives the member's seat as the viewer sees it in the room's properties, which can lag behind
    /// the member's LocalSeat. The result is null while the viewer does not list the member or no
    /// seat is published. The viewer is read directly, so callers wrap the call in the viewer's
    /// Get.
    /// </summary>
    private static int? PublishedSeat(OnlineClient viewer, OnlineClient member)
    {
        var number = member.Get(() => member.Room.RoomService!.LocalMember?.Number);
        var seen = viewer.Room.RoomService!.Members.FirstOrDefault(m => m.Number == number);
        return seen is null ? null : viewer.Room.GetCustomProperties(LudoPhotonManager.PLAYER_ID, seen) as int?;
    }

    /// <summary>
    /// Waits for a seat as well as for the room, because being in a room does not yet mean that a
    /// seat has been given out.
    /// </summary>
    private OnlineClient JoinRandom(string name)
    {
        var client = _net.Client(name, PlayModes.OnlineRandom);
        client.Do(client.Game.SelectedBet);
        _net.PumpUntil(() => client.Get(() => client.Room.IsInRoom()) && client.LocalSeat >= 0, $"{name} in a room");
        return client;
    }

    /// <summary>
    /// Makes a private room and waits until the host is in it, so its code can be read straight
    /// away. Only 3 and 4 press a size button; for 2 the game's preset size is kept. The size is
    /// chosen before CreateARoom, and SelectedBet comes last to set off the connection.
    /// </summary>
    private OnlineClient CreatePrivate(string name, int players)
    {
        var client = _net.Client(name, PlayModes.OnlinePrivate);
        client.Do(() =>
        {
            if (players == 3) client.Game.On3Player();
            if (players == 4) client.Game.On4Player();
            client.Game.CreateARoom();
            client.Game.SelectedBet();
        });
        _net.PumpUntil(() => client.Get(() => client.Room.IsInRoom()), $"{name}'s room");
        return client;
    }

    /// <summary>
    /// Returns without waiting, unlike the other two helpers, since some callers expect an alert
    /// and not a seat. The caller pumps until the outcome it needs. The code must be in the input
    /// field before JoinARoom reads it.
    /// </summary>
    private OnlineClient JoinPrivate(string name, string code)
    {
        var client = _net.Client(name, PlayModes.OnlinePrivate);
        client.Do(() =>
        {
            client.Game.roomCodeIF!.Text = code;
            client.Game.JoinARoom();
            client.Game.SelectedBet();
        });
        return client;
    }
}
