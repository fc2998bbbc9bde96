/*
 * Exercises friend lists through the API: adding, listing and removing, then the ways these calls
 * can fail. Players are created by logging in with different custom ids, and their server-side ids
 * are what the friend calls take. A friendship belongs to the player who added it, so the tests
 * look at it from both sides.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class FriendsTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Friends_are_added_listed_with_profiles_and_removed(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var me = await server.LoginAsync("me");
        var ravi = await server.LoginAsync("ravi");
        var mina = await server.LoginAsync("mina");
        // One friend gets a name and avatar and the other does not, so the list is checked with a
        // filled profile and an empty one.
        await ravi.OkAsync("/api/profile/display-name", new { displayName = "Ravi K" });
        await ravi.OkAsync("/api/profile/avatar-url", new { imageUrl = "4" });

        Assert.True((await me.OkAsync("/api/friends/add", new { friendPlayFabId = ravi.Id }))["created"]!.GetValue<bool>());
        await me.OkAsync("/api/friends/add", new { friendPlayFabId = mina.Id });

        var friends = (await me.OkAsync("/api/friends/list", new { }))["friends"]!.AsArray();
        // Friends come back in the order they were added, which the index-based checks below rely
        // on.
        Assert.Equal([ravi.Id, mina.Id], friends.Select(f => f!["friendPlayFabId"]!.GetValue<string>()));
        Assert.Equal("Ravi K", friends[0]!["displayName"]!.GetValue<string>());
        Assert.Equal("4", friends[0]!["avatarUrl"]!.GetValue<string>());
        Assert.Null(friends[1]!["displayName"]);
        // Adding is one-way.
        Assert.Empty((await ravi.OkAsync("/api/friends/list", new { }))["friends"]!.AsArray());

        await me.OkAsync("/api/friends/remove", new { friendPlayFabId = ravi.Id });
        var left = (await me.OkAsync("/api/friends/list", new { }))["friends"]!.AsArray();
        // Removing one friend leaves the other in place.
        Assert.Equal([mina.Id], left.Select(f => f!["friendPlayFabId"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Adding_yourself_an_unknown_player_or_a_friend_twice_and_removing_a_stranger_fail()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var me = await server.LoginAsync("me");
        var other = await server.LoginAsync("other");
        // This friendship must exist first: it makes the later add a duplicate, and the later
        // removal a test of the other direction.
        await me.OkAsync("/api/friends/add", new { friendPlayFabId = other.Id });

        ApiAssert.Error(await me.PostAsync("/api/friends/add", new { friendPlayFabId = me.Id }), 400, "InvalidParams");
        // The id has the length of a real one but no account, so the answer is 404 rather than the
        // 400 for a missing id.
        ApiAssert.Error(await me.PostAsync("/api/friends/add", new { friendPlayFabId = "FFFFFFFFFFFFFFFF" }), 404, "AccountNotFound");
        ApiAssert.Error(await me.PostAsync("/api/friends/add", new { friendPlayFabId = other.Id }), 409, "AlreadyFriends");
        ApiAssert.Error(await me.PostAsync("/api/friends/add", new { }), 400, "InvalidParams");
        // The other player was added but added nobody, so from that side there is no friendship to
        // remove.
        ApiAssert.Error(await other.PostAsync("/api/friends/remove", new { friendPlayFabId = me.Id }), 404, "NotFriends");
    }
}
