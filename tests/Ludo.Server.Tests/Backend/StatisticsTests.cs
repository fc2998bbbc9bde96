/*
 * Tests statistics and leaderboards through the API: adding up, ranking, paging, the weekly reset,
 * the cap on totals and the refusal of bad requests. Win builds an update that raises a weekly and
 * an all-time statistic together, and Top builds a leaderboard query. A fake clock drives the
 * ranking and weekly tests, because the order of ties and the current week both depend on the
 * server's time. The tests follow a fixed sequence of updates, clock moves and reads, so a changed
 * step shifts the numbers expected later.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

public sealed class StatisticsTests
{
    // The game's two leaderboard statistics take only checked wins (EconomyTests); ranking and periods work the same
    // for every statistic, so these tests use statistics of their own, "WeeklyWins" counted per week.
    private static object Win(int value = 1) => new
    {
        statistics = new[] { new { statisticName = "WeeklyWins", value }, new { statisticName = "Wins", value } },
    };

    private static object Top(string name, int max = 10, int start = 0) => new { statisticName = name, startPosition = start, maxResultsCount = max };

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Updates_add_up_and_the_leaderboard_ranks_from_the_top_with_names_and_avatars(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 2, 8, 0, 0, TimeSpan.Zero));
        await using var server = await BackendTestServer.StartAsync(kind, clock: clock);
        var players = new List<TestPlayer>();
        // Asha and Chen tie on two wins, with Asha getting there first. Dara never sends an update
        // and so must be missing from the board.
        foreach (var (name, wins) in new[] { ("Asha", 2), ("Bilal", 3), ("Chen", 2), ("Dara", 0) })
        {
            var player = await server.LoginAsync("device-" + name);
            await player.OkAsync("/api/profile/display-name", new { displayName = name });
            // The avatar is the player's index, as the list grows only at the end of the loop:
            // Asha gets 0 and Bilal 1.
            await player.OkAsync("/api/profile/avatar-url", new { imageUrl = players.Count.ToString() });
            for (var i = 0; i < wins; i++)
            {
                await player.OkAsync("/api/statistics/update", Win());
                // Gives each win a time of its own; with equal times the order of the tie would
                // not be settled by who came first.
                clock.Advance(TimeSpan.FromSeconds(1));
            }
            players.Add(player);
        }

        var board = (await players[3].OkAsync("/api/leaderboard/get", Top("Wins")))["leaderboard"]!.AsArray();
        // Ties keep the order in which players reached the value.
        Assert.Equal(["Bilal", "Asha", "Chen"], board.Select(e => e!["displayName"]!.GetValue<string>()));
        Assert.Equal([0, 1, 2], board.Select(e => e!["position"]!.GetValue<int>()));
        Assert.Equal([3, 2, 2], board.Select(e => e!["statValue"]!.GetValue<int>()));
        Assert.Equal(players[1].Id, board[0]!["playFabId"]!.GetValue<string>());
        Assert.Equal("1", board[0]!["avatarUrl"]!.GetValue<string>());

        // Position counts from the top of the whole board, not of the page: the single row that
        // starts at 1 reports 1.
        var page = (await players[0].OkAsync("/api/leaderboard/get", Top("Wins", max: 1, start: 1)))["leaderboard"]!.AsArray();
        Assert.Equal("Asha", Assert.Single(page)!["displayName"]!.GetValue<string>());
        Assert.Equal(1, page[0]!["position"]!.GetValue<int>());
        // An unknown statistic reads as an empty board, not as an error.
        Assert.Empty((await players[0].OkAsync("/api/leaderboard/get", Top("NoSuchStatistic")))["leaderboard"]!.AsArray());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_weekly_board_starts_empty_at_the_configured_reset_and_the_all_time_board_keeps_counting(DatabaseKind kind)
    {
        // Wednesday 2026-12-02 10:00 UTC; reset every Sunday at 18:00 UTC.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 2, 10, 0, 0, TimeSpan.Zero));
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?>
        {
            ["Backend:Leaderboards:WeeklyStatistics:0"] = "WeeklyWins",
            ["Backend:Leaderboards:WeeklyResetDay"] = "Sunday",
            ["Backend:Leaderboards:WeeklyResetTimeUtc"] = "18:00:00",
        }, clock);
        var player = await server.LoginAsync("device");
        // Adds 2 to both WeeklyWins and Wins, so the two boards start equal and differ only
        // through the reset.
        await player.OkAsync("/api/statistics/update", Win(2));

        var weekly = await player.OkAsync("/api/leaderboard/get", Top("WeeklyWins"));
        Assert.Equal(2, weekly["leaderboard"]![0]!["statValue"]!.GetValue<int>());
        // From Wednesday 2 December the next Sunday at 18:00 is 6 December.
        Assert.Equal(new DateTimeOffset(2026, 12, 6, 18, 0, 0, TimeSpan.Zero), weekly["nextReset"]!.GetValue<DateTimeOffset>());
        // Wins is not among the configured weekly statistics, so it has no reset to report.
        Assert.Null((await player.OkAsync("/api/leaderboard/get", Top("Wins")))["nextReset"]);

        // One second before the reset the old week still counts.
        clock.SetUtcNow(new DateTimeOffset(2026, 12, 6, 17, 59, 59, TimeSpan.Zero));
        Assert.Single((await player.OkAsync("/api/leaderboard/get", Top("WeeklyWins")))["leaderboard"]!.AsArray());

        // The reset instant itself already belongs to the new week. The test only moves the clock
        // and reads, so no write is needed to empty the board.
        clock.SetUtcNow(new DateTimeOffset(2026, 12, 6, 18, 0, 0, TimeSpan.Zero));
        Assert.Empty((await player.OkAsync("/api/leaderboard/get", Top("WeeklyWins")))["leaderboard"]!.AsArray());
        await player.OkAsync("/api/statistics/update", Win());

        Assert.Equal(1, (await player.OkAsync("/api/leaderboard/get", Top("WeeklyWins")))["leaderboard"]![0]!["statValue"]!.GetValue<int>());
        // The earlier 2 plus the new 1; the weekly value restarted at 1.
        Assert.Equal(3, (await player.OkAsync("/api/leaderboard/get", Top("Wins")))["leaderboard"]![0]!["statValue"]!.GetValue<int>());
        // Logging in again with the same custom id returns the same account, and its login answer
        // must show this week's value, not last week's.
        var atLogin = (await server.LoginAsync("device")).Login["info"]!["playerStatistics"]!.AsArray();
        Assert.Equal(
            [("WeeklyWins", 1), ("Wins", 3)],
            atLogin.Select(s => (s!["statisticName"]!.GetValue<string>(), s["value"]!.GetValue<int>())));

        // The week before is kept and can be read; the one before that had no scores.
        var lastWeek = await player.OkAsync("/api/leaderboard/get", new { statisticName = "WeeklyWins", startPosition = 0, maxResultsCount = 10, weeksAgo = 1 });
        Assert.Equal(2, lastWeek["leaderboard"]![0]!["statValue"]!.GetValue<int>());
        // For a past week this is the moment that week ended, not the next reset to come, which
        // would be 13 December.
        Assert.Equal(new DateTimeOffset(2026, 12, 6, 18, 0, 0, TimeSpan.Zero), lastWeek["nextReset"]!.GetValue<DateTimeOffset>());
        Assert.Empty((await player.OkAsync("/api/leaderboard/get", new { statisticName = "WeeklyWins", startPosition = 0, maxResultsCount = 10, weeksAgo = 2 }))["leaderboard"]!.AsArray());
        // Asking for an earlier week of a statistic that isn't weekly is refused, not answered
        // with an empty board.
        ApiAssert.Error(await player.PostAsync("/api/leaderboard/get", new { statisticName = "Wins", startPosition = 0, maxResultsCount = 10, weeksAgo = 1 }), 400, "InvalidParams");
    }

    [Fact]
    public async Task Totals_stay_within_32_bits_and_bad_requests_are_refused()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");
        await player.OkAsync("/api/statistics/update", Win(int.MaxValue));
        // A plain 32-bit sum would wrap to a negative number here; the total has to stop at
        // int.MaxValue instead.
        await player.OkAsync("/api/statistics/update", Win(5));
        Assert.Equal(int.MaxValue, (await player.OkAsync("/api/leaderboard/get", Top("Wins")))["leaderboard"]![0]!["statValue"]!.GetValue<int>());

        // An empty list, a list of 26 entries, and a name with a space in it.
        object[] badUpdates =
        [
            new { statistics = Array.Empty<object>() },
            new { statistics = Enumerable.Range(0, 26).Select(i => new { statisticName = "s" + i, value = 1 }).ToArray() },
            new { statistics = new[] { new { statisticName = "bad name", value = 1 } } },
        ];
        foreach (var body in badUpdates)
            ApiAssert.Error(await player.PostAsync("/api/statistics/update", body), 400, "InvalidParams");
        // Covers a page size below and above the range, a negative start, a name with a space,
        // each of the two paging fields left out, and a negative week.
        object[] badReads =
        [
            Top("Wins", max: 0), Top("Wins", max: 101), Top("Wins", start: -1), Top("x y"),
            new { statisticName = "Wins", maxResultsCount = 10 },
            new { statisticName = "Wins", startPosition = 0 },
            new { statisticName = "WeeklyWins", startPosition = 0, maxResultsCount = 10, weeksAgo = -1 },
        ];
        foreach (var body in badReads)
            ApiAssert.Error(await player.PostAsync("/api/leaderboard/get", body), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/title-news/get", new { }), 400, "InvalidParams");
    }
}
