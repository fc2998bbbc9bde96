/*
 * Checks what happens to members, rooms and the master role when connections are lost, replaced or
 * given up. A dropped member first turns inactive and keeps its seat for its time to live, so the
 * tests cut a socket, wait until another member has seen it where the order matters, and then
 * reconnect under the same user id. Lifetimes are short where a test must outlast them and several
 * seconds where it must not. The master tests follow the role from member to member by number,
 * skipping those who are inactive.
 */
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Tests.Rooms;

public class RoomPresenceTests
{
    [Fact]
    public async Task A_lost_member_turns_inactive_keeps_its_number_and_table_and_may_rejoin_within_its_time_to_live()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        await using var b = await server.ConnectAsync("b");
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 3000, EmptyRoomTtlMs: 3000));
        await b.JoinAsync("r");
        var props = new Dictionary<string, byte[]> { ["k"] = [1, 2] };
        await b.SendAsync(new SetPropsOp(2, props));
        // The writer's own echo shows that the server has applied the table; dropping earlier
        // could lose the write.
        await b.ExpectAsync<PropsChangedEvent>();

        b.Drop();
        Assert.Equal(new MemberLeftEvent(2, Inactive: true), await a.ExpectAsync<MemberLeftEvent>());

        // The new connection uses the same user id, which is what lets the server match it to the
        // inactive member.
        await using var back = await server.ConnectAsync("b");
        await back.SendAsync(new RejoinOp("r"));
        var room = (await back.ExpectAsync<JoinedEvent>()).Room;
        Assert.True(room.Rejoined);
        Assert.Equal(2, room.Self);
        // The rejoined snapshot must still hold the bytes written before the drop, not just the
        // old number.
        Assert.Equal([1, 2], room.Members.Single(m => m.Number == 2).Props["k"]);
        var returned = await a.ExpectAsync<MemberJoinedEvent>();
        Assert.True(returned.Rejoined);
        Assert.False(returned.Member.Inactive);
    }

    [Fact]
    public async Task After_the_member_time_to_live_the_member_is_gone_and_rejoin_is_refused()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        await using var b = await server.ConnectAsync("b");
        // The member's 200 ms are far shorter than the empty room's 5,000 ms, and a stays
        // connected, so only the member expires.
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 200, EmptyRoomTtlMs: 5000));
        await b.JoinAsync("r");

        b.Drop();
        // Two leave events follow one drop: the first marks the member inactive, the second, after
        // its 200 ms, reports it gone with Inactive false. The rejoin is tried only after the
        // second.
        await a.ExpectAsync<MemberLeftEvent>(e => e.Inactive);
        Assert.Equal(new MemberLeftEvent(2, Inactive: false), await a.ExpectAsync<MemberLeftEvent>());

        await using var back = await server.ConnectAsync("b");
        Assert.Equal(ReturnCode.REJOIN_NOT_A_MEMBER, await back.JoinFailureAsync(new RejoinOp("r")));
    }

    [Fact]
    public async Task An_empty_room_lives_for_its_time_to_live_then_ceases_to_exist()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        // Long enough for a reconnect on a loaded machine.
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 1000));

        a.Drop();
        await using var back = await server.ConnectAsync("a");
        // A successful rejoin within the second shows that an empty room is kept and that its
        // member can return to it.
        Assert.Equal(ReturnCode.OK, await back.JoinFailureAsync(new RejoinOp("r")));
        back.Drop();

        // Twice the room's 1,000 ms lifetime, but less than the member's 5,000 ms, so it is the
        // room's expiry that is seen here: the answer is ROOM_DOES_NOT_EXIST and not
        // REJOIN_NOT_A_MEMBER.
        await Task.Delay(2000);
        await using var late = await server.ConnectAsync("a");
        Assert.Equal(ReturnCode.ROOM_DOES_NOT_EXIST, await late.JoinFailureAsync(new RejoinOp("r")));
    }

    [Fact]
    public async Task A_rejoin_over_a_new_connection_replaces_a_half_open_old_one()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        // This connection is never dropped, so the server still counts b as active when the second
        // one rejoins.
        await using var old = await server.ConnectAsync("b");
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        await old.JoinAsync("r");

        await using var fresh = await server.ConnectAsync("b");
        await fresh.SendAsync(new RejoinOp("r"));
        Assert.Equal(2, (await fresh.ExpectAsync<JoinedEvent>()).Room.Self);
        // The status is cast to a number because the close code is compared with the protocol's
        // own constant.
        Assert.Equal(CloseReason.REPLACED, (int?)(await old.ClosedAsync()).Status);

        await a.SendAsync(new RpcOp("Hi", RpcTarget.Others, 0, []));
        // The call from a must reach the new connection, which shows that the seat has moved to it
        // and was not just closed.
        Assert.Equal(1, (await fresh.ExpectAsync<RpcEvent>()).Sender);
    }

    [Fact]
    public async Task Master_passes_to_the_next_active_member_by_number_when_it_leaves_or_drops_and_on_request()
    {
        await using var server = await RoomTestServer.StartAsync();
        var clients = await Task.WhenAll(new[] { "m1", "m2", "m3", "m4" }.Select(server.ConnectAsync));
        var (m1, m2, m3, m4) = (clients[0], clients[1], clients[2], clients[3]);
        await m1.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        // The clients connected concurrently, but these joins run in turn, so m1 to m4 become
        // members 1 to 4.
        foreach (var c in clients[1..]) await c.JoinAsync("r");

        // The master hands over to member 3; another member may not hand the master to a third one.
        await m1.SendAsync(new SetMasterOp(3));
        // Every client takes this change off its queue, so the next master event each one awaits
        // belongs to a later step.
        foreach (var c in clients) Assert.Equal(3, (await c.ExpectAsync<MasterChangedEvent>()).Member);
        await m2.SendAsync(new SetMasterOp(4));
        Assert.Equal(ReturnCode.NOT_ALLOWED_NOW, (await m2.ExpectAsync<ErrorEvent>()).Code);

        // Member 4 drops first (inactive), then the master drops: next active after 3 wraps past inactive 4 to 1.
        m4.Drop();
        // Waiting until member 4's drop is seen is essential: if the master dropped first, the
        // still active member 4 would be next in line.
        await m1.ExpectAsync<MemberLeftEvent>(e => e.Member == 4);
        m3.Drop();
        // Read on m2 because it stays connected through both successions.
        Assert.Equal(1, (await m2.ExpectAsync<MasterChangedEvent>()).Member);

        // The master leaves for good: member 2 is next.
        await m1.SendAsync(new LeaveOp());
        Assert.Equal(2, (await m2.ExpectAsync<MasterChangedEvent>()).Member);

        // An inactive member cannot be made master.
        await m2.SendAsync(new SetMasterOp(4));
        Assert.Equal(ReturnCode.INVALID_ARGUMENT, (await m2.ExpectAsync<ErrorEvent>()).Code);
        foreach (var c in clients) await c.DisposeAsync();
    }

    [Fact]
    public async Task A_room_whose_master_is_inactive_hands_the_master_to_the_first_member_who_is_active_again()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        await a.CreateAsync("r", new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000));
        a.Drop();

        await using var b = await server.ConnectAsync("b");
        // Two orders are possible. If the drop came first, the snapshot already names member 2 as
        // master; otherwise it names member 1 and a master change follows.
        var room = await b.JoinAsync("r");
        // The drop may reach the room just after the join; then the hand-over follows it.
        var master = room.Master == 2 ? 2 : (await b.ExpectAsync<MasterChangedEvent>()).Member;
        Assert.Equal(2, master);
    }

    [Fact]
    public async Task A_member_may_take_the_master_over_for_itself()
    {
        await using var server = await RoomTestServer.StartAsync();
        await using var a = await server.ConnectAsync("a");
        await using var b = await server.ConnectAsync("b");
        await a.CreateAsync("r", new RoomOptions(2));
        await b.JoinAsync("r");

        // Member 2 is not the master, yet naming itself is accepted, unlike the attempt in the
        // hand-over test where member 2 names member 4.
        await b.SendAsync(new SetMasterOp(2));

        // Read on the former master, which shows that it is told about losing the role.
        Assert.Equal(2, (await a.ExpectAsync<MasterChangedEvent>()).Member);
    }
}
