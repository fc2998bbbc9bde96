/*
 * Covers logging in by custom id: creating accounts, finding them again with their data, refusing
 * bad ids, and keeping the id itself out of the database and the log. Many checks use the
 * newlyCreated flag and the player id of a login to tell whether an account existed before. The
 * upgrade test prepares an old database by hand before a server is started on it. The last test
 * turns to access in general and checks which calls work without a session ticket.
 */
using System.Net.Http.Json;
using Dapper;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class LoginTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task First_login_creates_the_account_with_starting_coins_and_later_logins_return_it_with_its_data(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "750" });

        // The first login creates the account, so it must report the configured 750 coins and no
        // user data.
        var first = await server.LoginAsync("device-0001");
        Assert.True(first.Login["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(750, first.Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
        Assert.Empty(first.Login["info"]!["userData"]!.AsObject());
        Assert.Equal(first.Id, first.Login["info"]!["accountInfo"]!["playFabId"]!.GetValue<string>());

        // These three writes go to different parts of the account, so the second login shows
        // whether all of them are loaded back.
        await first.OkAsync("/api/user-data/update", new { data = new { playerXP = "100" }, permission = "Private" });
        await first.OkAsync("/api/profile/avatar-url", new { imageUrl = "3" });
        await first.OkAsync("/api/statistics/update", new { statistics = new[] { new { statisticName = "Captures", value = 1 } } });

        var again = await server.LoginAsync("device-0001");
        Assert.Equal(first.Id, again.Id);
        Assert.False(again.Login["newlyCreated"]!.GetValue<bool>());
        // Each of the two logins hands out its own ticket, although the player is the same.
        Assert.NotEqual(first.Ticket, again.Ticket);
        var info = again.Login["info"]!;
        Assert.Equal("100", info["userData"]!["playerXP"]!["value"]!.GetValue<string>());
        Assert.Equal("Private", info["userData"]!["playerXP"]!["permission"]!.GetValue<string>());
        Assert.Equal("3", info["accountInfo"]!["titleInfo"]!["avatarUrl"]!.GetValue<string>());
        // The avatar appears in two places of the login answer, and both have to show the stored
        // value.
        Assert.Equal("3", info["playerProfile"]!["avatarUrl"]!.GetValue<string>());
        Assert.Equal(1, info["playerStatistics"]![0]!["value"]!.GetValue<int>());

        var other = await server.LoginAsync("device-0002");
        Assert.NotEqual(first.Id, other.Id);
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Login_without_create_for_an_unknown_id_fails_and_creates_nothing(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);

        // Sent without the login helper, because the call has to switch account creation off and
        // is expected to fail.
        var answer = await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = "nobody", createAccount = false });

        ApiAssert.Error(answer, 404, "AccountNotFound");
        // The next login reports a new account, which proves that the failed one left nothing
        // behind.
        Assert.True((await server.LoginAsync("nobody")).Login["newlyCreated"]!.GetValue<bool>());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_database_keeps_no_custom_id_and_accounts_from_before_the_hashing_still_log_in(DatabaseKind kind)
    {
        var database = await TestDatabase.CreateAsync(kind);
        const string OLD_DEVICE = "device-from-before-1234";
        // The storage is closed at the end of this block, before a server is started on the same
        // database.
        await using (var storage = database.Open())
        {
            // A database as the server left it before custom ids were hashed: the id in plain text.
            var hasher = CustomIdHasher.FromConfiguration(database.Configuration, database.Options, storage);
            // Version 1 still has the plain custom_id column that the insert below needs.
            await new MigrationRunner(storage, hasher, NullLogger<MigrationRunner>.Instance).ApplyAsync(upToVersion: 1);
            await storage.WriteAsync(async (connection, transaction) =>
            {
                await connection.ExecuteAsync("INSERT INTO players (id, custom_id, created_at, last_login_at) VALUES ('00000000000000AA', @id, 0, 0)", new { id = OLD_DEVICE }, transaction);
                await connection.ExecuteAsync("INSERT INTO currencies (player_id, code, balance) VALUES ('00000000000000AA', 'CN', 1234)", transaction: transaction);
            });
        }

        await using var server = await BackendTestServer.StartAsync(database);
        var old = await server.LoginAsync(OLD_DEVICE);
        // The known id and the balance of 1234 show that the login found the old row and did not
        // create a second account.
        Assert.Equal("00000000000000AA", old.Id);
        Assert.False(old.Login["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(1234, old.Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
        const string NEW_DEVICE = "device-after-5678";
        // An account created after the upgrade is checked too, so both ways a row can arise are
        // searched below.
        var fresh = await server.LoginAsync(NEW_DEVICE);
        Assert.Equal(fresh.Id, (await server.LoginAsync(NEW_DEVICE)).Id);

        await using var reader = database.Open();
        await using var read = await reader.OpenAsync();
        // Joins the values of all columns in all player rows, so a plain id is found in whichever
        // column it sits, including columns added later.
        var stored = string.Join("|", (await read.QueryAsync("SELECT * FROM players")).SelectMany(row => ((IDictionary<string, object?>)row).Values));
        Assert.DoesNotContain(OLD_DEVICE, stored);
        Assert.DoesNotContain(NEW_DEVICE, stored);
    }

    [Fact]
    public async Task Custom_ids_are_never_logged()
    {
        // Trace is the most detailed level. The ASP.NET Core category is set as well, because a
        // setting for a specific category wins over the default.
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
        });
        const string DEVICE = "device-4f1c9e77";
        // The calls cover creating an account, finding it, not finding one, and an id with a
        // control character, since any of these paths could log the id.
        await server.LoginAsync(DEVICE);
        await server.LoginAsync(DEVICE);
        await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = DEVICE + "-unknown", createAccount = false });
        await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = DEVICE + "\u0001" });

        // Proves that the requests reached the log; without this the next check would also pass on
        // an empty log.
        Assert.Contains(server.Logs.Lines, entry => entry.Contains("/api/login/custom-id"));
        // The other ids begin with this one, so a single substring search covers them all.
        Assert.DoesNotContain(server.Logs.Lines, entry => entry.Contains(DEVICE));
    }

    [Fact]
    public async Task Custom_ids_are_checked_and_stored_literally()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        // The bad ids are an empty one, one of 101 characters, one containing a null character,
        // and none at all.
        foreach (var bad in new object[] { new { customId = "" }, new { customId = new string('x', 101) }, new { customId = "a\u0000b" }, new { createAccount = true } })
            ApiAssert.Error(await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", bad), 400, "InvalidParams");

        // If the id became part of the SQL text, its quotes would turn it into a condition. Both
        // logins must create an account, and the two ids must differ.
        var quote = await server.LoginAsync("x' OR '1'='1");
        var plain = await server.LoginAsync("x");
        Assert.True(quote.Login["newlyCreated"]!.GetValue<bool>());
        Assert.True(plain.Login["newlyCreated"]!.GetValue<bool>());
        Assert.NotEqual(quote.Id, plain.Id);
    }

    /// <summary>
    /// Simultaneous first logins race to insert the same account.
    /// </summary>
    [Fact]
    public async Task Concurrent_first_logins_of_one_device_end_in_one_account()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);

        var logins = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.LoginAsync("same-device")));

        Assert.Single(logins.Select(l => l.Id).Distinct());
        // One login reports the creation; the other seven must return that account instead of
        // failing on the duplicate.
        Assert.Single(logins, l => l.Login["newlyCreated"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Health_and_world_time_need_no_ticket_but_every_player_call_does()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        Assert.True((await server.Anonymous.GetAsync("/health")).IsSuccessStatusCode);
        Assert.True((await server.Anonymous.GetAsync("/api/world-time")).IsSuccessStatusCode);

        // The list is kept by hand, so a new player call is covered once its path is added here.
        var calls = new[]
        {
            "/api/user-data/update", "/api/user-data/get", "/api/statistics/update", "/api/leaderboard/get", "/api/friends/list",
            "/api/friends/add", "/api/friends/remove", "/api/title-data/get", "/api/title-news/get", "/api/currency/add",
            "/api/currency/subtract", "/api/profile/display-name", "/api/profile/avatar-url", "/api/events/write",
            "/api/push/register", "/api/push/notifications",
        };
        foreach (var path in calls)
        {
            // The body is empty on purpose: calls such as adding a friend answer that with 400
            // when logged in, so getting 401 shows that the ticket is checked first.
            var response = await server.Anonymous.PostAsJsonAsync(path, new { });
            ApiAssert.Error(((int)response.StatusCode, await TestPlayer.ReadAsync(response)), 401, "NotAuthenticated");
        }
    }
}
