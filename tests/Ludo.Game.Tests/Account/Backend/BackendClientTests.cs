/*
 * Checks the backend client and its push channel over real HTTP and socket connections against a
 * server inside the test process. LoginAsync gives each test its own accounts, because xUnit
 * shares the one server among the tests of this class. The tests cover the full run of operations,
 * errors reported by the server, servers that can't be reached or never answer, and the delivery
 * and acknowledgement of push messages. Client calls return a result with either a value or an
 * error, so failures are asserted on and not caught.
 */
using System.Net;
using System.Net.Sockets;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Account.Backend;

/// <summary>The client against the real server in-process on loopback.</summary>
public sealed class BackendClientTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    private Uri Address => server.Address;

    /// <summary>
    /// Creates the account if the id is new. Each caller uses ids of its own, so that balances,
    /// friends and statistics from one test don't leak into another on the shared server.
    /// </summary>
    private async Task<(BackendClient Client, LoginResult Login)> LoginAsync(string customId)
    {
        var client = new BackendClient(Address);
        var login = await client.LoginWithCustomIdAsync(customId, createAccount: true);
        Assert.True(login.Success, login.Error?.ToString());
        return (client, login.Value!);
    }

    [Fact]
    public async Task Every_operation_round_trips_through_the_server()
    {
        var (me, login) = await LoginAsync("client-me");
        var (friend, friendLogin) = await LoginAsync("client-friend");
        Assert.True(login.NewlyCreated);
        Assert.Equal(500, login.Info.VirtualCurrency["CN"]);
        Assert.Equal(login.SessionTicket, me.SessionTicket);
        Assert.Equal(login.PlayFabId, login.Info.AccountInfo.PlayFabId);

        Assert.True((await me.UpdateDisplayNameAsync("Asha")).Success);
        Assert.True((await me.UpdateAvatarUrlAsync("2")).Success);
        Assert.True((await me.UpdateUserDataAsync(new Dictionary<string, string> { ["playerXP"] = "100" }, isPrivate: true)).Success);
        Assert.True((await friend.UpdateUserDataAsync(new Dictionary<string, string> { ["pushid"] = "p-1", ["gamesWon"] = "3" }, isPrivate: false)).Success);
        Assert.Equal("100", (await me.GetUserDataAsync(null, ["playerXP"])).Value!.Data["playerXP"].Value);
        // One account reads another's value here. That works because the friend wrote pushid with
        // isPrivate false, and the IsPublic flag confirms it.
        var friendData = (await me.GetUserDataAsync(friendLogin.PlayFabId, ["pushid"])).Value!;
        Assert.True(friendData.Data["pushid"].IsPublic);

        // A staked match (its first completes play1game, 25) won (win1game, 50) and paid out.
        var stake = (await me.ChangeVirtualCurrencyAsync(add: false, "CN", 50, "stake", null, 2)).Value!;
        // 500 at sign-up, less the stake of 50, plus 25 for the first match played makes 475.
        Assert.Equal(475, stake.Balance);
        // The ticket from the stake ties the win and the payout to that match. The win adds 50, so
        // the payout of 100 ends at 475 + 50 + 100 = 625.
        Assert.True((await me.UpdateStatisticsAsync([new("WeeklyLeaderboard", 1, "win", stake.Ticket), new("HighScoreLeaderboard", 1, "win", stake.Ticket)])).Success);
        Assert.Equal(625, (await me.ChangeVirtualCurrencyAsync(add: true, "CN", 100, "payout", stake.Ticket, null)).Value!.Balance);
        // A second payout on the same ticket is refused. The error carries the unchanged balance
        // of 625, so the client can correct its display without another request.
        var refused = (await me.ChangeVirtualCurrencyAsync(add: true, "CN", 200, "payout", stake.Ticket, null)).Error!;
        Assert.Equal(("ChangeNotJustified", 1012, 625), (refused.Error, refused.ErrorCode, refused.Balance));
        var board = (await friend.GetLeaderboardAsync("HighScoreLeaderboard", 0, 10)).Value!;
        // Positions count from 0. The friend reads the board, so the name and avatar set above are
        // shown to be visible to other accounts.
        Assert.Equal(("Asha", 0, 1, "2"), (board.Leaderboard[0].DisplayName, board.Leaderboard[0].Position, board.Leaderboard[0].StatValue, board.Leaderboard[0].AvatarUrl));
        Assert.NotNull((await friend.GetLeaderboardAsync("WeeklyLeaderboard", 0, 10)).Value!.NextReset);

        Assert.True((await me.AddFriendAsync(friendLogin.PlayFabId)).Success);
        Assert.Equal([friendLogin.PlayFabId], (await me.GetFriendsListAsync()).Value!.Select(f => f.FriendPlayFabId));
        Assert.True((await me.RemoveFriendAsync(friendLogin.PlayFabId)).Success);
        Assert.Empty((await me.GetFriendsListAsync()).Value!);

        Assert.Empty((await me.GetTitleDataAsync(null)).Value!);
        Assert.Empty((await me.GetTitleNewsAsync(1)).Value!);
        Assert.True((await me.WriteEventAsync("LaunchGame", new { key = "launch", value = 1 })).Success);

        var pushId = (await friend.RegisterPushAsync()).Value!;
        var sent = await me.SendPushAsync(new Dictionary<string, object>
        {
            ["contents"] = new Dictionary<string, string> { ["en"] = "Asha is inviting you to a private game." },
            ["data"] = new Dictionary<string, string> { ["data"] = "Invitation@1234@Asha@2@x" },
            ["include_player_ids"] = new[] { pushId },
        });
        // The friend has registered but has no channel open, and still counts as a recipient.
        Assert.Equal(1, sent.Value!.Recipients);

        var time = (await me.GetWorldTimeAsync("America/New_York")).Value!;
        Assert.Equal("America/New_York", time.TimeZoneName);
        Assert.False(string.IsNullOrEmpty(time.CurrentDateTime));
    }

    [Fact]
    public async Task Server_errors_come_back_as_the_server_reported_them()
    {
        var (me, login) = await LoginAsync("client-errors");

        var self = await me.AddFriendAsync(login.PlayFabId);
        Assert.Equal(("InvalidParams", 1001, 400), (self.Error!.Error, self.Error.ErrorCode, self.Error.HttpStatus));
        // This client never logged in and so has no session ticket; the refusal comes back as an
        // error result and not as an exception.
        using var anonymous = new BackendClient(Address);
        Assert.Equal(BackendError.NOT_AUTHENTICATED, (await anonymous.GetTitleDataAsync(null)).Error!.ErrorCode);
        Assert.Equal("AccountNotFound", (await anonymous.LoginWithCustomIdAsync("never-seen", createAccount: false)).Error!.Error);
        // A failed login must leave no ticket behind, or the client would pass for logged in.
        Assert.Null(anonymous.SessionTicket);
    }

    [Fact]
    public async Task A_server_that_is_down_or_silent_reads_as_service_unavailable()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a port number on
        // which nothing listens, so the connection attempt fails.
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        using var toClosedPort = new BackendClient(new Uri($"http://127.0.0.1:{closedPort}"));
        var down = await toClosedPort.LoginWithCustomIdAsync("x", true);
        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, down.Error!.ErrorCode);

        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start(); // accepts connections and never answers
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}");
        // The short timeout keeps the test quick, since this server would leave the request open
        // without end.
        using var toSilent = new BackendClient(address, TimeSpan.FromMilliseconds(300));
        var timedOut = await toSilent.LoginWithCustomIdAsync("x", true);
        Assert.Equal(BackendError.SERVICE_UNAVAILABLE, timedOut.Error!.ErrorCode);
        // A status of 0 marks that no HTTP response came at all, unlike the 400 of an error the
        // server reported.
        Assert.Equal(0, timedOut.Error.HttpStatus);
    }

    [Fact]
    public async Task The_push_channel_receives_notifications_and_acknowledges_them()
    {
        var (sender, _) = await LoginAsync("push-sender");
        var (device, _) = await LoginAsync("push-device");
        var pushId = (await device.RegisterPushAsync()).Value!;
        // Messages arrive while the test is waiting, so a blocking collection hands them over and
        // its TryTake puts a limit on each wait.
        var received = new System.Collections.Concurrent.BlockingCollection<PushNotification>();
        Task SendAsync(string text) => sender.SendPushAsync(new Dictionary<string, object>
        {
            ["contents"] = new Dictionary<string, string> { ["en"] = text },
            ["data"] = new Dictionary<string, string> { ["data"] = "InvitationResponse@Accept@id@Asha" },
            ["include_player_ids"] = new[] { pushId },
        });

        // Sent before any channel exists, so the server has to keep the message until the device
        // connects.
        await SendAsync("while offline");
        await using (var channel = new PushChannel(Address, () => device.SessionTicket, TimeSpan.FromMilliseconds(50)))
        {
            // The handler is attached before Start, because the waiting message may arrive as soon
            // as the channel connects.
            channel.NotificationReceived += received.Add;
            channel.Start();
            Assert.True(received.TryTake(out var first, TimeSpan.FromSeconds(10)));
            Assert.Equal("while offline", first!.Contents["en"]);
            Assert.Equal("InvitationResponse@Accept@id@Asha", first.AdditionalData["data"]);
            await SendAsync("while online");
            Assert.True(received.TryTake(out var second, TimeSpan.FromSeconds(10)));
            Assert.Equal("while online", second!.Contents["en"]);
            // Acknowledgements go out before the next frame is read, so once this arrives both above are acknowledged.
            await SendAsync("last");
            Assert.True(received.TryTake(out _, TimeSpan.FromSeconds(10)));
        }

        // A second channel for the same session: the server would send anything unacknowledged
        // again here. The first channel was disposed at the end of its block, so the two never
        // compete for messages.
        await using var again = new PushChannel(Address, () => device.SessionTicket, TimeSpan.FromMilliseconds(50));
        again.NotificationReceived += received.Add;
        again.Start();
        // Redelivery can only happen once connected; on a busy machine that may take longer than the quiet wait below.
        Assert.True(SpinWait.SpinUntil(() => again.IsConnected, TimeSpan.FromSeconds(10)));
        var redelivered = new List<string>();
        // Collects until nothing has come for half a second.
        while (received.TryTake(out var late, TimeSpan.FromMilliseconds(500)))
            redelivered.Add(late.Contents["en"]);
        // Only the first two messages are checked. The acknowledgement of "last" may not have gone
        // out before its channel was disposed, so its return would be no error.
        Assert.DoesNotContain("while offline", redelivered);
        Assert.DoesNotContain("while online", redelivered);
        // Still being connected shows that the messages stayed away because they were
        // acknowledged, not because the channel had dropped.
        Assert.True(again.IsConnected);
    }
}
