using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;

namespace Ludo.Server.Tests.Rooms.Dice;

public class RoomDiceTests
{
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
        Assert.Single(commits.Distinct());
        var (match, commitment) = (commits[0].Match, commits[0].Commitment);
        await clients[0].SendAsync(new DiceNonceOp("xyz"));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await clients[0].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        for (var i = clients.Length - 1; i >= 0; i--) await clients[i].SendAsync(new DiceNonceOp(Nonce(i + 1)));
        await clients[2].SendAsync(new DiceNonceOp(Nonce(7)));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[2].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        // Every member hears of each nonce taken (not its value), so the master can wait for all before the first roll.
        var taken = new List<int>();
        for (var i = 0; i < 3; i++) taken.Add((await clients[0].ExpectAsync<DiceNonceTakenEvent>()).Member);
        Assert.Equal([1, 2, 3], taken.Order());

        // Any member may ask for the next roll, once it has seen the one before; an older k is already drawn (ignored),
        // a later one is refused.
        var nonces = new DiceNoncesEvent[3];
        var rolls = clients.Select(_ => new List<int>()).ToArray();
        for (var k = 0; k < 40; k++)
        {
            await clients[k % 3].SendAsync(new DiceRollOp(k));
            if (k == 3) await clients[1].SendAsync(new DiceRollOp(1));
            for (var i = 0; i < 3; i++)
            {
                if (k == 0) nonces[i] = await clients[i].ExpectAsync<DiceNoncesEvent>();
                var rolled = await clients[i].ExpectAsync<DiceRolledEvent>();
                Assert.Equal((match, k, k % 3 + 1), (rolled.Match, rolled.K, rolled.By));
                rolls[i].Add(rolled.Value);
            }
        }
        await clients[1].SendAsync(new DiceRollOp(42));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await clients[1].ExpectAsync<ErrorEvent>(e => e.Op == "diceRoll")).Code);
        await clients[0].SendAsync(new DiceEndOp());
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal([1, 2, 3], nonces[i].Nonces.Select(n => n.Member));
            Assert.Equal(rolls[0], rolls[i]);
            var revealed = await clients[i].ExpectAsync<DiceRevealedEvent>();
            Assert.Null(FairDice.Verify(commitment, Convert.FromHexString(revealed.Seed), match,
                nonces[i].Nonces.Select(n => Convert.FromHexString(n.Nonce)).ToList(), rolls[i]));
        }
        await clients[2].SendAsync(new DiceNonceOp(Nonce(8)));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[2].ExpectAsync<ErrorEvent>(e => e.Op == "diceNonce")).Code);
        await clients[0].SendAsync(new DiceRollOp(40));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await clients[0].ExpectAsync<ErrorEvent>(e => e.Op == "diceRoll")).Code);
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task A_member_who_rejoins_mid_match_gets_the_dice_so_far_and_a_new_match_reveals_the_old_seed()
    {
        await using var server = await RoomTestServer.StartAsync();
        var (a, b) = await RoomOfAsync(server, 2) switch { var x => (x[0], x[1]) };
        await a.SendAsync(new DiceStartOp());
        var commit = await b.ExpectAsync<DiceCommittedEvent>();
        await b.SendAsync(new DiceNonceOp(Nonce(2)));
        await a.ExpectAsync<DiceNonceTakenEvent>();
        for (var k = 0; k < 5; k++) await a.SendAsync(new DiceRollOp(k));
        await a.ExpectAsync<DiceRolledEvent>(r => r.K == 4);

        b.Drop();
        await a.ExpectAsync<MemberLeftEvent>();
        await using var back = await server.ConnectAsync("d2");
        await back.SendAsync(new RejoinOp("dice"));
        var dice = (await back.ExpectAsync<JoinedEvent>()).Room.Dice!;
        Assert.Equal((commit.Match, commit.Commitment, null), (dice.Match, dice.Commitment, dice.Seed));
        Assert.Equal([new DiceNonce(2, Nonce(2))], dice.Nonces);
        Assert.Equal(5, dice.Rolls.Count);

        await a.SendAsync(new DiceStartOp());
        var revealed = await back.ExpectAsync<DiceRevealedEvent>();
        var next = await back.ExpectAsync<DiceCommittedEvent>();
        Assert.Equal(commit.Match, revealed.Match);
        Assert.NotEqual(commit.Match, next.Match);
        Assert.Null(FairDice.Verify(dice.Commitment, Convert.FromHexString(revealed.Seed), dice.Match, [Convert.FromHexString(Nonce(2))], dice.Rolls));
        await a.DisposeAsync();
    }

    [Fact]
    public async Task A_stopping_server_reveals_a_running_match_s_seed_before_it_asks_everyone_to_reconnect()
    {
        var server = await RoomTestServer.StartAsync();
        var clients = await RoomOfAsync(server, 2);
        await using var lobby = await server.ConnectAsync("lobby");
        await clients[0].SendAsync(new DiceStartOp());
        var commit = await clients[1].ExpectAsync<DiceCommittedEvent>();

        var stopping = server.DisposeAsync().AsTask();
        foreach (var member in clients)
        {
            var revealed = await member.ExpectAsync<DiceRevealedEvent>();
            Assert.Equal(commit.Commitment, Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Convert.FromHexString(revealed.Seed))));
        }
        foreach (var client in clients.Append(lobby))
            Assert.Equal(CloseReason.RECONNECT_ELSEWHERE, (int?)(await client.ClosedAsync()).Status);
        await stopping;
    }
}
