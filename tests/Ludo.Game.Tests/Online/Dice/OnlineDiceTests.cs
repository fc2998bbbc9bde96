using Zorvik.Ludo;

namespace Ludo.Game.Tests.Online.Dice;

/// <summary>Online rolls come from the room: a complete match checks out on every device, and a made-up value is dropped everywhere.</summary>
public sealed class OnlineDiceTests : IAsyncLifetime
{
    private OnlineHarness _net = null!;

    public async Task InitializeAsync() => _net = await OnlineHarness.StartAsync();

    public async Task DisposeAsync() => await _net.DisposeAsync();

    [Fact]
    public void Every_roll_of_a_four_device_match_is_the_rooms_and_every_device_verifies_them_after_the_match()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 4);
        var applied = clients.ToDictionary(c => c, _ => new List<int>());
        var checkedDice = 0;
        foreach (var c in clients)
        {
            c.Game.DiceRolled += (_, roll) => applied[c].Add(roll);
            c.Room.DiceChecked += _ => checkedDice++;
        }

        // The room reveals the seed as the last play reaches it, so the dice are checked before the match is over on the devices.
        _net.PumpUntil(() => checkedDice == clients.Count && clients.All(c => c.Get(() => c.Game.currentGameState == GameManager.GameState.PostGame)),
            "the dice checked and the match over on every device", realSeconds: 180);

        var reference = clients[0].Room.MatchDice!;
        Assert.True(reference.Rolls.Count > 30, $"only {reference.Rolls.Count} rolls");
        foreach (var c in clients)
        {
            var dice = c.Get(() => c.Room.MatchDice!);
            Assert.True(dice.Verified, dice.Problem());
            Assert.Equal(reference.Rolls, dice.Rolls);
            Assert.Equal(4, dice.Nonces!.Count);
            // Each applied roll is the room's roll of that index (the room may have drawn one more that no turn played).
            Assert.Equal(dice.Rolls.Take(applied[c].Count), applied[c]);
            Assert.Contains("Dice verified", dice.ToText());
            // The match's replay carries the record, completed with the seed the room revealed after the match.
            var kept = c.Get(() => ReplayStore.For(c.Game.Context).LoadAll()).Single().Dice!;
            Assert.Equal((dice.Match, dice.Commitment, dice.Seed), (kept.Match, kept.Commitment, kept.Seed));
            Assert.Equal(dice.Rolls, kept.Rolls);
            Assert.Equal(dice.Nonces.Select(n => (n.Member, n.Nonce)), kept.Nonces);
        }
        Assert.Equal(clients[0].Snapshots, clients[3].Snapshots);

        // The rematch rolls on fresh dice, committed during its countdown.
        _net.PumpUntil(() => clients.All(c => c.Get(() => c.Room.MatchDice?.Match) is { } m && m != reference.Match), "the rematch rolling on new dice");
    }

    [Fact]
    public void A_roll_with_a_value_of_the_devices_own_choosing_is_dropped_on_every_device_and_the_boards_stay_alike()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 3);
        foreach (var c in clients) c.PlaysOwnSeat = false;
        var cheat = clients[1];
        _net.PumpUntil(() => clients.All(c => c.Get(() => c.Game.currentTurnId == cheat.LocalSeat && !c.Game.rolledThisRound)), "the cheat's turn everywhere");

        // The seat's own device sends a six it made up before any roll was drawn for the turn.
        cheat.Do(() => cheat.Room.OnRollDice(6, false, false, cheat.LocalSeat));
        _net.Run(2f);
        Assert.All(clients, c => Assert.False(c.Get(() => c.Game.rolledThisRound)));

        // It draws the turn's roll from the room without playing it, and cannot draw another until that one is played:
        // the room refuses, and draws nothing. A value of its own is dropped as before.
        var drawn = cheat.Get(() => cheat.Room.RoomService!.CurrentRoom!.Dice!.Rolls);
        var k = cheat.Get(() => drawn.Count);
        cheat.Do(() => cheat.Room.RoomService!.RequestRoll(k));
        _net.PumpUntil(() => cheat.Get(() => drawn.Count) == k + 1, "the turn's roll drawn");
        var roomRoll = cheat.Get(() => drawn[k]);
        cheat.Do(() => cheat.Room.RoomService!.RequestRoll(k + 1));
        _net.Run(2f);
        Assert.All(clients, c => Assert.Equal(k + 1, c.Get(() => c.Room.RoomService!.CurrentRoom!.Dice!.Rolls.Count)));
        cheat.Do(() => cheat.Room.OnRollDice(roomRoll % 6 + 1, false, false, cheat.LocalSeat));
        _net.Run(2f);
        Assert.All(clients, c => Assert.False(c.Get(() => c.Game.rolledThisRound)));

        // Its roll button plays the turn's roll all the same, and a different value sent after it is dropped too.
        var rolled = clients.ToDictionary(c => c, _ => new List<int>());
        foreach (var c in clients) c.Game.DiceRolled += (seat, roll) => rolled[c].Add(roll);
        cheat.Do(cheat.Game.OnRollTheDice);
        _net.PumpUntil(() => clients.All(c => rolled[c].Count == 1), "the room's roll applied everywhere");
        cheat.Do(() => cheat.Room.OnRollDice(roomRoll % 6 + 1, false, false, cheat.LocalSeat));
        _net.Run(2f);
        Assert.All(clients, c => Assert.Equal([roomRoll], rolled[c]));

        foreach (var c in clients) c.PlaysOwnSeat = true;
        _net.AssertInStep(clients[0], cheat);
        _net.AssertInStep(clients[2], cheat);
    }

    [Fact]
    public void Dice_started_again_in_the_middle_of_a_match_leave_a_warning_on_every_result_screen()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 2);
        var master = clients[0];
        _net.PumpUntil(() => master.Get(() => master.Room.MatchDice?.Rolls.Count ?? 0) >= 3, "a few rolls");
        var first = master.Get(() => master.Room.MatchDice!.Match);

        // A master that dislikes where the match is going throws its dice away and starts new ones.
        master.Do(() =>
        {
            master.Room.RoomService!.EndDice();
            master.Room.RoomService!.StartDice();
        });
        _net.PumpUntil(() => clients.All(c => c.Get(() => c.Game.currentGameState == GameManager.GameState.PostGame
            && c.Room.MatchDice is { Verified: not null } d && d.Match != first)), "the match over on the new dice", realSeconds: 180);

        foreach (var c in clients)
            Assert.Equal("Warning: the dice could not be verified: the dice were started again in the middle of the match",
                c.Get(() => ResultScreenView.DiceText(c.Room.MatchDice)));
    }

    [Fact]
    public void A_device_that_lost_its_connection_mid_match_and_rejoined_still_verifies_every_roll()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 2, new OnlineSettings
        {
            PlayerRejoinTtlMs = 30000,
            EmptyRoomTtlMs = 30000,
            BackgroundKeepAliveSeconds = 1,
            ConfigureRoomService = s => s.PingInterval = TimeSpan.FromMilliseconds(200),
        });
        var (host, guest) = (clients[0], clients[1]);
        var checkedOn = new List<OnlineClient>();
        foreach (var c in clients) c.Room.DiceChecked += _ => checkedOn.Add(c);
        _net.PumpUntil(() => host.Get(() => host.Room.MatchDice?.Rolls.Count ?? 0) >= 4, "a few rolls");

        // The guest's loop stops long enough to lose the connection; the room draws on for the bot in its seat.
        guest.Paused = true;
        _net.PumpUntil(() => host.Get(() => host.Game.players[1] is { IsDisconnected: true, IsAI: true }), "the master playing the lost seat");
        var rollsWhileAway = host.Get(() => host.Room.MatchDice!.Rolls.Count);
        guest.Paused = false;
        _net.PumpUntil(() => guest.Get(() => !guest.Game.GetLocalPlayer()!.IsReconnecting && guest.Room.RoomService!.InRoom), "the guest back");

        _net.PumpUntil(() => checkedOn.Count == 2, "the dice checked on both devices", realSeconds: 180);
        var (onHost, onGuest) = (host.Get(() => host.Room.MatchDice!), guest.Get(() => guest.Room.MatchDice!));
        Assert.True(onGuest.Verified, onGuest.Problem());
        Assert.True(onHost.Verified, onHost.Problem());
        Assert.Equal(onHost.Rolls, onGuest.Rolls);
        Assert.True(onGuest.Rolls.Count > rollsWhileAway);
    }
}
