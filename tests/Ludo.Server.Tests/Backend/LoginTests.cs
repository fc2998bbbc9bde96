using System.Net.Http.Json;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class LoginTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task First_login_creates_the_account_with_starting_coins_and_later_logins_return_it_with_its_data(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "750" });

        var first = await server.LoginAsync("device-0001");
        Assert.True(first.Login["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(750, first.Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
        Assert.Empty(first.Login["info"]!["userData"]!.AsObject());
        Assert.Equal(first.Id, first.Login["info"]!["accountInfo"]!["playFabId"]!.GetValue<string>());

        await first.OkAsync("/api/user-data/update", new { data = new { playerXP = "120" }, permission = "Private" });
        await first.OkAsync("/api/profile/avatar-url", new { imageUrl = "3" });
        await first.OkAsync("/api/statistics/update", new { statistics = new[] { new { statisticName = "HighScoreLeaderboard", value = 1 } } });

        var again = await server.LoginAsync("device-0001");
        Assert.Equal(first.Id, again.Id);
        Assert.False(again.Login["newlyCreated"]!.GetValue<bool>());
        Assert.NotEqual(first.Ticket, again.Ticket);
        var info = again.Login["info"]!;
        Assert.Equal("120", info["userData"]!["playerXP"]!["value"]!.GetValue<string>());
        Assert.Equal("Private", info["userData"]!["playerXP"]!["permission"]!.GetValue<string>());
        Assert.Equal("3", info["accountInfo"]!["titleInfo"]!["avatarUrl"]!.GetValue<string>());
        Assert.Equal("3", info["playerProfile"]!["avatarUrl"]!.GetValue<string>());
        Assert.Equal(1, info["playerStatistics"]![0]!["value"]!.GetValue<int>());

        var other = await server.LoginAsync("device-0002");
        Assert.NotEqual(first.Id, other.Id);
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Login_without_create_for_an_unknown_id_fails_and_creates_nothing(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);

        var answer = await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = "nobody", createAccount = false });

        ApiAssert.Error(answer, 404, "AccountNotFound");
        Assert.True((await server.LoginAsync("nobody")).Login["newlyCreated"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Custom_ids_are_checked_and_stored_literally()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        foreach (var bad in new object[] { new { customId = "" }, new { customId = new string('x', 101) }, new { customId = "a\u0000b" }, new { createAccount = true } })
            ApiAssert.Error(await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", bad), 400, "InvalidParams");

        var quote = await server.LoginAsync("x' OR '1'='1");
        var plain = await server.LoginAsync("x");
        Assert.True(quote.Login["newlyCreated"]!.GetValue<bool>());
        Assert.True(plain.Login["newlyCreated"]!.GetValue<bool>());
        Assert.NotEqual(quote.Id, plain.Id);
    }

    [Fact]
    public async Task Concurrent_first_logins_of_one_device_end_in_one_account()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);

        var logins = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.LoginAsync("same-device")));

        Assert.Single(logins.Select(l => l.Id).Distinct());
        Assert.Single(logins, l => l.Login["newlyCreated"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Health_and_world_time_need_no_ticket_but_every_player_call_does()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        Assert.True((await server.Anonymous.GetAsync("/health")).IsSuccessStatusCode);
        Assert.True((await server.Anonymous.GetAsync("/api/world-time")).IsSuccessStatusCode);

        var calls = new[]
        {
            "/api/user-data/update", "/api/user-data/get", "/api/statistics/update", "/api/leaderboard/get", "/api/friends/list",
            "/api/friends/add", "/api/friends/remove", "/api/title-data/get", "/api/title-news/get", "/api/currency/add",
            "/api/currency/subtract", "/api/profile/display-name", "/api/profile/avatar-url", "/api/events/write",
            "/api/push/register", "/api/push/notifications",
        };
        foreach (var path in calls)
        {
            var response = await server.Anonymous.PostAsJsonAsync(path, new { });
            ApiAssert.Error(((int)response.StatusCode, await TestPlayer.ReadAsync(response)), 401, "NotAuthenticated");
        }
    }
}
