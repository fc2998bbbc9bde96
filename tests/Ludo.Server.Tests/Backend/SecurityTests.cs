/*
 * Exercises the HTTP API's access rules and limits against a real in-process server: who may read
 * or write user data, which tickets are refused, how bad bodies are answered and when callers are
 * slowed down. Each test starts its own server with just the settings it needs, logs players in
 * through LoginAsync, and checks either a successful answer or the status and error name through
 * ApiAssert. Tests that need an unusual ticket, a raw body or many connections build their own
 * HttpClient or request instead of using the TestPlayer helpers.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

public sealed class SecurityTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Other_players_read_public_user_data_only_and_writes_always_land_on_the_caller(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var owner = await server.LoginAsync("owner");
        var stranger = await server.LoginAsync("stranger");
        // The permission is given once per update and goes with the keys in that call, so one
        // public key and two private ones take two calls.
        await owner.OkAsync("/api/user-data/update", new { data = new { pushid = "push-1" }, permission = "Public" });
        await owner.OkAsync("/api/user-data/update", new { data = new { achievements = "{}", playerXP = "5" }, permission = "Private" });

        // The stranger's read succeeds and leaves the private keys out; it is not refused as a
        // whole.
        var seen = await stranger.OkAsync("/api/user-data/get", new { playFabId = owner.Id });
        Assert.Equal(["pushid"], seen["data"]!.AsObject().Select(e => e.Key));
        // Naming a private key outright gives an empty result too, not an error and not the value.
        var asked = await stranger.OkAsync("/api/user-data/get", new { playFabId = owner.Id, keys = new[] { "playerXP" } });
        Assert.Empty(asked["data"]!.AsObject());

        // A body naming another player does not redirect a write.
        await stranger.OkAsync("/api/user-data/update", new { playFabId = owner.Id, data = new { playerXP = "999" } });
        // Read back as the owner: 5 must have survived the stranger's attempt to write 999.
        var own = await owner.OkAsync("/api/user-data/get", new { keys = new[] { "playerXP" } });
        Assert.Equal("5", own["data"]!["playerXP"]!["value"]!.GetValue<string>());

        ApiAssert.Error(await stranger.PostAsync("/api/user-data/get", new { playFabId = "0000000000000000" }), 404, "AccountNotFound");
    }

    [Fact]
    public async Task Forged_malformed_and_expired_tickets_are_refused()
    {
        // The server takes its time from this clock, so the test can pass the session's end
        // without waiting.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:SessionLifetime"] = "01:00:00" }, clock);
        var player = await server.LoginAsync("device");

        // The first ticket keeps its length and differs only in the last character: an ending of A
        // becomes B, and any other ending becomes A, so the change can't reproduce the real
        // ticket. The others are far too short and very long.
        foreach (var ticket in new[] { player.Ticket[..^1] + (player.Ticket[^1] == 'A' ? 'B' : 'A'), "x", new string('A', 5000) })
        {
            using var forged = new HttpClient { BaseAddress = server.Address };
            forged.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
            ApiAssert.Error(await TestPlayer.SendAsync(forged, "/api/title-data/get", new { }), 401, "NotAuthenticated");
        }

        // The real ticket must work first, or the later 401 would prove nothing. No time passes
        // between login and this call, so 61 minutes exceed the one-hour lifetime whether it is
        // counted from login or from the last use.
        await player.OkAsync("/api/title-data/get", new { });
        clock.Advance(TimeSpan.FromMinutes(61));
        ApiAssert.Error(await player.PostAsync("/api/title-data/get", new { }), 401, "NotAuthenticated");
    }

    [Fact]
    public async Task Malformed_and_oversized_bodies_get_clear_errors()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:Limits:MaxRequestBodyBytes"] = "1024" });
        var player = await server.LoginAsync("device");

        // In order: broken syntax, an empty body, an array where an object is expected, a data
        // field of the wrong type, and a bare JSON null.
        foreach (var text in new[] { "{not json", "", "[1,2]", "{\"data\": 5}", "null" })
        {
            // Sent as raw text because TestPlayer.PostAsync serializes an object and so could not
            // produce broken JSON.
            var response = await player.Client.PostAsync("/api/user-data/update", new StringContent(text, Encoding.UTF8, "application/json"));
            ApiAssert.Error(((int)response.StatusCode, await TestPlayer.ReadAsync(response)), 400, "InvalidRequest");
        }

        // The 2000 digits alone exceed the 1024-byte limit set above, and the body is otherwise
        // well formed.
        var big = new { data = new { playerXP = new string('9', 2000) } };
        ApiAssert.Error(await player.PostAsync("/api/user-data/update", big), 413, "RequestTooLarge");

        // Without a length header the limit is enforced while reading.
        var chunked = new StringContent("{\"data\":{\"k\":\"" + new string('9', 4000) + "\"}}", Encoding.UTF8, "application/json");
        // Clearing the length and asking for chunked encoding makes the client send no
        // Content-Length, so the server can't refuse the body by its header.
        chunked.Headers.ContentLength = null;
        var request = new HttpRequestMessage(HttpMethod.Post, "/api/user-data/update") { Content = chunked };
        request.Headers.TransferEncodingChunked = true;
        var answer = await player.Client.SendAsync(request);
        ApiAssert.Error(((int)answer.StatusCode, await TestPlayer.ReadAsync(answer)), 413, "RequestTooLarge");
    }

    [Fact]
    public async Task A_player_over_the_rate_limit_is_slowed_without_affecting_others()
    {
        // These replace the very high limits that BackendTestServer sets by default, under which
        // ten calls would all pass.
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?>
        {
            ["Backend:Limits:PlayerRequestsPerSecond"] = "1",
            ["Backend:Limits:PlayerBurst"] = "5",
        });
        var busy = await server.LoginAsync("busy");
        var calm = await server.LoginAsync("calm");

        var statuses = new List<int>();
        for (var i = 0; i < 10; i++)
            statuses.Add((await busy.PostAsync("/api/title-data/get", new { })).Status);

        Assert.Contains(429, statuses);
        // The first five calls fit in the burst of 5. After them one call per second is regained,
        // so a quick loop of ten must meet a 429.
        Assert.True(statuses.Take(5).All(s => s == 200));
        ApiAssert.Error(await busy.PostAsync("/api/title-data/get", new { }), 429, "TooManyRequests");
        await calm.OkAsync("/api/title-data/get", new { });
    }

    [Fact]
    public async Task The_player_limit_holds_for_concurrent_calls_and_every_refusal_says_when_to_retry()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?>
        {
            ["Backend:Limits:PlayerRequestsPerSecond"] = "2",
            ["Backend:Limits:PlayerBurst"] = "10",
        });
        var player = await server.LoginAsync("busy");
        // Fifty clients with a connection each let the calls reach the server at the same time;
        // the 100 calls below are spread as two per client.
        var connections = Enumerable.Range(0, 50).Select(_ => NewClient(server.Address, player.Ticket)).ToList();

        var started = Stopwatch.StartNew();
        var burst = await Task.WhenAll(Enumerable.Range(0, 100).Select(i => connections[i % connections.Count].PostAsync("/api/title-data/get", Json("{}"))));
        var burstSeconds = started.Elapsed.TotalSeconds;
        // The upper bound is the burst of 10, plus what two per second regain while the calls run,
        // plus one for rounding. If the burst takes 0.4 seconds, that is 10 + 1 + 1 = 12 successes
        // at most.
        Assert.InRange(burst.Count(r => r.IsSuccessStatusCode), 1, 10 + (int)Math.Ceiling(burstSeconds * 2) + 1);
        Assert.All(burst.Where(r => !r.IsSuccessStatusCode), r =>
        {
            Assert.Equal(429, (int)r.StatusCode);
            // The pattern also fails when Delta is null, so a missing header or one that gives a
            // date does not pass.
            Assert.True(r.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 }, "a 429 carries Retry-After in whole seconds");
        });

        // One call at a time after the burst runs at the sustained rate, not above it.
        var paced = Stopwatch.StartNew();
        var passed = 0;
        while (paced.Elapsed < TimeSpan.FromSeconds(3))
        {
            if ((await connections[0].PostAsync("/api/title-data/get", Json("{}"))).IsSuccessStatusCode)
                passed++;
        }
        // Uses the measured time, since the last call may end after the three seconds. At 3.1
        // seconds the bound is 7 + 1 = 8. The lower bound of 1 shows that refused calls do not
        // lock the player out.
        Assert.InRange(passed, 1, (int)Math.Ceiling(paced.Elapsed.TotalSeconds * 2) + 1);
        foreach (var connection in connections)
            connection.Dispose();
    }

    private static HttpClient NewClient(Uri address, string ticket)
    {
        // Each client has a handler of its own, so no connection pool is shared between them, and
        // the cap keeps its calls on one connection.
        var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return client;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    [Fact]
    public async Task Logins_from_one_address_are_limited()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:Limits:AnonymousRequestsPerMinute"] = "3" });
        for (var i = 0; i < 3; i++)
            await server.LoginAsync("device-" + i);

        // The three logins used up the allowance. This one names a new custom id and is still
        // refused, so the limit is not counted per custom id.
        ApiAssert.Error(await TestPlayer.SendAsync(server.Anonymous, "/api/login/custom-id", new { customId = "one-more", createAccount = true }), 429, "TooManyRequests");
    }
}
