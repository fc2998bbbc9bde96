/*
 * Runs RoomServiceClient against a loopback room server and checks the callbacks, return codes and
 * disconnect causes that come back. A test starts an operation with TestClient.On, which runs it
 * on that client's main thread, and then uses WaitFor to find the resulting callback in the
 * client's log. Operations finish asynchronously, so the waits between steps fix the order in
 * which the server sees different clients. The second class covers connections that end because of
 * the server, once with a SilentRoomServer and once with tight rate limits.
 */
using Ludo.Rooms.Protocol;
using Zorvik.Ludo.RoomService;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Online.RoomService;

public class RoomServiceClientTests
{
    /// <summary>
    /// Two seats make the room easy to fill, and the five-second lifetimes leave a dropped member
    /// time to rejoin. Tests that need an earlier expiry derive their own options from it.
    /// </summary>
    private static readonly RoomOptions Private = new(MaxMembers: 2, Visible: false, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000);

    private static async Task ConnectToLobby(TestClient client)
    {
        // Remembers where the log ends, so that on a second connect the waits below can't be
        // satisfied by entries of the first connection.
        var from = client.Log.Count;
        // The long keep-alive is set before connecting, so a slow test run doesn't drop the
        // client; tests that want a lapse set it to 0 afterwards.
        var connecting = await client.On(s => { s.BackgroundKeepAliveSeconds = 60; return s.Connect(); });
        Assert.True(connecting, "callbacks so far: " + string.Join(", ", client.Log));
        await client.WaitFor("ConnectedToMaster", from);
        Assert.True(await client.On(s => s.JoinLobby()));
        await client.WaitFor("JoinedLobby", from);
    }

    /// <summary>Clients "a" and "b" in the lobby, then in room "r" that "a" created with <paramref name="options"/>.</summary>
    private static async Task<(TestClient A, TestClient B)> TwoInRoom(RoomServiceHarness harness, RoomOptions options)
    {
        var (a, b) = (harness.Client("a"), harness.Client("b"));
        await ConnectToLobby(a);
        await ConnectToLobby(b);
        await a.On(s => s.CreateRoom("r", options));
        // The room must exist before "b" tries to join it. This order also fixes the member
        // numbers, 1 for "a" and 2 for "b", which the tests name in their expected log entries.
        await a.WaitFor("JoinedRoom r as 1");
        await b.On(s => s.JoinRoom("r"));
        await b.WaitFor("JoinedRoom r as 2");
        return (a, b);
    }

    [Fact]
    public async Task Random_matching_falls_back_to_creating_and_a_second_client_joins_the_same_room()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var first = harness.Client("first");
        var second = harness.Client("second");
        await ConnectToLobby(first);
        await ConnectToLobby(second);

        await first.On(s => s.JoinRandomRoom(4));
        // A failed match leaves the client in the lobby without a room; creating one is the
        // caller's next step.
        await first.WaitFor($"JoinRandomFailed {ReturnCode.NO_RANDOM_MATCH}");
        // The caller gives no name, so the waits match it with "*" and the end of the test
        // compares the name both clients see.
        await first.On(s => s.CreateRoom(null, new RoomOptions(4, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000)));
        await first.WaitFor("JoinedRoom * as 1");
        // CreatedRoom comes before JoinedRoom, which is the fifth entry and is left out because
        // its room name isn't known here.
        Assert.Equal(["ConnectedToMaster", "JoinedLobby", $"JoinRandomFailed {ReturnCode.NO_RANDOM_MATCH}", "CreatedRoom"], first.Log.Take(4));

        await second.On(s => s.JoinRandomRoom(4));
        await second.WaitFor("JoinedRoom * as 2");
        await first.WaitFor("Entered 2");

