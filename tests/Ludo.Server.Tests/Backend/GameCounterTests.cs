/*
 * Checks how far a client can raise its own experience and match counters. The client writes
 * totals as user data, and the server stores as much of a rise as it can justify by staked matches
 * or by one match without a stake per time interval. The helpers play the client's part: they keep
 * its own totals, write them, and read back what was stored. A fake clock sets the time between
 * matches where the interval matters.
 */
using Dapper;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

/// <summary>Experience and the games played / won / lost counters rise only by the matches the server can justify.</summary>
public sealed class GameCounterTests
{
    /// <summary>
    /// Values are stored as text, so they are parsed here. Keys without a stored value would have
    /// to be missing from the answer, and comparing whole dictionaries also catches an unexpected
    /// counter.
    /// </summary>
    private static async Task<Dictionary<string, int>> CountersAsync(TestPlayer player)
    {
        var data = (await player.OkAsync("/api/user-data/get", new { keys = new[] { "playerXP", "gamesPlayed", "gamesWon", "gamesLost" } }))["data"]!.AsObject();
        return data.ToDictionary(e => e.Key, e => int.Parse(e.Value!["value"]!.GetValue<string>()));
    }

    /// <summary>
    /// Sends the new total, not a step; the server has to work out the rise from what it holds.
    /// </summary>
    private static Task WriteAsync(TestPlayer player, string key, int value) =>
        player.OkAsync("/api/user-data/update", new { data = new Dictionary<string, string> { [key] = value.ToString() }, permission = "Private" });

    // A match as the game writes it: experience and a game played when it starts, its result when it ends.
    private static async Task PlayAsync(TestPlayer player, Dictionary<string, int> shown, bool won)
    {
        foreach (var (key, step) in new[] { ("gamesPlayed", 1), ("playerXP", 100), (won ? "gamesWon" : "gamesLost", 1) })
        {
            // The client's totals rise even when the server clamps the write. After a burst the
            // two differ, and later writes carry the whole inflated count.
            shown[key] = shown.GetValueOrDefault(key) + step;
            await WriteAsync(player, key, shown[key]);
        }
    }

    /// <summary>
    /// Covers both sides of the rule: honest play behind stakes is stored unchanged, and a forged
    /// total is cut to what the matches allow.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Staked_matches_count_in_full_and_a_forged_level_is_clamped_to_them(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "500" }, clock);
        var player = await server.LoginAsync("device");
        var shown = new Dictionary<string, int>();

