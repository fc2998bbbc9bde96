using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

/// <summary>Budgets that keep one user from guessing room codes, flooding the lobby with rooms, or outrunning the operation rate.</summary>
public class RoomLimitTests
{
    private static readonly RoomOptions Room = new(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000);

    [Fact]
    public async Task A_sweep_of_room_codes_from_one_user_finds_no_private_room()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var friend = await server.ConnectAsync("friend");
        await friend.CreateAsync("4821", Room with { Visible = false });

        // Four connections of one user share the user's budget.
        var sweepers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => server.ConnectAsync("thief")));
        var answers = await Task.WhenAll(sweepers.Select(async (sweeper, part) =>
        {
            // Joins are sent in batches without waiting for each answer, as a sweeper would.
            var codes = new List<int>();
            var mine = Enumerable.Range(0, 10_000).Where(code => code % sweepers.Length == part).ToList();
            foreach (var batch in mine.Chunk(250))
            {
                foreach (var code in batch)
                    await sweeper.SendAsync(new JoinOp(code.ToString("D4")));
                foreach (var _ in batch)
                {
                    var answer = await sweeper.ExpectAsync<ServerMessage>(m => m is JoinFailedEvent or JoinedEvent);
                    codes.Add(answer is JoinFailedEvent failed ? failed.Code : ReturnCode.OK);
                }
            }
            return codes;
        }));

        var all = answers.SelectMany(a => a).ToList();
        Assert.DoesNotContain(ReturnCode.OK, all);
        Assert.InRange(all.Count(code => code != ReturnCode.TOO_MANY_ATTEMPTS), 1, 10);
        Assert.Equal(ReturnCode.TOO_MANY_ATTEMPTS, await sweepers[0].JoinFailureAsync(new RejoinOp("4821")));
        foreach (var sweeper in sweepers)
            await sweeper.DisposeAsync();

        // The budget is the sweeper's own: an invited player still gets in.
        await using var guest = await server.ConnectAsync("guest");
        Assert.Equal(2, (await guest.JoinAsync("4821")).Self);
    }

    [Fact]
    public async Task Rooms_created_per_user_are_limited()
    {
        await using var server = await RoomTestServer.StartAsync(o => o.RoomsCreatedPerMinute = 3);
        await using var churner = await server.ConnectAsync("churner");
        for (var i = 0; i < 3; i++)
        {
            await churner.CreateAsync(null, Room);
            await churner.SendAsync(new LeaveOp());
            await churner.ExpectAsync<LeftEvent>();
        }

        Assert.Equal(ReturnCode.TOO_MANY_ATTEMPTS, await churner.JoinFailureAsync(new CreateOp(Room, null)));
        await using var other = await server.ConnectAsync("other");
        await other.CreateAsync(null, Room);
    }

    [Fact]
    public async Task After_a_full_burst_calls_at_less_than_the_average_rate_go_through()
    {
        await using var server = await RoomTestServer.StartAsync(o => { o.OperationsPerSecond = 50; o.OperationsBurst = 100; });
        await using var sender = await server.ConnectAsync("sender");
        await using var reader = await server.ConnectAsync("reader");
        await sender.CreateAsync("r", Room);
        await reader.JoinAsync("r");

        for (var i = 0; i < 100; i++) await sender.SendAsync(new RpcOp("Burst", RpcTarget.Others, 0, [RpcArg.Int(i)]));
        // The server counts calls when it reads them: the slow calls start once it has taken the whole burst, or a
        // server slowed down by a loaded machine would read the first slow calls together with the burst.
        for (var i = 0; i < 100; i++) Assert.Equal(i, (await reader.ExpectAsync<RpcEvent>()).Args[0].Number);

        // 20 a second, well under the average of 50: the bucket refills between calls.
        for (var i = 100; i < 130; i++)
        {
            await Task.Delay(50);
            await sender.SendAsync(new RpcOp("Burst", RpcTarget.Others, 0, [RpcArg.Int(i)]));
        }

        for (var i = 100; i < 130; i++) Assert.Equal(i, (await reader.ExpectAsync<RpcEvent>()).Args[0].Number);
    }
}