        // Everything is read in one call on the main thread, so the values belong to the same
        // moment. GetNext wraps round: from member 2 of 2 it returns member 1.
        var view = await second.On(s => (s.CurrentRoom!.MemberCount, s.CurrentRoom.MaxMembers, s.IsMasterClient,
            s.MasterClient!.Number, s.OtherMembers.Single().Number, s.LocalMember!.GetNext().Number, s.Members[1].UserId));
        Assert.Equal((2, 4, false, 1, 1, 1, "second"), view);
        Assert.True(await first.On(s => s.IsMasterClient && s.InRoom && s.IsConnected));
        Assert.Equal(await first.On(s => s.CurrentRoom!.Name), await second.On(s => s.CurrentRoom!.Name));
    }

    [Fact]
    public async Task Private_rooms_report_taken_names_missing_rooms_and_full_rooms()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var (creator, joiner, third) = (harness.Client("c"), harness.Client("j"), harness.Client("t"));
        foreach (var c in new[] { creator, joiner, third }) await ConnectToLobby(c);

        await creator.On(s => s.CreateRoom("4321", Private));
        await creator.WaitFor("JoinedRoom 4321 as 1");
        await third.On(s => s.CreateRoom("4321", Private));
        await third.WaitFor($"CreateRoomFailed {ReturnCode.ROOM_NAME_TAKEN}");
        await third.On(s => s.JoinRoom("9999"));
        await third.WaitFor($"JoinRoomFailed {ReturnCode.ROOM_DOES_NOT_EXIST}");

        // The joiner takes the second of two seats, which is what makes the third client's next
        // attempt fail as full.
        await joiner.On(s => s.JoinRoom("4321"));
        await joiner.WaitFor("JoinedRoom 4321 as 2");
        await third.On(s => s.JoinRoom("4321"));
        await third.WaitFor($"JoinRoomFailed {ReturnCode.ROOM_FULL}");

        await creator.On(s => s.CurrentRoom!.SetOpen(false));
        await creator.On(s => s.CurrentRoom!.SetVisible(false));
        // Leaving frees a seat, so the refusal below can come from the closed flag and not from a
        // full room. A deliberate leave is logged as "gone", since the member gives up its place
        // at once.
        await joiner.On(s => s.LeaveRoom());
        await creator.WaitFor("Left 2 gone");
        Assert.False(await creator.On(s => s.CurrentRoom!.IsOpen));
        await third.On(s => s.JoinRoom("4321"));
        await third.WaitFor($"JoinRoomFailed {ReturnCode.ROOM_CLOSED}");
    }

    [Fact]
    public async Task Properties_cached_at_once_then_broadcast_to_every_member_and_calls_carry_members_and_the_sender()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var (a, b) = await TwoInRoom(harness, Private);

        // Four successive updates in one frame, each re-sending the cached table: none is lost.
        await b.On(s =>
        {
            var table = new Dictionary<string, byte[]>();
            foreach (var (key, value) in new (string, object)[] { ("PlayerID", 1), ("PlayerName", "Bee"), ("PlayerPhotoID", 3), ("PlayerPlayfabID", "") })
            {
                // Each table starts from the cached properties, so SetProperties has to update the
                // cache before the server answers. The second pass finds PlayerID there and adds
                // PlayerName, and so on up to four keys; with a late cache the last table would
                // hold PlayerPlayfabID alone.
                table = new Dictionary<string, byte[]>(s.LocalMember!.Properties) { [key] = Compression.Zip(value) };
                s.SetProperties(s.LocalMember, table);
            }
        });
        const string ALL_FOUR = "Props 2 PlayerID,PlayerName,PlayerPhotoID,PlayerPlayfabID";
        await a.WaitFor(ALL_FOUR);
        await b.WaitFor(ALL_FOUR);
        Assert.Equal("Bee", await a.On(s => Compression.Unzip<object>(s.OtherMembers[0].Properties["PlayerName"])));

        // The master writes another member's table.
        await a.On(s => s.SetProperties(s.OtherMembers[0], new Dictionary<string, byte[]>(s.OtherMembers[0].Properties) { ["LoadProfile"] = Compression.Zip(true) }));
        // The earlier four keys are still there because the master copied the member's table
        // before adding its own key.
        await b.WaitFor("Props 2 LoadProfile,PlayerID,PlayerName,PlayerPhotoID,PlayerPlayfabID");

        // RpcTarget.All includes the sender, so "b" logs its own call as well. The member passed
        // as an argument arrives as a RoomMember, which the log writes as <2>.
        await b.On(s => s.Rpc("OnPlayerMinimized", RpcTarget.All, 1, true, "x@y", s.LocalMember!));
        await a.On(s => s.Rpc("ReceiveLatestGameState", s.OtherMembers[0], "snapshot"));
        await a.On(s => s.Rpc("SelectedEmoji", RpcTarget.Others, 0, 4));
        await a.WaitFor("Rpc OnPlayerMinimized from 2: 1 True x@y <2>");
        await b.WaitFor("Rpc OnPlayerMinimized from 2: 1 True x@y <2>");
        await b.WaitFor("Rpc ReceiveLatestGameState from 1: snapshot");
        await b.WaitFor("Rpc SelectedEmoji from 1: 0 4");
        Assert.DoesNotContain(a.Log, e => e.StartsWith("Rpc SelectedEmoji"));

        // An oversized value is reported later through OnOperationRefused, whereas an argument of
        // an unsupported type, such as the double below, throws at the call itself.
        await a.On(s => s.SetProperties(s.LocalMember!, new Dictionary<string, byte[]> { ["big"] = new byte[20_000] }));
        await a.WaitFor($"Refused setProps {ReturnCode.INVALID_ARGUMENT}");
        await Assert.ThrowsAsync<ArgumentException>(() => a.On(s => s.Rpc("Bad", RpcTarget.All, 1.5)));
    }

    [Fact]
    public async Task Master_hand_over_on_request_and_when_the_master_drops_then_the_dropped_client_rejoins()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var (a, b) = await TwoInRoom(harness, Private);

        await a.On(s => s.SetMasterClient(s.OtherMembers[0]));
        await a.WaitFor("Master 2");
        await b.WaitFor("Master 2");
        Assert.True(await b.On(s => s.IsMasterClient));

        // The master's app stops running its loop for longer than the background keep-alive: the connection lapses.
        await b.On(s => s.BackgroundKeepAliveSeconds = 0);
        // The sleep has to run inside On: it blocks the client's main thread, which a delay in the
        // test method would leave running.
        await b.On(_ => Thread.Sleep(1500));
        await b.WaitFor($"Disconnected {DisconnectCause.ClientTimeout}");
        // The member is still within its five-second lifetime, so it stays in the list as inactive
        // while the master role goes back to member 1.
        await a.WaitFor("Left 2 inactive");
        await a.WaitFor("Master 1");

        // Both logs already hold these join and enter entries from the first time, so the waits
        // must start from here.
        var (fromA, fromB) = (a.Log.Count, b.Log.Count);
        var memberBefore = await a.On(s => s.OtherMembers[0]);
        Assert.True(await b.On(s => s.ReconnectAndRejoin()));
        await b.WaitFor("JoinedRoom r as 2", fromB);
        await a.WaitFor("Entered 2", fromA);
        // The first entry belongs to the original connect; a rejoin goes straight into the room
        // without reporting ConnectedToMaster again.
        Assert.DoesNotContain("ConnectedToMaster", b.Log.Skip(1));
        // Compares the member as "a" knew it with the one "b" now holds, so equality has to work
        // across two clients' views. The rejoined member gets its old number back but not the
        // master role.
        Assert.Equal(memberBefore, await b.On(s => s.LocalMember));
        Assert.False(await b.On(s => s.IsMasterClient));
    }

    [Fact]
    public async Task Rejoining_after_the_member_time_to_live_is_refused()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var (a, b) = await TwoInRoom(harness, Private with { MemberTtlMs = 200 });

        await b.On(s => s.BackgroundKeepAliveSeconds = 0);
        await b.On(_ => Thread.Sleep(1500));
        // Waiting for "gone" matters: until the 200 ms lifetime has run out and the server has
        // removed the member, a rejoin could still succeed.
        await a.WaitFor("Left 2 gone");

        await b.On(s => s.ReconnectAndRejoin());
        await b.WaitFor($"JoinRoomFailed {ReturnCode.REJOIN_NOT_A_MEMBER}");
    }

    [Fact]
    public async Task Disconnect_causes_tell_a_failed_connect_a_refused_user_and_the_clients_own_request_apart()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var unreachable = harness.Client("u", new Uri("ws://127.0.0.1:1/rooms"));
        var refused = harness.Client("not a valid id");
        var leaving = harness.Client("leaving");

        await unreachable.On(s => s.Connect());
        await unreachable.WaitFor($"Disconnected {DisconnectCause.ExceptionOnConnect}");
        // With another node to go to, the next connect goes there.
        await unreachable.On(s => s.Settings.FallbackAddresses = [harness.RoomsAddress]);
        await unreachable.On(s => s.Connect());
        // The first failure is at index 0, so the search starts at 1. This second attempt fails as
        // well; the third reaches the harness, and by then the unreachable address has taken the
        // other's place in FallbackAddresses.
        await unreachable.WaitFor($"Disconnected {DisconnectCause.ExceptionOnConnect}", from: 1);
        await unreachable.On(s => s.Connect());
        await unreachable.WaitFor("ConnectedToMaster");
        Assert.Equal(new Uri("ws://127.0.0.1:1/rooms"), await unreachable.On(s => s.Settings.FallbackAddresses.Single()));
        await refused.On(s => s.Connect());
        // A user id the server refuses is reported with the same cause as an expired ticket.
        await refused.WaitFor($"Disconnected {DisconnectCause.AuthenticationTicketExpired}");

        await ConnectToLobby(leaving);
        await leaving.On(s => s.CreateRoom("r", Private with { EmptyRoomTtlMs = 0 }));
        await leaving.WaitFor("JoinedRoom r as 1");
        // All three calls run in one action, and the queued leave is sent before the connection
        // closes. With an empty-room lifetime of 0 the room then ends with its last member, as the
        // failed join below confirms.
        await leaving.On(s => { s.LeaveRoom(); s.SendOutgoingCommands(); s.Disconnect(); });
        await leaving.WaitFor($"Disconnected {DisconnectCause.DisconnectByClientLogic}");
        Assert.False(await leaving.On(s => s.IsConnected || s.InRoom));

        // Connecting again after a disconnect works, and the room left for good is gone.
        await ConnectToLobby(leaving);
        Assert.Equal(2, leaving.Log.Count(e => e == "ConnectedToMaster"));
        await leaving.On(s => s.JoinRoom("r"));
        await leaving.WaitFor($"JoinRoomFailed {ReturnCode.ROOM_DOES_NOT_EXIST}");
    }
}

