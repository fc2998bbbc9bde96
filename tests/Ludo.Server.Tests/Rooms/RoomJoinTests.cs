/*
 * Checks how users get into rooms: by creating, by name, by rejoining and by random match, and
 * which return code answers each refusal. Each test starts its own server and connects one client
 * per user, then drives them step by step, so member numbers follow from the order of the awaited
 * joins. Refusals are read through JoinFailureAsync, which turns whichever answer comes first into
 * a code, with OK standing for a successful join. The last test gives up the fixed order on
 * purpose and checks only how many joins succeed.
 */
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

public class RoomJoinTests
{
    private static readonly RoomOptions Four = new(MaxMembers: 4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000);

    [Fact]
    public async Task Members_get_numbers_in_join_order_the_creator_is_master_and_everyone_hears_of_arrivals_and_leavers()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        await using var b = await server.ConnectAsync("b");
        await using var c = await server.ConnectAsync("c");

        var created = await a.CreateAsync("1234", Four);
        Assert.Equal((1, 1), (created.Self, created.Master));

        var joinedB = await b.JoinAsync("1234");
        Assert.Equal(2, joinedB.Self);
        Assert.Equal(["a", "b"], joinedB.Members.Select(m => m.UserId));
        // Only b's arrival is consumed here. The event for c stays in a's queue and is skipped
        // later, while a waits for the leave.
        Assert.Equal("b", (await a.ExpectAsync<MemberJoinedEvent>()).Member.UserId);

        var joinedC = await c.JoinAsync("1234");
        Assert.Equal((3, 1), (joinedC.Self, joinedC.Master));

        await b.SendAsync(new LeaveOp());
        await b.ExpectAsync<LeftEvent>();
        foreach (var other in new[] { a, c })
            Assert.Equal(new MemberLeftEvent(2, Inactive: false), await other.ExpectAsync<MemberLeftEvent>());

        // Back on the master server, b may join again and gets a fresh number.
        Assert.Equal(4, (await b.JoinAsync("1234")).Self);
    }

    [Fact]
    public async Task Join_failures_report_the_documented_return_codes()
    {
        // Matches the 60,000 ms member lifetime the room asks for below, long enough for the
        // dropped owner to stay an inactive member until the end of the test.
        await using var server = await RoomTestServer.StartAsync(o => o.MaxMemberTtlMs = 60_000);
        await using var owner = await server.ConnectAsync("owner");
        await using var second = await server.ConnectAsync("second");
        await using var late = await server.ConnectAsync("late");

        await owner.CreateAsync("full", new RoomOptions(MaxMembers: 2, MemberTtlMs: 60_000, EmptyRoomTtlMs: 60_000));
        // This takes the second of two seats, so the later join by name meets a full room.
        await second.JoinAsync("full");

        Assert.Equal(ReturnCode.ROOM_NAME_TAKEN, await late.JoinFailureAsync(new CreateOp(Four, "full")));
        Assert.Equal(ReturnCode.ROOM_FULL, await late.JoinFailureAsync(new JoinOp("full")));
        Assert.Equal(ReturnCode.ROOM_DOES_NOT_EXIST, await late.JoinFailureAsync(new JoinOp("nope")));
        // Rejoining separates two cases: an unknown room gives ROOM_DOES_NOT_EXIST, while an
        // existing room the user never joined gives REJOIN_NOT_A_MEMBER, even though that room is
        // full.
        Assert.Equal(ReturnCode.ROOM_DOES_NOT_EXIST, await late.JoinFailureAsync(new RejoinOp("nope")));
        Assert.Equal(ReturnCode.REJOIN_NOT_A_MEMBER, await late.JoinFailureAsync(new RejoinOp("full")));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, await late.JoinFailureAsync(new CreateOp(new RoomOptions(MaxMembers: 0), "x")));

        await owner.SendAsync(new SetRoomOp(Visible: false, Open: false));
        // Seeing the change on another member proves the room has been closed before the late user
        // tries to join.
        await second.ExpectAsync<RoomChangedEvent>(e => !e.Open);
        await second.SendAsync(new LeaveOp());
        Assert.Equal(ReturnCode.ROOM_CLOSED, await late.JoinFailureAsync(new JoinOp("full")));

        // A user who dropped is still an inactive member: joining by name is refused, rejoining is the way back.
        owner.Drop();
        await using var ownerAgain = await server.ConnectAsync("owner");
        var code = await ownerAgain.JoinFailureAsync(new JoinOp("full"));
        // The drop reaches the room a moment later; until then the owner still counts as an active member.
        for (var i = 0; code == ReturnCode.ALREADY_ACTIVE_MEMBER && i < 100; i++)
        {
            // At most 100 retries 20 ms apart, so about two seconds of waiting plus the round
            // trips. Any other code ends the loop at once and is judged by the assertion below.
            await Task.Delay(20);
            code = await ownerAgain.JoinFailureAsync(new JoinOp("full"));
        }
        Assert.Equal(ReturnCode.STILL_INACTIVE_MEMBER, code);
        Assert.Equal(ReturnCode.OK, await ownerAgain.JoinFailureAsync(new RejoinOp("full")));
    }

    [Fact]
    public async Task Join_random_matches_on_the_expected_maximum_among_visible_open_rooms_only()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var host2 = await server.ConnectAsync("host2");
        await using var hidden = await server.ConnectAsync("hidden");
        await using var host4 = await server.ConnectAsync("host4");
        await using var seeker = await server.ConnectAsync("seeker");

        // No room exists yet, so this checks the answer of an empty lobby.
        Assert.Equal(ReturnCode.NO_RANDOM_MATCH, await seeker.JoinFailureAsync(new JoinRandomOp(4)));

        // Each decoy fails on one condition only: this room is visible but has a maximum of 2, and
        // the next has the right maximum of 4 but is hidden. Only host4's room can match.
        await host2.CreateAsync(null, Four with { MaxMembers = 2 });
        await hidden.CreateAsync("private", Four with { Visible = false });
        var wanted = await host4.CreateAsync(null, Four);

        await seeker.SendAsync(new JoinRandomOp(4));
        var joined = (await seeker.ExpectAsync<JoinedEvent>()).Room;
        Assert.Equal(wanted.Name, joined.Name);
        Assert.Equal(32, joined.Name.Length); // the server named it
    }

    [Fact]
    public async Task Concurrent_join_random_never_overfills_a_room()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var host = await server.ConnectAsync("host");
        await host.CreateAsync(null, Four);
        // These clients are held in an array, outside any await using, so the test disposes them
        // itself at the end.
        var seekers = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => server.ConnectAsync($"s{i}")));

        var codes = await Task.WhenAll(seekers.Select(s => s.JoinFailureAsync(new JoinRandomOp(4))));

        // The host holds one of four seats, which leaves three for eight seekers: three succeed
        // and five find no match, whichever of them come first.
        Assert.Equal(3, codes.Count(c => c == ReturnCode.OK));
        Assert.Equal(5, codes.Count(c => c == ReturnCode.NO_RANDOM_MATCH));
        foreach (var s in seekers) await s.DisposeAsync();
    }
}
