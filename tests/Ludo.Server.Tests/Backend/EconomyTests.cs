/*
 * Plays through the ways a player's coins and win statistics may change: stakes and payouts,
 * achievements, daily rewards, wheel spins, rewarded videos and offline spending. A change names a
 * reason and usually a reference, such as the ticket a stake returned or the id of a spin, and the
 * tests check that the server accepts that pair once, for the right player and amount. Refusals
 * are checked together with the balance, so a rejected call that still moved coins would fail.
 * Time-dependent tests pass a fake clock to the server and advance it by hand, so the order of
 * claims and clock steps matters.
 */
using System.Text.Json.Nodes;
using Ludo.Server.Backend.Ads;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

/// <summary>Coins and leaderboard statistics change only for reasons the server checks, once each.</summary>
public sealed class EconomyTests
{
    /// <summary>
    /// Builds the body for both add and subtract; arguments left out are sent as null, which is how
    /// the tests express a change without a reason or reference.
    /// </summary>
    private static object Coins(int amount, string? reason = null, string? reference = null, int? players = null) =>
        new { virtualCurrency = "CN", amount, reason, reference, players };

    /// <summary>
    /// A win is reported as a step of 1 for one statistic, justified by the ticket of a staked
    /// match.
    /// </summary>
    private static object Win(string statisticName, string? ticket) =>
        new { statistics = new[] { new { statisticName, value = 1, reason = "win", reference = ticket } } };

    /// <summary>
    /// Reads the balance through a fresh login, so it shows what is stored and not what an earlier
    /// answer claimed. With an unknown custom id it would create an account.
    /// </summary>
    private static async Task<int> BalanceAsync(BackendTestServer server, string customId) =>
        (await server.LoginAsync(customId)).Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>();

    // The balance is the sum of the player's ledger entries: every change, clamped ones included, is recorded as applied.
    private static async Task<long> LedgerSumAsync(BackendTestServer server, string playerId)
    {
        // Reads the table directly, past the HTTP API. The sum is a long, so a ledger that went
        // beyond 32 bits shows up as a wrong number.
        await using var connection = await server.Services.GetRequiredService<BackendDatabase>().OpenAsync();
        return await Dapper.SqlMapper.ExecuteScalarAsync<long>(connection, "SELECT SUM(amount) FROM ledger WHERE player_id = @playerId AND account = 'CN'", new { playerId });
    }

    /// <summary>
    /// The returned ticket is the reference that later payout and win calls must present.
    /// </summary>
    private static async Task<string> StakeAsync(TestPlayer player, int stake, int players)
    {
        var answer = await player.OkAsync("/api/currency/subtract", Coins(stake, "stake", players: players));
        return answer["ticket"]!.GetValue<string>();
    }

    /// <summary>
    /// Expects 403 ChangeNotJustified unless told otherwise. The balance is compared when the
    /// answer carries one, so a refusal without it passes on status and error alone; tests that
    /// need certainty read the balance again afterwards.
    /// </summary>
    private static void Refused((int Status, JsonNode Body) answer, int balance, int status = 403, string error = "ChangeNotJustified")
    {
        ApiAssert.Error(answer, status, error);
        if (answer.Body["balance"] is { } shown) Assert.Equal(balance, shown.GetValue<int>());
    }

    /// <summary>
    /// Follows one match from stake to payout, with wrong claims placed before the right ones to
    /// show that a refusal does not use up the ticket.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_staked_match_pays_once_within_the_payout_table_and_counts_one_win(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "500" });
        var player = await server.LoginAsync("device");
        var other = await server.LoginAsync("other");

