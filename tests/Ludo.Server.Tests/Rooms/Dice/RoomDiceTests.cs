/*
 * Tests a room's provably fair dice through real client connections: commitment, nonces, rolls,
 * reveal, and who may roll when. RoomOfAsync fills a room so that the client at index i is member
 * i + 1, and SeatedRoomAsync also gives both members a seat and starts the dice. BotMatch keeps a
 * board beside the room and sends the RPCs that play a roll, which the room needs to see before it
 * draws the next. The revealed seed is then checked against the commitment and the rolls the
 * clients received.
 */
using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;

namespace Ludo.Server.Tests.Rooms.Dice;

public class RoomDiceTests
{
    /// <summary>
    /// Connects the clients in parallel but joins them one after another, so that member numbers
    /// follow the array order. After a join it waits until the earlier members have heard of it, so
    /// the room is complete for everyone on return.
    /// </summary>
    private static async Task<RawRoomClient[]> RoomOfAsync(RoomTestServer server, int count)
    {
        var clients = await Task.WhenAll(Enumerable.Range(1, count).Select(i => server.ConnectAsync($"d{i}")));
        await clients[0].CreateAsync("dice", new RoomOptions(count, MemberTtlMs: 30000, EmptyRoomTtlMs: 30000));
        foreach (var c in clients[1..])
        {
            await c.JoinAsync("dice");
            foreach (var earlier in clients.TakeWhile(x => x != c)) await earlier.ExpectAsync<MemberJoinedEvent>();
        }
        return clients;
    }

    /// <summary>
    /// A valid nonce that is easy to tell apart: the byte i repeated to the full length, so
    /// Nonce(2) reads "0202...".
    /// </summary>
    private static string Nonce(int i) => Convert.ToHexStringLower(Enumerable.Repeat((byte)i, FairDice.NONCE_BYTES).ToArray());

