/*
 * Exercises the user data endpoints over HTTP with one logged-in player. The first test runs on
 * both database engines and checks how successive writes merge and how reads select keys. The
 * second sends malformed requests, which must be answered with 400 and InvalidParams, and runs on
 * SQLite alone.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class UserDataTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Writes_replace_values_and_permission_and_reads_can_pick_keys(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var player = await server.LoginAsync("device");

        await player.OkAsync("/api/user-data/update", new { data = new Dictionary<string, string> { ["lastReward"] = "1", ["gamesLost"] = "0", ["lastRewardTime"] = "2026-12-01T10:00:00.0000000Z" } });
        // Names one key only: lastReward gets a new value and permission, while the other two keys
        // must survive, which is why three are counted below.
        await player.OkAsync("/api/user-data/update", new { data = new { lastReward = "2" }, permission = "Public" });

        var all = (await player.OkAsync("/api/user-data/get", new { }))["data"]!;
        Assert.Equal(3, all.AsObject().Count);
        Assert.Equal("2", all["lastReward"]!["value"]!.GetValue<string>());
        Assert.Equal("Public", all["lastReward"]!["permission"]!.GetValue<string>());
        // Neither write gave gamesLost a permission, so it shows the default.
        Assert.Equal("Private", all["gamesLost"]!["permission"]!.GetValue<string>());

        var picked = (await player.OkAsync("/api/user-data/get", new { keys = new[] { "gamesLost", "missing" } }))["data"]!.AsObject();
        Assert.Equal(["gamesLost"], picked.Select(e => e.Key));
        // An empty key list selects nothing, unlike the request without keys above, which returns
        // everything.
        Assert.Empty((await player.OkAsync("/api/user-data/get", new { keys = Array.Empty<string>() }))["data"]!.AsObject());
    }

    [Fact]
    public async Task Invalid_writes_and_reads_are_refused()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");
        // Keys k0 to k10, one more than a single write may carry.
        var eleven = Enumerable.Range(0, 11).ToDictionary(i => "k" + i, _ => "v");

        // In order: no data, empty data, too many keys, a key with a space, a null value, and a
        // value of 32769 characters, one past the 32 * 1024 limit.
        object[] badWrites =
        [
            new { },
            new { data = new Dictionary<string, string>() },
            new { data = eleven },
            new { data = new Dictionary<string, string> { ["bad key"] = "v" } },
            new { data = new Dictionary<string, string?> { ["k"] = null } },
            new { data = new { k = new string('x', 32 * 1024 + 1) } },
        ];
        foreach (var body in badWrites)
            ApiAssert.Error(await player.PostAsync("/api/user-data/update", body), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/user-data/update", new { data = new { k = "v" }, permission = "Everyone" }), 400, "InvalidParams");
        // An id of the wrong form must be refused as a bad parameter, not looked up.
        ApiAssert.Error(await player.PostAsync("/api/user-data/get", new { playFabId = "'; DROP TABLE players; --" }), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/user-data/get", new { keys = new[] { "a b" } }), 400, "InvalidParams");
    }
}