        // Three staked matches in a row, a second apart: every step is stored as the game counted it.
        foreach (var won in new[] { true, false, true })
        {
            // The stake comes before the counter writes because it is what justifies them; the
            // writes themselves name no ticket.
            await player.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 10, reason = "stake", players = 2 });
            await PlayAsync(player, shown, won);
            clock.Advance(TimeSpan.FromSeconds(1));
        }
        // Three matches at 100 experience give 300, and two wins and one loss add up to the three
        // played.
        Assert.Equal(new Dictionary<string, int> { ["playerXP"] = 300, ["gamesPlayed"] = 3, ["gamesWon"] = 2, ["gamesLost"] = 1 }, await CountersAsync(player));

        // Three tickets and the one unwitnessed match the forgery itself is granted: 400 experience, no more.
        var forged = await player.OkAsync("/api/user-data/update", new { data = new { playerXP = "1000000", gamesWon = "1000" }, permission = "Private" });
        // A clamped value still counts as updated, so the client gets no error for either forged
        // key.
        Assert.Equal(2, forged["updated"]!.GetValue<int>());
        var after = await CountersAsync(player);
        // Experience stops at (3 + 1) x 100 = 400. Wins go from 2 to 3 through the one extra
        // match; the staked match already counted as lost does not become a win as well.
        Assert.Equal((400, 3), (after["playerXP"], after["gamesWon"]));

        // Lowering is not applied, and a counter that is no whole number is refused.
        await WriteAsync(player, "gamesPlayed", 0);
        // Writing 0 is answered as a success, yet the stored 3 remains.
        Assert.Equal(3, (await CountersAsync(player))["gamesPlayed"]);
        ApiAssert.Error(await player.PostAsync("/api/user-data/update", new { data = new { playerXP = "-5" } }), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/user-data/update", new { data = new { gamesWon = "many" } }), 400, "InvalidParams");
    }

    /// <summary>
    /// There are no stakes here, so elapsed time is the one thing that justifies a match.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Pass_and_play_counts_one_match_per_interval_and_a_burst_beyond_is_clamped(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        // The interval is set explicitly, so the clock steps below do not depend on a default.
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:Economy:UnwitnessedMatchInterval"] = "00:03:00" }, clock);
        var player = await server.LoginAsync("device");
        var shown = new Dictionary<string, int>();

        await PlayAsync(player, shown, won: true);
        // Exactly one interval is enough for the second match; the first one counted without any
        // wait.
        clock.Advance(TimeSpan.FromMinutes(3));
        await PlayAsync(player, shown, won: false);
        Assert.Equal(new Dictionary<string, int> { ["playerXP"] = 200, ["gamesPlayed"] = 2, ["gamesWon"] = 1, ["gamesLost"] = 1 }, await CountersAsync(player));

        // A burst: five more within the interval count for nothing.
        for (var i = 0; i < 5; i++)
        {
            // Five steps of 20 seconds make 100 seconds, short of the 180 needed.
            clock.Advance(TimeSpan.FromSeconds(20));
            await PlayAsync(player, shown, won: true);
        }
        Assert.Equal(new Dictionary<string, int> { ["playerXP"] = 200, ["gamesPlayed"] = 2, ["gamesWon"] = 1, ["gamesLost"] = 1 }, await CountersAsync(player));

        // Once the interval has passed, the game's next write (its whole count) gains one more match, no more.
        clock.Advance(TimeSpan.FromMinutes(3));
        // 280 seconds have passed since the last counted match, which is one interval and not two.
        // The client now writes 8 games and 800 experience, but the stored totals rise by one
        // match, to 3 and 300.
        await PlayAsync(player, shown, won: true);
        Assert.Equal(new Dictionary<string, int> { ["playerXP"] = 300, ["gamesPlayed"] = 3, ["gamesWon"] = 2, ["gamesLost"] = 1 }, await CountersAsync(player));
    }

    /// <summary>
    /// Totals stored before the server checked them have no matches to justify them, so they are
    /// taken as the base that later rises are measured from.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task An_account_from_before_the_checks_keeps_its_counters_as_their_base(DatabaseKind kind)
    {
        var database = await TestDatabase.CreateAsync(kind);
        const string DEVICE = "device-from-before-1234";
        // The block disposes this storage before the server opens the same database.
        await using (var storage = database.Open())
        {
            var hasher = CustomIdHasher.FromConfiguration(database.Configuration, database.Options, storage);
            // Stops the schema at version 7, so the rows below are inserted as they stood before
            // the later migrations.
            await new MigrationRunner(storage, hasher, NullLogger<MigrationRunner>.Instance).ApplyAsync(upToVersion: 7);
            await storage.WriteAsync(async (connection, transaction) =>
            {
                // The hash is made with a hasher built from the same configuration, or the login
                // below would not find this account and would create a new one.
                await connection.ExecuteAsync("INSERT INTO players (id, custom_id_hash, created_at, last_login_at) VALUES ('00000000000000AA', @hash, 0, 0)",
                    new { hash = hasher.Hash(DEVICE) }, transaction);
                await connection.ExecuteAsync(
                    "INSERT INTO user_data (player_id, data_key, value, is_public, updated_at) VALUES ('00000000000000AA', 'playerXP', '5000', 0, 0), ('00000000000000AA', 'gamesPlayed', '40', 0, 0)",
                    transaction: transaction);
            });
        }

        await using var server = await BackendTestServer.StartAsync(database);
        var old = await server.LoginAsync(DEVICE);
        // The old total must survive the start of the server and the login unchanged.
        Assert.Equal("5000", old.Login["info"]!["userData"]!["playerXP"]!["value"]!.GetValue<string>());
        await old.OkAsync("/api/user-data/update", new { data = new { playerXP = "1000000", gamesPlayed = "39" } });
        var after = await CountersAsync(old);
        // 5000 plus one match of 100 gives 5100 instead of a million, and 39 is below the stored
        // 40, so 40 stays.
        Assert.Equal((5100, 40), (after["playerXP"], after["gamesPlayed"]));
    }
}