    [Fact]
    public async Task The_commitment_comes_before_the_nonces_and_every_roll_checks_out_against_the_revealed_seed()
    {
        await using var server = await RoomTestServer.StartAsync();
        var clients = await RoomOfAsync(server, 3);

        // Before the dice start there is nothing to give a nonce to: the service only takes nonces after it committed.
        await clients[1].SendAsync(new DiceNonceOp(Nonce(9)));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[1].ExpectAsync<ErrorEvent>()).Code);
        await clients[1].SendAsync(new DiceStartOp());
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[1].ExpectAsync<ErrorEvent>(e => e.Op == "diceStart")).Code);

        await clients[0].SendAsync(new DiceStartOp());
        var commits = await Task.WhenAll(clients.Select(c => c.ExpectAsync<DiceCommittedEvent>()));
        // The commitment events compare by value, so one distinct entry means that the members got
        // the same match and commitment.
        Assert.Single(commits.Distinct());
        var (match, commitment) = (commits[0].Match, commits[0].Commitment);
        await clients[0].SendAsync(new DiceNonceOp("xyz"));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await clients[0].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        // Member n gives Nonce(n), sent from the last member to the first. The list must still
        // come back in member order, as checked after the reveal.
        for (var i = clients.Length - 1; i >= 0; i--) await clients[i].SendAsync(new DiceNonceOp(Nonce(i + 1)));
        // Member 3 has already given a nonce, so a second one is refused.
        await clients[2].SendAsync(new DiceNonceOp(Nonce(7)));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[2].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        // Every member hears of each nonce taken (not its value), so the master can wait for all before the first roll.
        var taken = new List<int>();
        // The nonces travel on separate connections and may be taken in any order, so the member
        // numbers are sorted before comparing.
        for (var i = 0; i < 3; i++) taken.Add((await clients[0].ExpectAsync<DiceNonceTakenEvent>()).Member);
        Assert.Equal([1, 2, 3], taken.Order());

        // The master asks for each roll once the one before is played; an older k is already drawn (ignored), a later
        // one is refused.
        var nonces = new DiceNoncesEvent[3];
        var rolls = clients.Select(_ => new List<int>()).ToArray();
        var bots = new BotMatch(3);
        for (var k = 0; k < 40; k++)
        {
            await clients[0].SendAsync(new DiceRollOp(k));
            // Roll 1 is long drawn. An answer with K = 1 would break the check on K in the next
            // pass.
            if (k == 3) await clients[0].SendAsync(new DiceRollOp(1));
            for (var i = 0; i < 3; i++)
            {
                // The nonces are announced once, with roll 0, and are kept here for the check at
                // the end.
                if (k == 0) nonces[i] = await clients[i].ExpectAsync<DiceNoncesEvent>();
                var rolled = await clients[i].ExpectAsync<DiceRolledEvent>();
                Assert.Equal((match, k, 1), (rolled.Match, rolled.K, rolled.By));
                rolls[i].Add(rolled.Value);
            }
            // Plays the roll in the room and on the board. Without this the room would refuse roll
            // k + 1.
            await bots.PlayAsync(clients[0], rolls[0][k]);
        }
        // Rolls 0 to 39 are drawn, so 40 is next and 42 skips ahead. The asker is not the master,
        // yet the refusal is about the argument.
        await clients[1].SendAsync(new DiceRollOp(42));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await clients[1].ExpectAsync<ErrorEvent>(e => e.Op == "diceRoll")).Code);
        await clients[0].SendAsync(new DiceEndOp());
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal([1, 2, 3], nonces[i].Nonces.Select(n => n.Member));
            Assert.Equal(rolls[0], rolls[i]);
            var revealed = await clients[i].ExpectAsync<DiceRevealedEvent>();
            // Verify returns null when the seed matches the commitment and the rolls recompute
            // from seed, match and nonces.
            Assert.Null(FairDice.Verify(commitment, Convert.FromHexString(revealed.Seed), match,
                nonces[i].Nonces.Select(n => Convert.FromHexString(n.Nonce)).ToList(), rolls[i]));
        }
        await clients[2].SendAsync(new DiceNonceOp(Nonce(8)));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[2].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        // 40 would have been the next roll, so the refusal comes from the dice having ended and
        // not from the number.
        await clients[0].SendAsync(new DiceRollOp(40));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[0].ExpectAsync<ErrorEvent>(e => e.Op == "diceRoll")).Code);
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task A_member_who_rejoins_mid_match_gets_the_dice_so_far_and_a_new_match_reveals_the_old_seed()
    {
        await using var server = await RoomTestServer.StartAsync();
        // The switch only names the awaited array, so that it can be split into two variables in
        // one statement.
        var (a, b) = await RoomOfAsync(server, 2) switch { var x => (x[0], x[1]) };
        await a.SendAsync(new DiceStartOp());
        var commit = await b.ExpectAsync<DiceCommittedEvent>();
        await b.SendAsync(new DiceNonceOp(Nonce(2)));
        // Roll 0 fixes the nonces, and b's nonce comes on another connection than a's roll.
        // Waiting here keeps the roll from overtaking it.
        await a.ExpectAsync<DiceNonceTakenEvent>();
        var bots = new BotMatch(2);
        for (var k = 0; k < 5; k++)
        {
            await a.SendAsync(new DiceRollOp(k));
            await bots.PlayAsync(a, (await a.ExpectAsync<DiceRolledEvent>(r => r.K == k)).Value);
        }

        b.Drop();
        await a.ExpectAsync<MemberLeftEvent>();
        // The same user id as the dropped client, within the 30 second member TTL, so the rejoin
        // finds member 2 again.
        await using var back = await server.ConnectAsync("d2");
        await back.SendAsync(new RejoinOp("dice"));
        var dice = (await back.ExpectAsync<JoinedEvent>()).Room.Dice!;
        // The seed must stay null in the snapshot while the match is running, or the coming rolls
        // could be computed.
        Assert.Equal((commit.Match, commit.Commitment, null), (dice.Match, dice.Commitment, dice.Seed));
        // Only member 2 gave a nonce. The master gave none, and the rolls went ahead without it.
        Assert.Equal([new DiceNonce(2, Nonce(2))], dice.Nonces);
        Assert.Equal(5, dice.Rolls.Count);

        // Starting again without a diceEnd closes the running match: its seed is revealed and a
        // new match gets its own commitment.
        await a.SendAsync(new DiceStartOp());
        var revealed = await back.ExpectAsync<DiceRevealedEvent>();
        var next = await back.ExpectAsync<DiceCommittedEvent>();
        Assert.Equal(commit.Match, revealed.Match);
        Assert.NotEqual(commit.Match, next.Match);
        Assert.Null(FairDice.Verify(dice.Commitment, Convert.FromHexString(revealed.Seed), dice.Match, [Convert.FromHexString(Nonce(2))], dice.Rolls));
        await a.DisposeAsync();
    }

    // Asks for roll k where the room must refuse it: the answer is the refusal, and no roll is drawn before it.
    private static async Task<string> RefusedRollAsync(RawRoomClient asker, int k)
    {
        await asker.SendAsync(new DiceRollOp(k));
        // Takes a refusal or a roll, whichever comes first, so a roll drawn by mistake fails the
        // type check below. The asker must have read its earlier rolls before this call, or an old
        // one would be taken for the answer.
        var answer = await asker.ExpectAsync<ServerMessage>(m => m is ErrorEvent { Op: "diceRoll" } or DiceRolledEvent);
        var refusal = Assert.IsType<ErrorEvent>(answer);
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, refusal.Code);
        return refusal.Message;
    }

    /// <summary>
    /// A room of two where member seat + 1 holds that seat through its "PlayerID" property, with
    /// the dice started and no nonces given. Callers can therefore use a seat number as an index
    /// into the returned devices.
    /// </summary>
    private static async Task<RawRoomClient[]> SeatedRoomAsync(RoomTestServer server)
    {
        var devices = await RoomOfAsync(server, 2);
        for (var seat = 0; seat < 2; seat++)
            await devices[seat].SendAsync(new SetPropsOp(seat + 1, new Dictionary<string, byte[]> { ["PlayerID"] = GameSeat.Property(seat) }));
        // Member 2 sets its seat on its own connection, so the master waits to hear of it before
        // starting the dice.
        await devices[0].ExpectAsync<PropsChangedEvent>(e => e.Member == 2);
        await devices[0].SendAsync(new DiceStartOp());
        foreach (var d in devices) await d.ExpectAsync<DiceCommittedEvent>();
        return devices;
    }

    [Fact]
    public async Task Nobody_learns_a_roll_before_its_turn_the_next_is_drawn_for_the_turn_s_seat_once_the_roll_before_is_played()
    {
        // The limits on operations are raised because the test plays turns without a pause.
        await using var server = await RoomTestServer.StartAsync(o => (o.OperationsPerSecond, o.OperationsBurst) = (100000, 100000));
        var devices = await SeatedRoomAsync(server);
        var (master, guest) = (devices[0], devices[1]);
        var bots = new BotMatch(2);

        // Seat 1's device may not roll in seat 0's turn.
        Assert.Equal("it is seat 0's turn", await RefusedRollAsync(guest, 0));

        // Each turn's own device rolls; while a roll waits to be played, or to be moved, nobody may draw the next, not
        // even the master.
        var choiceSeen = false;
        // Plays turns until a roll leaves a choice of pawn, since only then is there a gap between
        // "RollDice" and "PlayPawn" to test.
        for (var k = 0; !choiceSeen; k++)
        {
            Assert.True(k < 1000, "no roll left a choice");
            var roller = devices[bots.Turn];
            await roller.SendAsync(new DiceRollOp(k));
            int roll = 0;
            foreach (var d in devices)
            {
                var rolled = await d.ExpectAsync<DiceRolledEvent>();
                // The roll carries the member who asked for it: 1 for the master in seat 0, 2 for
                // the guest in seat 1.
                Assert.Equal((k, roller == master ? 1 : 2), (rolled.K, rolled.By));
                roll = rolled.Value;
            }
            if (k == 0) Assert.Equal("roll 0 is drawn and not yet played", await RefusedRollAsync(roller, 1));
            // Has to be asked before RollAsync, which may move the board on to another turn.
            choiceSeen = bots.Chooses(roll);
            // Sends only "RollDice". PlayAsync would send the "PlayPawn" as well and close the gap
            // that the refusals below need.
            await bots.RollAsync(master, roll);
            if (!choiceSeen) continue;
            Assert.Equal($"roll {k} is still to be moved", await RefusedRollAsync(master, k + 1));
            Assert.Equal($"roll {k} is still to be moved", await RefusedRollAsync(roller, k + 1));
            await bots.MoveAsync(master);

            // Played: the turn's seat rolls the next.
            await devices[bots.Turn].SendAsync(new DiceRollOp(k + 1));
            foreach (var d in devices)
            {
                var next = await d.ExpectAsync<DiceRolledEvent>();
                Assert.Equal((k + 1, bots.Turn + 1), (next.K, next.By));
            }
        }
        foreach (var d in devices) await d.DisposeAsync();
    }

    [Fact]
    public async Task The_room_reveals_the_seed_when_the_match_it_follows_is_over_though_its_master_left()
    {
        await using var server = await RoomTestServer.StartAsync(o => (o.OperationsPerSecond, o.OperationsBurst) = (100000, 100000));
        var devices = await SeatedRoomAsync(server);
        var bots = new BotMatch(2);
        var master = devices[0];
        var rolls = new List<int>();
        // The master asks for the roll in both seats' turns, which the room allows it; a member
        // who is not master is held to its own seat's turn.
        for (var k = 0; !bots.IsOver; k++)
        {
            if (k == 10)
            {
                // The master leaves mid-match; the other device plays on as the new master, and never ends the dice.
                master.Drop();
                master = devices[1];
                await master.ExpectAsync<MasterChangedEvent>();
            }
            await master.SendAsync(new DiceRollOp(k));
            // Filtering on K matters after the handover: the second device has not yet read rolls
            // 0 to 9.
            rolls.Add((await master.ExpectAsync<DiceRolledEvent>(r => r.K == k)).Value);
            await bots.PlayAsync(master, rolls[^1]);
        }
        // Nobody sent a diceEnd. The room follows the match through the RPCs and reveals the seed
        // by itself.
        var revealed = await master.ExpectAsync<DiceRevealedEvent>();

        // The device that left comes back to a match it can check.
        await using var back = await server.ConnectAsync("d1");
        await back.SendAsync(new RejoinOp("dice"));
        var dice = (await back.ExpectAsync<JoinedEvent>()).Room.Dice!;
        Assert.Equal(revealed.Match, dice.Match);
        Assert.Equal(revealed.Seed, dice.Seed);
        Assert.Equal(rolls, dice.Rolls);
        // No member gave a nonce in this test, so the rolls rest on the seed, the match and the
        // roll number alone.
        Assert.Null(FairDice.Verify(dice.Commitment, Convert.FromHexString(revealed.Seed), dice.Match,
            dice.Nonces!.Select(n => Convert.FromHexString(n.Nonce)).ToList(), rolls));
        // The match is already over and revealed, so even the master can no longer end it.
        await master.SendAsync(new DiceEndOp());
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await master.ExpectAsync<ErrorEvent>(e => e.Op == "diceEnd")).Code);
        foreach (var d in devices) await d.DisposeAsync();
    }

    [Fact]
    public async Task A_stopping_server_reveals_a_running_match_s_seed_before_it_asks_everyone_to_reconnect()
    {
        // Not an "await using", because the test itself stops the server below and watches what
        // the clients receive meanwhile.
        var server = await RoomTestServer.StartAsync();
        var clients = await RoomOfAsync(server, 2);
        await using var lobby = await server.ConnectAsync("lobby");
        await clients[0].SendAsync(new DiceStartOp());
        var commit = await clients[1].ExpectAsync<DiceCommittedEvent>();

        // Started but not awaited yet: the reveal and the close must be read while the server is
        // stopping.
        var stopping = server.DisposeAsync().AsTask();
        foreach (var member in clients)
        {
            var revealed = await member.ExpectAsync<DiceRevealedEvent>();
            // No roll was drawn, so the seed is checked directly: its SHA-256 must equal the
            // commitment.
            Assert.Equal(commit.Commitment, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Convert.FromHexString(revealed.Seed))));
        }
        // The lobby client is in no room and gets no reveal, but it is closed with the same code
        // as the members.
        foreach (var client in clients.Append(lobby))
            Assert.Equal(CloseReason.RECONNECT_ELSEWHERE, (int?)(await client.ClosedAsync()).Status);
        await stopping;
    }
}
