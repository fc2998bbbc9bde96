/*
 * Checks what happens to stored data when the server restarts and when its database disappears.
 * The first test writes data of many kinds through the API, restarts the server over the same
 * database and reads everything back, partly from a new login's answer. The second drops the
 * PostgreSQL database under a running server and expects clear 503 answers. Both go through
 * BackendTestServer, which owns the database and keeps its address over a restart.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Npgsql;

namespace Ludo.Server.Tests.Backend;

public sealed class StorageTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_restarted_server_keeps_every_kind_of_data_and_the_sessions(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "100" });
        var me = await server.LoginAsync("me");
        var friend = await server.LoginAsync("friend");
        await me.OkAsync("/api/profile/display-name", new { displayName = "Me" });
        await me.OkAsync("/api/user-data/update", new { data = new { playerXP = "100" } });
        await me.OkAsync("/api/statistics/update", new { statistics = new[] { new { statisticName = "Captures", value = 4 } } });
        await me.OkAsync("/api/friends/add", new { friendPlayFabId = friend.Id });
        await me.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 50, reason = "stake", players = 2 });
        var pushId = (await friend.OkAsync("/api/push/register", new { }))["pushId"]!.GetValue<string>();
        // No device of the friend is connected yet, so the notification has to be stored and
        // outlast the restart.
        await me.OkAsync("/api/push/notifications", new { contents = new { en = "kept" }, include_player_ids = new[] { pushId } });

        await server.RestartAsync();

        // Tickets issued before the restart still work.
        var friends = (await me.OkAsync("/api/friends/list", new { }))["friends"]!.AsArray();
        Assert.Equal(friend.Id, Assert.Single(friends)!["friendPlayFabId"]!.GetValue<string>());
        // The login asks to create an account if needed, so the equal id shows that the old
        // account was found again.
        var again = await server.LoginAsync("me");
        Assert.Equal(me.Id, again.Id);
        var info = again.Login["info"]!;
        Assert.Equal(125, info["virtualCurrency"]!["CN"]!.GetValue<int>()); // 100, less 50 staked, with play1game (25) and add1friend (50)
        Assert.Equal("100", info["userData"]!["playerXP"]!["value"]!.GetValue<string>());
        Assert.Equal("Me", info["playerProfile"]!["displayName"]!.GetValue<string>());
        Assert.Equal(4, info["playerStatistics"]![0]!["value"]!.GetValue<int>());
        // Connects with the ticket from before the restart; the waiting notification should then
        // arrive without being sent again.
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Ticket);
        Assert.Equal("kept", (await device.ReceiveAsync())!["contents"]!["en"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task Calls_while_the_database_is_gone_answer_service_unavailable_and_health_says_so()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Postgres);
        var player = await server.LoginAsync("device");
        Assert.Equal("""{"status":"ok","database":"ok"}""", await server.Anonymous.GetStringAsync("/health"));
        // Each test server has a database of its own, so its name has to be read from the
        // connection string.
        var name = new NpgsqlConnectionStringBuilder(server.Database.ConnectionString).Database;
        // PostgreSQL can't drop the database a session is connected to, so a separate admin
        // connection does it. FORCE ends the server's own open connections, which would otherwise
        // block the drop.
        await using (var admin = new NpgsqlConnection(Environment.GetEnvironmentVariable(TestDatabase.POSTGRES_VARIABLE)))
        {
            await admin.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE {name} WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }

        // One call with a ticket and one without, so both kinds of request are shown to answer
        // 503.
        ApiAssert.Error(await player.PostAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 1, reason = "stake", players = 2 }), 503, "ServiceUnavailable");
        ApiAssert.Error(await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = "device", createAccount = true }), 503, "ServiceUnavailable");
        // GetAsync is used here because GetStringAsync throws on a 503 before the body can be
        // read.
        var health = await server.Anonymous.GetAsync("/health");
        Assert.Equal(503, (int)health.StatusCode);
        Assert.Equal("""{"status":"unavailable","database":"unavailable"}""", await health.Content.ReadAsStringAsync());
    }
}