public class RoomServiceClientConnectionLossTests
{
    [Fact]
    public async Task A_server_that_stops_answering_is_a_server_timeout()
    {
        await using var silent = await SilentRoomServer.StartAsync();
        await using var harness = await RoomServiceHarness.StartAsync();
        var stranded = harness.Client("stranded", silent.Address);
        // Shortened so that the timeout falls well inside the ten seconds WaitFor allows; it is
        // set before Connect.
        stranded.Service.Settings.ServerTimeout = TimeSpan.FromMilliseconds(800);

        await stranded.On(s => s.Connect());

        await stranded.WaitFor("ConnectedToMaster");
        // The client's main thread keeps running here, so the loss is put down to the server and
        // not reported as ClientTimeout.
        await stranded.WaitFor($"Disconnected {DisconnectCause.ServerTimeout}");
    }

    [Fact]
    public async Task A_second_connection_of_an_active_member_cannot_join_and_a_flooding_client_is_closed_by_the_server()
    {
        await using var harness = await RoomServiceHarness.StartAsync(o => { o.OperationsPerSecond = 5; o.OperationsBurst = 5; });
        var first = harness.Client("same-user");
        var second = harness.Client("same-user");
        await first.On(s => s.Connect());
        await first.WaitFor("ConnectedToMaster");
        await first.On(s => s.CreateRoom("r", new RoomOptions(2, MemberTtlMs: 5000, EmptyRoomTtlMs: 5000)));
        await first.WaitFor("JoinedRoom r as 1");

        await second.On(s => s.Connect());
        await second.WaitFor("ConnectedToMaster");
        await second.On(s => s.JoinRoom("r"));
        // The first connection is still live, so its member isn't inactive and the same user can't
        // take over the seat with a plain join.
        await second.WaitFor($"JoinRoomFailed {ReturnCode.ALREADY_ACTIVE_MEMBER}");

        // Twenty calls in one action go far beyond a burst of five refilled at five a second,
        // while the single create before them stays within it.
        await first.On(s => { for (var i = 0; i < 20; i++) s.Rpc("Spam", RpcTarget.All, i); });
        await first.WaitFor($"Disconnected {DisconnectCause.DisconnectByServer}");
    }
}