        // The first staked match completes play1game: the server pays its 25 with the stake.
        var ticket = await StakeAsync(player, 100, 4);
        // 500 - 100 for the stake + 25 for the achievement = 425.
        Assert.Equal(425, await BalanceAsync(server, "device"));
        // 500 is more than the four stakes of 100 this match could hold.
        Refused(await player.PostAsync("/api/currency/add", Coins(500, "payout", ticket)), 425);
        // The ticket belongs to the first player, so the second cannot cash it and stays at the
        // starting 500.
        Refused(await other.PostAsync("/api/currency/add", Coins(400, "payout", ticket)), 500);
        Refused(await player.PostAsync("/api/statistics/update", Win("HighScoreLeaderboard", "no-such-ticket")), 425);
        // Sending the same win twice succeeds both times, but the statistic must end at 1, as
        // checked after the next login.
        await player.OkAsync("/api/statistics/update", Win("HighScoreLeaderboard", ticket));
        await player.OkAsync("/api/statistics/update", Win("HighScoreLeaderboard", ticket));
        // This has to come after the win: 425 + 50 for the first win + 300 payout = 775.
        var paid = await player.OkAsync("/api/currency/add", Coins(300, "payout", ticket));
        // The first win completed win1game (50), paid by the server with the win.
        Assert.Equal((775, true), (paid["balance"]!.GetValue<int>(), paid["applied"]!.GetValue<bool>()));
        // A repeated payout is answered as a success with applied false. Asking for 400 instead of
        // 300 does not collect the difference either.
        var again = await player.OkAsync("/api/currency/add", Coins(400, "payout", ticket));
        Assert.Equal((775, false), (again["balance"]!.GetValue<int>(), again["applied"]!.GetValue<bool>()));

