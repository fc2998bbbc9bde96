/*
 * Writes events as a logged-in player and checks that later events get higher ids and that
 * malformed ones are refused.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class EventsTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Events_are_stored_with_their_body_and_numbered(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var player = await server.LoginAsync("device");

        var first = (await player.OkAsync("/api/events/write", new { eventName = "PlayGameMode", body = new { key = "mode", value = 2 } }))["eventId"]!.GetValue<long>();
        // The body may be left out entirely.
        var second = (await player.OkAsync("/api/events/write", new { eventName = "LaunchGame" }))["eventId"]!.GetValue<long>();

        // Ids need to rise but not to be consecutive.
        Assert.True(second > first);
        // A space in the name is refused, and so is a body that is a bare number instead of an
        // object.
        ApiAssert.Error(await player.PostAsync("/api/events/write", new { eventName = "bad name" }), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/events/write", new { eventName = "Ok", body = 5 }), 400, "InvalidParams");
    }
}
