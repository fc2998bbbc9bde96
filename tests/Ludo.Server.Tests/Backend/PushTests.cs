/*
 * Checks how push notifications travel from one player to another player's device. A device's
 * player registers for a push id, senders post to that id over HTTP, and the device receives over
 * a WebSocket opened with its login ticket. A notification is kept until the device acknowledges
 * it or its retention runs out, so one that was merely received comes again on the next
 * connection. The tests rely on that by choosing when to connect, acknowledge, reconnect, move the
 * clock or restart the server. A null from the device's receive means that the server has closed
 * the connection.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text.Json.Nodes;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

public sealed class PushTests
{
    /// <summary>
    /// The data names Asha and sender-push whoever really sends it, which lets a test tell this
    /// claim apart from the sender the server stamps. Only the addressee and the text vary, and the
    /// text is how tests recognise a notification.
    /// </summary>
    private static object Invitation(string pushId, string text = "Asha is inviting you to a private game.") => new
    {
        contents = new { en = text },
        data = new { data = "Invitation@4821@Asha@2@sender-push" },
        include_player_ids = new[] { pushId },
    };

    private static async Task<string> RegisterAsync(TestPlayer player) =>
        (await player.OkAsync("/api/push/register", new { }))["pushId"]!.GetValue<string>();

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_connected_device_receives_at_once_and_an_offline_one_when_it_connects(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var sender = await server.LoginAsync("sender");
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);
        // Registering again returns the same id, so a device may register at every start without
        // losing its address.
        Assert.Equal(pushId, await RegisterAsync(friend));

        // Offline: kept, then delivered in order on connect.
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "first"));
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "second"));
        // Connecting only after both sends forces them through storage, and receiving them one by
        // one checks their order.
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        var first = (await device.ReceiveAsync())!;
        var second = (await device.ReceiveAsync())!;
        Assert.Equal("notification", first["type"]!.GetValue<string>());
        Assert.Equal("first", first["contents"]!["en"]!.GetValue<string>());
        // What was posted as data arrives unchanged under additionalData.
        Assert.Equal("Invitation@4821@Asha@2@sender-push", first["additionalData"]!["data"]!.GetValue<string>());
        Assert.Equal("second", second["contents"]!["en"]!.GetValue<string>());

        // Online: delivered live.
        var answer = await sender.OkAsync("/api/push/notifications", Invitation(pushId, "live"));
        Assert.Equal(1, answer["recipients"]!.GetValue<int>());
        Assert.Equal("live", (await device.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Acknowledged_notifications_are_gone_and_unacknowledged_ones_come_again_until_they_expire(DatabaseKind kind)
    {
        // The clock stands still until the test moves it, so nothing can expire before the advance
        // below. The retention "1.00:00:00" is one day.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:Push:Retention"] = "1.00:00:00" }, clock);
        var sender = await server.LoginAsync("sender");
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "acked"));
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "not acked"));

        await using (var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket))
        {
            // Notifications come in sending order, so this acknowledges "acked".
            await device.AcknowledgeAsync((await device.ReceiveAsync())!);
            // Receives "not acked" and leaves it unacknowledged on purpose; it must come again
            // below.
            await device.ReceiveAsync();
            await device.SendTextAsync("not json at all"); // ignored, the connection stays
            // A well-formed acknowledgement with an id that no notification here was given. It
            // must neither remove anything nor end the connection, which the live delivery that
            // follows shows.
            await device.SendTextAsync("""{"type":"ack","id":"x"}""");
            await sender.OkAsync("/api/push/notifications", Invitation(pushId, "still open"));
            Assert.Equal("still open", (await device.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
        }

        // The acknowledged one is missing and the other two return in their old order, including
        // the one that was delivered live. They stay unacknowledged here too, so only expiry can
        // explain the silence at the end.
        await using (var again = await PushDevice.ConnectAsync(server.Address, friend.Ticket))
        {
            Assert.Equal("not acked", (await again.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
            Assert.Equal("still open", (await again.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
        }

        // Moves the clock by exactly the retention, so a notification that is precisely one day
        // old already counts as expired.
        clock.Advance(TimeSpan.FromDays(1));
        await using var late = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        // Silence can only be watched for a limited time; a notification still kept would arrive
        // soon after connecting, as in the steps above.
        Assert.True(await late.StaysQuietAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task A_newer_connection_of_the_device_replaces_the_older()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var sender = await server.LoginAsync("sender");
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);

        // The order of these two connections matters, because the later one must win.
        await using var old = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        await using var current = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        // Null shows that the older connection was closed. Waiting for it also means that the
        // replacement is complete before anything is sent.
        Assert.Null(await old.ReceiveAsync());

        await sender.OkAsync("/api/push/notifications", Invitation(pushId));
        Assert.NotNull(await current.ReceiveAsync());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Concurrent_first_registrations_all_get_the_one_push_id(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var player = await server.LoginAsync("device");

        // Twelve registrations run at once for a player who has no push id yet, so they compete to
        // create it. All must return the same one, and the later call shows that it is also the
        // one that was kept.
        var pushIds = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => RegisterAsync(player)));

        Assert.Single(pushIds.Distinct());
        Assert.Equal(pushIds[0], await RegisterAsync(player));
    }

    [Fact]
    public async Task Connecting_and_sending_need_a_ticket_a_registration_and_valid_addressees()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var sender = await server.LoginAsync("sender");
        var friend = await server.LoginAsync("friend");

        // The upgrade is refused during the handshake, so the status code can only be read from
        // the exception's message.
        var refused = await Assert.ThrowsAsync<WebSocketException>(() => PushDevice.ConnectAsync(server.Address, ticket: null));
        Assert.Contains("401", refused.Message);
        // The ticket is valid but the player has no push id yet, so this must run before the
        // registration below.
        var unregistered = await Assert.ThrowsAsync<WebSocketException>(() => PushDevice.ConnectAsync(server.Address, friend.Ticket));
        Assert.Contains("404", unregistered.Message);

        var pushId = await RegisterAsync(friend);
        // With no known addressee at all the call fails, while the mixed list below succeeds and
        // reports just the unknown id.
        ApiAssert.Error(await sender.PostAsync("/api/push/notifications", Invitation("NoSuchPushId")), 404, "PushIdNotFound");
        var mixed = await sender.OkAsync("/api/push/notifications", new
        {
            contents = new { en = "hi" },
            include_player_ids = new[] { pushId, "NoSuchPushId" },
        });
        Assert.Equal(["NoSuchPushId"], mixed["invalidPushIds"]!.AsArray().Select(n => n!.GetValue<string>()));

        // In order: no addressees, no English text, a text of 2001 characters, 21 addressees, and
        // an id with characters that ids may not have. The 21 are one registered id repeated, so
        // entries are counted and not distinct devices.
        object[] bad =
        [
            new { contents = new { en = "hi" } },
            new { contents = new { fr = "salut" }, include_player_ids = new[] { pushId } },
            new { contents = new { en = new string('x', 2001) }, include_player_ids = new[] { pushId } },
            new { contents = new { en = "hi" }, include_player_ids = Enumerable.Repeat(pushId, 21).ToArray() },
            new { contents = new { en = "hi" }, include_player_ids = new[] { "bad id!" } },
        ];
        foreach (var body in bad)
            ApiAssert.Error(await sender.PostAsync("/api/push/notifications", body), 400, "InvalidParams");

        // An ordinary GET with a good ticket from a registered player, so the missing WebSocket
        // upgrade is the one thing left to refuse, with 400 rather than 401 or 404.
        using var plain = new HttpClient { BaseAddress = server.Address };
        plain.DefaultRequestHeaders.Authorization = new("Bearer", friend.Ticket);
        Assert.Equal(HttpStatusCode.BadRequest, (await plain.GetAsync("/push")).StatusCode);
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Every_notification_carries_its_authenticated_sender_whatever_its_data_claims(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var sender = await server.LoginAsync("sender");
        await sender.OkAsync("/api/profile/display-name", new { displayName = "Mallory" });
        // The sender needs both a name and a push id of its own here, so that every field of the
        // stamp has a real value to compare.
        var senderPush = await RegisterAsync(sender);
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);

        // The data names another inviter; the stamp names the sender, both when stored and when sent live.
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "stored"));
        // Connecting between the two sends makes the first take the stored path and the second the
        // live one.
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        var stored = (await device.ReceiveAsync())!;
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "live"));
        var live = (await device.ReceiveAsync())!;
        foreach (var frame in new[] { stored, live })
        {
            Assert.Equal(sender.Id, frame["sender"]!["playFabId"]!.GetValue<string>());
            Assert.Equal(senderPush, frame["sender"]!["pushId"]!.GetValue<string>());
            Assert.Equal("Mallory", frame["sender"]!["displayName"]!.GetValue<string>());
        }

        // A sender without a push id or a name is stamped with nulls, never with what the data says.
        var anonymous = await server.LoginAsync("anonymous");
        await anonymous.OkAsync("/api/push/notifications", Invitation(pushId));
        var bare = (await device.ReceiveAsync())!["sender"]!;
        Assert.Equal(anonymous.Id, bare["playFabId"]!.GetValue<string>());
        // This passes for a JSON null and for an absent member alike.
        Assert.Null(bare["pushId"]);
        Assert.Null(bare["displayName"]);
    }

    [Fact]
    public async Task A_sender_over_the_minute_allowance_is_refused_and_the_device_gets_nothing_more()
    {
        // The allowance is lowered to 3 so that the fourth notification is already over it.
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite,
            new Dictionary<string, string?> { ["Backend:Push:SenderNotificationsPerMinute"] = "3" });
        var flooder = await server.LoginAsync("flooder");
        var other = await server.LoginAsync("other");
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);

        for (var i = 0; i < 3; i++)
            await flooder.OkAsync("/api/push/notifications", Invitation(pushId, $"n{i}"));
        // Posts through the raw client because the Retry-After header is checked as well as the
        // status and the body.
        var refused = await flooder.Client.PostAsJsonAsync("/api/push/notifications", Invitation(pushId, "too many"));
        ApiAssert.Error(((int)refused.StatusCode, await TestPlayer.ReadAsync(refused)), 429, "TooManyRequests");
        // The header must give a delay in seconds of at least 1; a missing header or a date leaves
        // Delta null and fails the match.
        Assert.True(refused.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 }, "a 429 says when to retry");
        // The allowance is the sender's own: another player still gets through.
        await other.OkAsync("/api/push/notifications", Invitation(pushId, "other"));

        // The device connects only now, so it gets everything that was stored: three from the
        // flooder and one from the other player, without "too many".
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        var texts = new List<string>();
        for (var i = 0; i < 4; i++)
            texts.Add((await device.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
        Assert.Equal(["n0", "n1", "n2", "other"], texts);
        // Catches a refused notification that was stored all the same and would arrive late.
        Assert.True(await device.StaysQuietAsync(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task A_stopping_server_closes_the_push_connections_and_keeps_what_they_did_not_acknowledge()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var sender = await server.LoginAsync("sender");
        var friend = await server.LoginAsync("friend");
        var pushId = await RegisterAsync(friend);
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        await sender.OkAsync("/api/push/notifications", Invitation(pushId, "unacknowledged"));
        // Received but not acknowledged, so the server still has to keep it across the restart.
        Assert.NotNull(await device.ReceiveAsync());

        // Not awaited yet, because the device has to see its connection close while the server is
        // stopping.
        var restart = server.RestartAsync();
        // The server says goodbye at once instead of waiting for the device to hang up.
        Assert.Null(await device.ReceiveAsync());
        // The server must be up again before the device reconnects. The ticket from before the
        // restart still works.
        await restart;
        await using var again = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        Assert.Equal("unacknowledged", (await again.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
    }
}