        var stats = (await server.LoginAsync("device")).Login["info"]!;
        Assert.Equal(775, stats["virtualCurrency"]!["CN"]!.GetValue<int>());
        Assert.Equal(1, stats["playerStatistics"]![0]!["value"]!.GetValue<int>());
        // Asking for an achievement the server already paid changes nothing; one it cannot see is refused.
        Assert.False((await player.OkAsync("/api/currency/add", Coins(50, "achievement", "win1game")))["applied"]!.GetValue<bool>());
        // One win does not reach win5games, so the claim is refused outright, unlike the repeat
        // above, which succeeds without effect.
        Refused(await player.PostAsync("/api/currency/add", Coins(100, "achievement", "win5games")), 775);
        Assert.Equal(775, await BalanceAsync(server, "device"));
    }

    /// <summary>
    /// Sends claims that each break one rule and expects the balance to stand still throughout.
    /// </summary>
    [Fact]
    public async Task Forged_and_unexplained_changes_are_refused_logged_and_change_nothing()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "500" });
        var player = await server.LoginAsync("device");
        // The starting point for the checks below is 500 - 50 + 25 = 475. The ticket is real, so
        // claims using it fail for their amount or shape.
        var ticket = await StakeAsync(player, 50, 2);

        Refused(await player.PostAsync("/api/currency/add", Coins(int.MaxValue)), 475);
        // The cases cover an amount far above the stakes, a payout of the right size without its
        // ticket, an unlisted reason, a reconcile that adds coins, and references that name
        // nothing the server recorded.
        foreach (var forged in new[]
        {
            Coins(int.MaxValue, "payout", ticket), Coins(100, "payout"), Coins(50, "gift", "x"), Coins(1000, "reconcile", "login-1"),
            Coins(50, "achievement", "no-such"), Coins(100, "wheelPrize", "not-a-spin"), Coins(100, "rewardedVideo", "0123456789abcdef0123456789abcdef"),
        })
            Refused(await player.PostAsync("/api/currency/add", forged), 475);
        Refused(await player.PostAsync("/api/currency/subtract", Coins(300, "wheelSpin", "not-a-spin")), 475);
        Refused(await player.PostAsync("/api/statistics/update", new { statistics = new[] { new { statisticName = "WeeklyLeaderboard", value = 1 } } }), 475);
        // The ticket is valid here, but it justifies a win of 1, not of 5.
        Refused(await player.PostAsync("/api/statistics/update", new { statistics = new[] { new { statisticName = "WeeklyLeaderboard", value = 5, reason = "win", reference = ticket } } }), 475);
        // Malformed input gets 400 instead of 403: five players, an unknown currency and an amount
        // of 0 fail even with a known reason.
        ApiAssert.Error(await player.PostAsync("/api/currency/subtract", Coins(50, "stake", players: 5)), 400, "InvalidParams");
        ApiAssert.Error(await player.PostAsync("/api/currency/add", new { virtualCurrency = "GM", amount = 1, reason = "payout", reference = ticket }), 400, "UnknownCurrency");
        ApiAssert.Error(await player.PostAsync("/api/currency/add", Coins(0, "payout", ticket)), 400, "InvalidParams");

        Assert.Equal(475, await BalanceAsync(server, "device"));
        // Logging in again shows that the refused statistics left no entry behind, not even one
        // with value 0.
        Assert.Empty((await server.LoginAsync("device")).Login["info"]!["playerStatistics"]!.AsArray());
        // 2147483647 is int.MaxValue, the amount of the first forged add; the refusal has to leave
        // a trace in the log.
        Assert.Contains(server.Logs.Lines, m => m.Contains("Refused a coin add of 2147483647", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ticket is worth what was really taken, not what the request asked for.
    /// </summary>
    [Fact]
    public async Task A_stake_above_the_balance_takes_what_there_is_and_the_ticket_pays_for_that()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "100" });
        var player = await server.LoginAsync("device");
        // The stake is cut from 1,000,000 to the 100 available, and the first-match achievement
        // then adds 25.
        var ticket = await StakeAsync(player, 1_000_000, 2);

        // Twice the requested stake is refused. Twice the 100 actually taken is paid, giving 25 +
        // 200 = 225.
        Refused(await player.PostAsync("/api/currency/add", Coins(2_000_000, "payout", ticket)), 25);
        Assert.Equal(225, (await player.OkAsync("/api/currency/add", Coins(200, "payout", ticket)))["balance"]!.GetValue<int>());
    }

    /// <summary>
    /// Uses the ledger as a second witness: balance and ledger must agree after parallel changes
    /// and after a change cut off at the upper limit.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Concurrent_changes_are_not_lost_and_the_balance_stays_within_32_bits(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "1000" });
        var player = await server.LoginAsync("device");

        // Parallel stakes must each get a ticket of their own; a shared one would let one payout
        // use up several matches.
        var tickets = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => StakeAsync(player, 5, 2)));
        Assert.Equal(40, tickets.Distinct().Count());
        // 40 stakes of 5, with play1game (25) and play25games (300) paid on the way.
        Assert.Equal(1000 - 200 + 25 + 300, await BalanceAsync(server, "device"));
        // The sum equals the whole balance of 1125, so the starting 1000 must be in the ledger
        // too.
        Assert.Equal(1125, await LedgerSumAsync(server, player.Id));

        // This second server runs on Sqlite whichever database kind the test was given, and starts
        // 10 coins below the limit.
        await using var rich = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = (int.MaxValue - 10).ToString() });
        var top = await rich.LoginAsync("device");
        // Staking 100 and earning 25 leaves int.MaxValue - 85, so a payout of 200 has room for 85.
        var ticket = await StakeAsync(top, 100, 2);
        Assert.Equal(int.MaxValue, (await top.OkAsync("/api/currency/add", Coins(200, "payout", ticket)))["balance"]!.GetValue<int>());
        // The ledger must hold the 85 that were applied. Recording the full 200 would make the sum
        // 115 too high.
        Assert.Equal(int.MaxValue, await LedgerSumAsync(rich, top.Id));
    }

    /// <summary>
    /// Reconciling works in one direction: it may lower the server's balance but not raise it.
    /// </summary>
    [Fact]
    public async Task Offline_spending_is_brought_to_the_server_once_and_offline_gains_are_not()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "500" });
        var player = await server.LoginAsync("device");

        // The reference r1 identifies the spending. Sending it again is recognised and not
        // applied, so a client may safely repeat the call after a lost answer.
        Assert.Equal(300, (await player.OkAsync("/api/currency/subtract", Coins(200, "reconcile", "r1")))["balance"]!.GetValue<int>());
        Assert.False((await player.OkAsync("/api/currency/subtract", Coins(200, "reconcile", "r1")))["applied"]!.GetValue<bool>());
        Refused(await player.PostAsync("/api/currency/add", Coins(200, "reconcile", "r2")), 300);
    }

    /// <summary>
    /// Two sessions of one account share one streak, and time passes when the test moves the clock.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Daily_rewards_follow_the_servers_clock_and_a_racing_second_device_is_not_paid(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "0" }, clock);
        var phone = await server.LoginAsync("device");
        var tablet = await server.LoginAsync("device");

        // The first day pays 100, so claiming 1000 for it is refused and leaves the day open for
        // the race below.
        Refused(await phone.PostAsync("/api/currency/add", Coins(1000, "dailyReward", "1")), 0);
        // Six claims from two sessions run at once. One is paid, and the losers must get a clean
        // 409 instead of a server error or a second payment.
        var race = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => (i % 2 == 0 ? phone : tablet).PostAsync("/api/currency/add", Coins(100, "dailyReward", "1"))));
        Assert.Single(race, r => r.Status == 200);
        Assert.All(race.Where(r => r.Status != 200), r => ApiAssert.Error(r, 409, "NotYetDue"));

        // Noon plus 23 hours is already the next UTC date, yet the second day is not due, so a
        // change of date is not enough.
        clock.Advance(TimeSpan.FromHours(23));
        Refused(await phone.PostAsync("/api/currency/add", Coins(150, "dailyReward", "2")), 100, 409, "NotYetDue");
        clock.Advance(TimeSpan.FromHours(7));
        // 30 hours after the claim the second day is due. Claiming the first day again is refused,
        // while 150 for the second gives 100 + 150 = 250.
        Refused(await phone.PostAsync("/api/currency/add", Coins(100, "dailyReward", "1")), 100);
        Assert.Equal(250, (await tablet.OkAsync("/api/currency/add", Coins(150, "dailyReward", "2")))["balance"]!.GetValue<int>());
        // Two days without a claim: the streak starts again.
        clock.Advance(TimeSpan.FromHours(50));
        // The restarted streak pays the first day's 100 again, 250 + 100 = 350.
        Assert.Equal(350, (await phone.OkAsync("/api/currency/add", Coins(100, "dailyReward", "1")))["balance"]!.GetValue<int>());
    }

    /// <summary>
    /// The prize is drawn by the server and differs from run to run, so the expected balances are
    /// computed from the coins in the answer.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_wheel_pays_only_the_spins_the_server_drew(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "400" }, clock);
        var player = await server.LoginAsync("device");
        var other = await server.LoginAsync("other");

        // A spin only announces its prize; the coins arrive with the wheelPrize claim that names
        // the spin id.
        var free = await player.OkAsync("/api/wheel/spin", new { kind = "free" });
        var (spin, coins) = (free["spinId"]!.GetValue<string>(), free["coins"]!.GetValue<int>());
        // The array lists the prize of each sector in wheel order, so the sector a client shows
        // and the coins it gets cannot disagree.
        Assert.Equal(coins, new[] { 100, 500, 50, 1000, 150, 2000, 200, 300 }[free["sector"]!.GetValue<int>()]);
        ApiAssert.Error(await player.PostAsync("/api/wheel/spin", new { kind = "free" }), 409, "NotYetDue");
        // Picks another prize that exists on the wheel, so the claim fails for not matching this
        // spin, whatever was drawn.
        Refused(await player.PostAsync("/api/currency/add", Coins(coins == 2000 ? 1000 : 2000, "wheelPrize", spin)), 400);
        Refused(await other.PostAsync("/api/currency/add", Coins(coins, "wheelPrize", spin)), 400);
        Assert.Equal(400 + coins, (await player.OkAsync("/api/currency/add", Coins(coins, "wheelPrize", spin)))["balance"]!.GetValue<int>());
        Assert.False((await player.OkAsync("/api/currency/add", Coins(coins, "wheelPrize", spin)))["applied"]!.GetValue<bool>());

        // A paid spin takes its price when drawn; the game's own subtraction of it only confirms.
        var paid = await player.OkAsync("/api/wheel/spin", new { kind = "paid" });
        // 400 + coins - 300 = 100 + coins. Even the smallest prize, 50, leaves 450, so the paid
        // spin is affordable after any draw.
        Assert.Equal(100 + coins, paid["balance"]!.GetValue<int>());
        Assert.False((await player.OkAsync("/api/currency/subtract", Coins(300, "wheelSpin", paid["spinId"]!.GetValue<string>())))["applied"]!.GetValue<bool>());
        // A video spin needs a recorded view, and this id belongs to none.
        ApiAssert.Error(await other.PostAsync("/api/wheel/spin", new { kind = "video", viewId = "0123456789abcdef0123456789abcdef" }), 403, "ChangeNotJustified");
        // Four hours later a free spin is granted again; the earlier attempt came with no time
        // passed.
        clock.Advance(TimeSpan.FromHours(4));
        await player.OkAsync("/api/wheel/spin", new { kind = "free" });
    }

    /// <summary>
    /// A view goes through request, shown and completed before it can be paid, and then buys one
    /// thing.
    /// </summary>
    [Fact]
    public async Task A_rewarded_video_pays_once_and_only_after_the_ad_service_recorded_it_watched()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "0" }, clock);
        // The campaign is put straight into the store so that the ad request below has a rewarded
        // ad to return a view id for.
        await server.Services.GetRequiredService<AdStore>().AddCampaignAsync(
            new AdCampaign(0, "video", "main", "rewarded", "t", "x", null, "https://example.com/", 1, 15, null, null, 0, 0, 0), CancellationToken.None);
        var player = await server.LoginAsync("device");
        string View() => player.OkAsync("/api/ads/request", new { units = "main", kind = "rewarded" }).Result["viewId"]!.GetValue<string>();
        var view = View();
        await player.OkAsync("/api/ads/shown", new { viewId = view });

        // Shown is not yet watched: without the completed call the claim is refused.
        Refused(await player.PostAsync("/api/currency/add", Coins(100, "rewardedVideo", view)), 0);
        clock.Advance(TimeSpan.FromSeconds(15));
        await player.OkAsync("/api/ads/completed", new { viewId = view });
        // The view is now complete, but it is worth 100 and not 500. The refusal does not consume
        // it, so the correct claim that follows is paid.
        Refused(await player.PostAsync("/api/currency/add", Coins(500, "rewardedVideo", view)), 0);
        Assert.Equal(100, (await player.OkAsync("/api/currency/add", Coins(100, "rewardedVideo", view)))["balance"]!.GetValue<int>());
        Assert.False((await player.OkAsync("/api/currency/add", Coins(100, "rewardedVideo", view)))["applied"]!.GetValue<bool>());
        // A video paid in coins cannot also buy a wheel spin.
        ApiAssert.Error(await player.PostAsync("/api/wheel/spin", new { kind = "video", viewId = view }), 403, "ChangeNotJustified");
    }

    /// <summary>
    /// The server pays this achievement itself as part of adding a friend, so the client has
    /// nothing to claim.
    /// </summary>
    [Fact]
    public async Task Friend_achievements_are_paid_by_the_server_when_the_list_reaches_them()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, new Dictionary<string, string?> { ["Backend:StartingCoins"] = "0" });
        var player = await server.LoginAsync("device");
        var friend = await server.LoginAsync("friend");

        // With an empty friend list the claim is unjustified and the balance stays 0.
        Refused(await player.PostAsync("/api/currency/add", Coins(50, "achievement", "add1friend")), 0);
        await player.OkAsync("/api/friends/add", new { friendPlayFabId = friend.Id });
        // Removing and adding the friend again reaches one friend a second time; the balance of 50
        // shows that it was paid once.
        await player.OkAsync("/api/friends/remove", new { friendPlayFabId = friend.Id });
        await player.OkAsync("/api/friends/add", new { friendPlayFabId = friend.Id });
        Assert.Equal(50, await BalanceAsync(server, "device"));
    }
}
