/*
 * Plays through the HTTP API with hand-written JSON and compares the answers with literal values.
 * The three tests cover coins, wheel and leaderboards, then rewarded ad views, then profile,
 * friends, push and world time; each starts its own server on a fake clock. LoginAsync yields a
 * Client that carries the player's ticket, and the calls go through PostAsync. On top of it
 * OkAsync demands a 200, AppliedAsync also checks the applied flag and the balance, and
 * AssertError checks a refusal against the Errors table. Steps within a test build on each other,
 * since tickets, view ids and the running balance are carried forward.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

/// <summary>
/// A client written from docs/api.md alone (bare HTTP and JSON text, none of the server's types): it logs in, walks
/// every coin reason, the wheel, the house ads and the leaderboards as the document describes them, and checks each
/// documented refusal.
/// </summary>
public sealed class ApiDocumentClientTests
{
    // A Saturday: the test's day after it is still in the same week.
    private static readonly DateTimeOffset Saturday = DateTimeOffset.Parse("2027-01-09T12:00:00+00:00");

    /// <summary>
    /// Follows one player through a single account history. The local balance is the expected
    /// amount after each step, so a step that is added, removed or moved shifts the figures after
    /// it.
    /// </summary>
    [Fact]
    public async Task Login_and_every_coin_reason_and_leaderboard_win_go_as_documented()
    {
        var clock = new FakeTimeProvider(Saturday);
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, clock: clock);
        // The account is new, which the checks below rely on: 500 starting coins, no display name,
        // no statistics and a ticket that lasts seven days from the fake clock's time.
        var (me, login) = await LoginAsync(server, "device-me");
        var info = login["info"]!;
        Assert.True(login["newlyCreated"]!.GetValue<bool>());
        Assert.Matches("^[A-Za-z0-9_-]{1,64}$", login["playFabId"]!.GetValue<string>());
        Assert.Equal(Saturday.AddDays(7), DateTimeOffset.Parse(login["sessionTicketExpires"]!.GetValue<string>()));
        Assert.Equal(500, info["virtualCurrency"]!["CN"]!.GetValue<int>());
        Assert.Null(info["playerProfile"]!["displayName"]);
        Assert.Empty(info["playerStatistics"]!.AsArray());
        Assert.NotNull(info["userData"]!.AsObject());
        Assert.NotNull(info["titleData"]!.AsObject());
        var balance = 500;

        // A stake answers a ticket; the first match played completes play1game, which the server pays itself.
        var stake = await OkAsync(me, "/api/currency/subtract", """{ "virtualCurrency": "CN", "amount": 100, "reason": "stake", "players": 2 }""");
        var ticket = stake["ticket"]!.GetValue<string>();
        Assert.Equal((me.Id, "CN", true), (stake["playFabId"]!.GetValue<string>(), stake["virtualCurrency"]!.GetValue<string>(), stake["applied"]!.GetValue<bool>()));
        // The stake takes 100 and the play1game achievement adds 25 in the same call, so the
        // answer shows 500 - 100 + 25 = 425.
        balance += -100 + 25;
        Assert.Equal(balance, stake["balance"]!.GetValue<int>());
        // The server has already paid this achievement, so a client claiming it gets a 200 with
        // applied false and an unchanged 425, not a refusal.
        await AppliedAsync(me, "/api/currency/add", Coins(25, "achievement", "play1game"), false, balance);

        // First place of two pays stake × 2, once per ticket.
        await AppliedAsync(me, "/api/currency/add", Coins(200, "payout", ticket), true, balance += 200);
        // The same ticket a second time: the balance stays at the 625 reached by the first payout.
        await AppliedAsync(me, "/api/currency/add", Coins(200, "payout", ticket), false, balance);

        // A win counts once per statistic and ticket, and the first one completes win1game.
        var win = $$"""{ "statistics": [ { "statisticName": "WeeklyLeaderboard", "value": 1, "reason": "win", "reference": "{{ticket}}" }, { "statisticName": "HighScoreLeaderboard", "value": 1, "reason": "win", "reference": "{{ticket}}" }, { "statisticName": "gamesPlayed", "value": 3 } ] }""";
        // The first call updates three entries. Sent again, the two wins are recognised by
        // statistic and ticket and skipped, while gamesPlayed has no reference and is added once
        // more, so updated is 1.
        Assert.Equal(3, (await OkAsync(me, "/api/statistics/update", win))["updated"]!.GetValue<int>());
        Assert.Equal(1, (await OkAsync(me, "/api/statistics/update", win))["updated"]!.GetValue<int>());
        // The win1game achievement was paid during the update above, 625 + 50 = 675. That answer's
        // balance is not examined, so the claim below, which must not apply, is what confirms the
        // amount.
        balance += 50;
        await AppliedAsync(me, "/api/currency/add", Coins(50, "achievement", "win1game"), false, balance);

        // The assignment inside the argument runs before the call, so the helper receives the
        // balance expected afterwards, here 775.
        await AppliedAsync(me, "/api/currency/add", Coins(100, "dailyReward", "1"), true, balance += 100);
        // Day 2 falls due 24 hours after day 1. The clock now stands at Sunday noon, still ahead
        // of the weekly reset, so the win recorded above stays on the current board.
        clock.Advance(TimeSpan.FromHours(24));
        await AppliedAsync(me, "/api/currency/add", Coins(150, "dailyReward", "2"), true, balance += 150);

        // The wheel: the server draws the sector; the prize is claimed with wheelPrize, a paid spin's price confirmed.
        var free = await OkAsync(me, "/api/wheel/spin", """{ "kind": "free" }""");
        // Spinning for free moves no coins by itself: the balance is still 925, and the prize
        // arrives with the wheelPrize claim.
        Assert.Equal(balance, free["balance"]!.GetValue<int>());
        AssertSector(free);
        // The sector is drawn by the server, so from here on the expected balance depends on the
        // coins in its answer and is no longer a fixed number.
        await AppliedAsync(me, "/api/currency/add", Coins(free["coins"]!.GetValue<int>(), "wheelPrize", free["spinId"]!.GetValue<string>()), true, balance += free["coins"]!.GetValue<int>());
        await AppliedAsync(me, "/api/currency/add", Coins(free["coins"]!.GetValue<int>(), "wheelPrize", free["spinId"]!.GetValue<string>()), false, balance);
        var paid = await OkAsync(me, "/api/wheel/spin", """{ "kind": "paid" }""");
        // A paid spin charges 300 at once. The smallest sector is worth 50, so at least 975 coins
        // are there and the price can be met whatever the free spin gave.
        Assert.Equal(balance -= 300, paid["balance"]!.GetValue<int>());
        AssertSector(paid);
        // The price was already taken by the spin, so this confirmation must report applied false
        // and leave the balance alone. The prize of the paid spin is left unclaimed for a refusal
        // further down.
        await AppliedAsync(me, "/api/currency/subtract", Coins(300, "wheelSpin", paid["spinId"]!.GetValue<string>()), false, balance);

        // A reconcile reference works once: the first call takes 40 coins, the repeat takes none.
        // The refusals below show that the same reason cannot be used to add coins.
        await AppliedAsync(me, "/api/currency/subtract", Coins(40, "reconcile", "offline-1"), true, balance -= 40);
        await AppliedAsync(me, "/api/currency/subtract", Coins(40, "reconcile", "offline-1"), false, balance);

        // The second player serves two purposes: a ticket that belongs to someone else, and an
        // account too poor for a paid spin.
        var (other, _) = await LoginAsync(server, "device-other");
        var othersTicket = (await OkAsync(other, "/api/currency/subtract", """{ "virtualCurrency": "CN", "amount": 450, "reason": "stake", "players": 4 }"""))["ticket"]!.GetValue<string>();
        // Each row breaks one condition of a call that is otherwise well formed or was accepted
        // earlier: a missing or unknown reason, a number sent as text, five players, 150 instead
        // of the 200 due, another player's ticket, a day already paid, a prize one coin too high.
        // The final row puts a good gamesPlayed entry before a bad win, to show that one bad entry
        // refuses the whole update.
        var refusals = new (string Path, string Body, int Status, string Error)[]
        {
            ("/api/currency/add", """{ "virtualCurrency": "CN", "amount": 10 }""", 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(10, "bonus", "x"), 403, "ChangeNotJustified"),
            ("/api/currency/add", """{ "virtualCurrency": "XX", "amount": 10, "reason": "reconcile" }""", 400, "UnknownCurrency"),
            ("/api/currency/add", """{ "virtualCurrency": "CN", "amount": "200", "reason": "payout" }""", 400, "InvalidRequest"),
            ("/api/currency/subtract", """{ "virtualCurrency": "CN", "amount": 10, "reason": "stake", "players": 5 }""", 400, "InvalidParams"),
            ("/api/currency/add", Coins(150, "payout", ticket), 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(200, "payout", othersTicket), 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(800, "achievement", "win20games"), 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(150, "dailyReward", "2"), 409, "NotYetDue"),
            ("/api/currency/add", Coins(paid["coins"]!.GetValue<int>() + 1, "wheelPrize", paid["spinId"]!.GetValue<string>()), 403, "ChangeNotJustified"),
            ("/api/currency/subtract", Coins(300, "wheelSpin", free["spinId"]!.GetValue<string>()), 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(100, "rewardedVideo", new string('0', 32)), 403, "ChangeNotJustified"),
            ("/api/currency/add", Coins(10, "reconcile", "offline-2"), 403, "ChangeNotJustified"),
            ("/api/wheel/spin", """{ "kind": "free" }""", 409, "NotYetDue"),
            ("/api/wheel/spin", $$"""{ "kind": "video", "viewId": "{{new string('0', 32)}}" }""", 403, "ChangeNotJustified"),
            ("/api/statistics/update", $$"""{ "statistics": [ { "statisticName": "WeeklyLeaderboard", "value": 2, "reason": "win", "reference": "{{ticket}}" } ] }""", 403, "ChangeNotJustified"),
            ("/api/statistics/update", $$"""{ "statistics": [ { "statisticName": "gamesPlayed", "value": 1 }, { "statisticName": "HighScoreLeaderboard", "value": 1, "reason": "win", "reference": "{{othersTicket}}" } ] }""", 403, "ChangeNotJustified"),
        };
        foreach (var (path, body, status, error) in refusals)
        {
            var answer = await PostAsync(me, path, body);
            AssertError(answer, status, error, $"{path} {body}");
            // Currency refusals carry the current balance, which must equal the amount before the
            // table began; since no row changes it, one figure fits them all. The two excluded
            // errors are not checked for a balance, nor are the wheel and statistics calls.
            if (path.StartsWith("/api/currency/") && error != "UnknownCurrency" && error != "InvalidRequest")
                Assert.Equal(balance, answer.Body["balance"]!.GetValue<int>());
        }
        // This player began with 500 and staked 450. Even with 25 for the first match that leaves
        // 75, below the price of 300.
        var poor = await PostAsync(other, "/api/wheel/spin", """{ "kind": "paid" }""");
        AssertError(poor, 403, "ChangeNotJustified", "a paid spin without 300 coins");

        // The login and the boards show what stands; gamesPlayed added up as sent, twice (the refused call applied nothing).
        var (_, again) = await LoginAsync(server, "device-me", createAccount: false);
        // The login was sent with createAccount false, so its success shows that the device id led
        // back to the existing account.
        Assert.False(again["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(balance, again["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>());
        var statistics = again["info"]!["playerStatistics"]!.AsArray().ToDictionary(s => s!["statisticName"]!.GetValue<string>(), s => s!["value"]!.GetValue<int>());
        Assert.Equal(new Dictionary<string, int> { ["WeeklyLeaderboard"] = 1, ["HighScoreLeaderboard"] = 1, ["gamesPlayed"] = 6 }, statistics);

        // Set before the board is read, because the expected row below contains this name.
        await OkAsync(me, "/api/profile/display-name", """{ "displayName": "Asha K" }""");
        var weekly = await OkAsync(me, "/api/leaderboard/get", """{ "statisticName": "WeeklyLeaderboard", "startPosition": 0, "maxResultsCount": 20 }""");
        Assert.Equal("WeeklyLeaderboard", weekly["statisticName"]!.GetValue<string>());
        // Compared as text, so field names, their order and the explicit null for avatarUrl all
        // count. Positions start at 0, and the second player is absent, having recorded no win.
        Assert.Equal($$"""[{"playFabId":"{{me.Id}}","displayName":"Asha K","position":0,"statValue":1,"avatarUrl":null}]""", weekly["leaderboard"]!.ToJsonString());
        // The clock stands at Sunday noon, so the next reset is the coming Monday at 00:00 UTC,
        // twelve hours ahead.
        Assert.Equal(DateTimeOffset.Parse("2027-01-11T00:00:00+00:00"), DateTimeOffset.Parse(weekly["nextReset"]!.GetValue<string>()));
        var lastWeek = await OkAsync(me, "/api/leaderboard/get", """{ "statisticName": "WeeklyLeaderboard", "startPosition": 0, "maxResultsCount": 20, "weeksAgo": 1 }""");
        Assert.Empty(lastWeek["leaderboard"]!.AsArray());
        var highScore = await OkAsync(me, "/api/leaderboard/get", """{ "statisticName": "HighScoreLeaderboard", "startPosition": 0, "maxResultsCount": 20 }""");
        Assert.Single(highScore["leaderboard"]!.AsArray());
        // The all-time board never resets. This check passes both for a null nextReset and for a
        // field that is left out.
        Assert.Null(highScore["nextReset"]);
        AssertError(await PostAsync(me, "/api/leaderboard/get", """{ "statisticName": "HighScoreLeaderboard", "startPosition": 0 }"""), 400, "InvalidParams", "no maxResultsCount");
        AssertError(await PostAsync(me, "/api/leaderboard/get", """{ "statisticName": "HighScoreLeaderboard", "startPosition": 0, "maxResultsCount": 20, "weeksAgo": 1 }"""),
            400, "InvalidParams", "weeksAgo of an all-time board");
    }

    /// <summary>
    /// Uses two views, one spent on coins and one on a wheel spin, to show that each earns a single
    /// reward whichever way it is used.
    /// </summary>
    [Fact]
    public async Task A_fallback_rewarded_view_without_a_campaign_is_watched_and_earns_coins_or_a_wheel_spin_once()
    {
        var clock = new FakeTimeProvider(Saturday);
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, clock: clock);
        var (me, _) = await LoginAsync(server, "device-me");
        var (other, _) = await LoginAsync(server, "device-other");

        // No campaign is ever added in this test. These two combinations therefore answer no view
        // at all, in contrast to the fallback rewarded request inside the local function.
        Assert.Equal("""{"fill":false,"viewId":null,"creative":null}""", (await OkAsync(me, "/api/ads/request", """{ "units": "main", "kind": "rewarded" }""")).ToJsonString());
        Assert.Equal("""{"fill":false,"viewId":null,"creative":null}""", (await OkAsync(me, "/api/ads/request", """{ "units": "fallback", "kind": "banner" }""")).ToJsonString());
        // Takes a new view through its whole life and returns its id, watched but not yet spent.
        // Each call moves the shared clock on by 14 seconds and repeats the refusals on the way,
        // so both views are checked alike.
        async Task<string> WatchedViewAsync()
        {
            var answer = await OkAsync(me, "/api/ads/request", """{ "units": "fallback", "kind": "rewarded" }""");
            Assert.False(answer["fill"]!.GetValue<bool>());
            Assert.Null(answer["creative"]);
            var view = answer["viewId"]!.GetValue<string>();
            Assert.Matches("^[0-9a-f]{32}$", view);
            AssertError(await PostAsync(me, "/api/ads/completed", $$"""{ "viewId": "{{view}}" }"""), 409, "AdNotWatched", "never shown");
            Assert.True((await OkAsync(me, "/api/ads/shown", $$"""{ "viewId": "{{view}}" }"""))["counted"]!.GetValue<bool>());
            Assert.False((await OkAsync(me, "/api/ads/shown", $$"""{ "viewId": "{{view}}" }"""))["counted"]!.GetValue<bool>());
            // With the 4 seconds added below, the view is refused at 10 seconds and accepted at
            // 14, so the required length lies above 10 and no higher than 14.
            clock.Advance(TimeSpan.FromSeconds(10));
            AssertError(await PostAsync(me, "/api/ads/completed", $$"""{ "viewId": "{{view}}" }"""), 409, "AdNotWatched", "closed after 10 s");
            clock.Advance(TimeSpan.FromSeconds(4));
            // Tried once enough time has passed, so the refusal is due to the owner. It is a 404
            // like that for an unknown id, and the owner can still complete the view afterwards.
            AssertError(await PostAsync(other, "/api/ads/completed", $$"""{ "viewId": "{{view}}" }"""), 404, "NotFound", "another player's view");
            AssertError(await PostAsync(other, "/api/ads/clicked", $$"""{ "viewId": "{{view}}" }"""), 404, "NotFound", "another player's view");
            Assert.True((await OkAsync(me, "/api/ads/completed", $$"""{ "viewId": "{{view}}" }"""))["rewarded"]!.GetValue<bool>());
            Assert.False((await OkAsync(me, "/api/ads/completed", $$"""{ "viewId": "{{view}}" }"""))["rewarded"]!.GetValue<bool>());
            return view;
        }

        var forCoins = await WatchedViewAsync();
        // A click still counts after the view has been completed.
        Assert.True((await OkAsync(me, "/api/ads/clicked", $$"""{ "viewId": "{{forCoins}}" }"""))["counted"]!.GetValue<bool>());
        // A wrong amount is refused without using up the view, as the correct claim of 100 right
        // after it shows: 500 + 100 = 600.
        AssertError(await PostAsync(me, "/api/currency/add", Coins(200, "rewardedVideo", forCoins)), 403, "ChangeNotJustified", "not the reward's amount");
        await AppliedAsync(me, "/api/currency/add", Coins(100, "rewardedVideo", forCoins), true, 600);
        await AppliedAsync(me, "/api/currency/add", Coins(100, "rewardedVideo", forCoins), false, 600);
        // Coins were already paid for this view, so it cannot also buy a spin.
        AssertError(await PostAsync(me, "/api/wheel/spin", $$"""{ "kind": "video", "viewId": "{{forCoins}}" }"""), 403, "ChangeNotJustified", "a view already rewarded");

        var forSpin = await WatchedViewAsync();
        var spin = await OkAsync(me, "/api/wheel/spin", $$"""{ "kind": "video", "viewId": "{{forSpin}}" }""");
        // The spin costs nothing, so the balance stays at 600; its prize is not claimed in this
        // test.
        Assert.Equal(600, spin["balance"]!.GetValue<int>());
        AssertSector(spin);
        // The spin took the view's one reward.
        await AppliedAsync(me, "/api/currency/add", Coins(100, "rewardedVideo", forSpin), false, 600);
        // The two ways of spending a used view answer differently: the coin claim above is a 200
        // with applied false, while a second spin is a 403.
        AssertError(await PostAsync(me, "/api/wheel/spin", $$"""{ "kind": "video", "viewId": "{{forSpin}}" }"""), 403, "ChangeNotJustified", "a second spin of one view");
    }

    [Fact]
    public async Task Profile_user_data_friends_title_events_push_and_world_time_answer_as_their_examples_show()
    {
        var clock = new FakeTimeProvider(Saturday);
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, clock: clock);
        var (asha, _) = await LoginAsync(server, "device-asha");
        var (friend, _) = await LoginAsync(server, "device-friend");
        // This client carries no ticket. It serves for the refused call below and, at the end, for
        // world time, which answers without a login.
        using var anonymous = new HttpClient { BaseAddress = server.Address };
        AssertError(await PostAsync(anonymous, "/api/friends/list", "{}"), 401, "NotAuthenticated", "no ticket");

        Assert.Equal("""{"displayName":"Asha K"}""", (await OkAsync(asha, "/api/profile/display-name", """{ "displayName": "Asha K" }""")).ToJsonString());
        Assert.Equal("""{"imageUrl":"3"}""", (await OkAsync(asha, "/api/profile/avatar-url", """{ "imageUrl": "3" }""")).ToJsonString());
        // Stored as Private, so playerXP must stay hidden when the other player asks for it later.
        Assert.Equal("""{"updated":2}""", (await OkAsync(asha, "/api/user-data/update", """{ "data": { "playerXP": "100", "gamesWon": "1" }, "permission": "Private" }""")).ToJsonString());
        var pushId = (await OkAsync(asha, "/api/push/register", "{}"))["pushId"]!.GetValue<string>();
        // Registering returns the push id, and this call then publishes it in the player's public
        // data, where a friend can read it.
        await OkAsync(asha, "/api/user-data/update", $$"""{ "data": { "pushid": "{{pushId}}" }, "permission": "Public" }""");
        // Asks for one public and one private key. The private one is left out of the answer
        // without an error, so a reader cannot take a missing key as proof that it was never set.
        var read = await OkAsync(friend, "/api/user-data/get", $$"""{ "playFabId": "{{asha.Id}}", "keys": ["pushid", "playerXP"] }""");
        Assert.Equal(asha.Id, read["playFabId"]!.GetValue<string>());
        Assert.Equal(["pushid"], read["data"]!.AsObject().Select(e => e.Key));
        Assert.Equal((pushId, "Public"), (read["data"]!["pushid"]!["value"]!.GetValue<string>(), read["data"]!["pushid"]!["permission"]!.GetValue<string>()));
        // The result is not needed: Parse throws if the text is no date, and that fails the test.
        DateTimeOffset.Parse(read["data"]!["pushid"]!["lastUpdated"]!.GetValue<string>());

        Assert.Equal("""{"created":true}""", (await OkAsync(friend, "/api/friends/add", $$"""{ "friendPlayFabId": "{{asha.Id}}" }""")).ToJsonString());
        AssertError(await PostAsync(friend, "/api/friends/add", $$"""{ "friendPlayFabId": "{{asha.Id}}" }"""), 409, "AlreadyFriends", "added twice");
        AssertError(await PostAsync(friend, "/api/friends/add", $$"""{ "friendPlayFabId": "{{friend.Id}}" }"""), 400, "InvalidParams", "oneself");
        AssertError(await PostAsync(friend, "/api/friends/add", """{ "friendPlayFabId": "NOSUCHPLAYER" }"""), 404, "AccountNotFound", "unknown player");
        // Friendship goes one way. The player who added sees the other with name and avatar, while
        // the list of the added player stays empty.
        Assert.Equal($$"""{"friends":[{"friendPlayFabId":"{{asha.Id}}","displayName":"Asha K","avatarUrl":"3"}]}""", (await OkAsync(friend, "/api/friends/list", "{}")).ToJsonString());
        Assert.Equal("""{"friends":[]}""", (await OkAsync(asha, "/api/friends/list", "{}")).ToJsonString());
        // The friends/add answer holds no balance, so a new login is used to read the coins.
        var (_, friendAgain) = await LoginAsync(server, "device-friend");
        Assert.Equal(500 + 50, friendAgain["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>()); // add1friend, paid by the server
        Assert.Equal("""{"removed":true}""", (await OkAsync(friend, "/api/friends/remove", $$"""{ "friendPlayFabId": "{{asha.Id}}" }""")).ToJsonString());
        AssertError(await PostAsync(friend, "/api/friends/remove", $$"""{ "friendPlayFabId": "{{asha.Id}}" }"""), 404, "NotFriends", "removed twice");

        // Nothing has been stored for this key, and the answer is an empty object, not an error.
        Assert.Equal("""{"data":{}}""", (await OkAsync(asha, "/api/title-data/get", """{ "keys": ["adconfig"] }""")).ToJsonString());
        Assert.Equal("""{"news":[]}""", (await OkAsync(asha, "/api/title-news/get", """{ "count": 1 }""")).ToJsonString());
        AssertError(await PostAsync(asha, "/api/title-news/get", "{}"), 400, "InvalidParams", "no count");
        Assert.True((await OkAsync(asha, "/api/events/write", """{ "eventName": "PlayGameMode", "body": { "key": "mode", "value": 2 } }"""))["eventId"]!.GetValue<long>() > 0);

        // Push: the frame names its sender as the server knows them, whatever the request's data says.
        var friendPushId = (await OkAsync(friend, "/api/push/register", "{}"))["pushId"]!.GetValue<string>();
        // Connects with the ticket of the friend, taken from the client's Authorization header, so
        // the socket belongs to the player whose push id is addressed below.
        await using var device = await PushDevice.ConnectAsync(server.Address, friend.Http.DefaultRequestHeaders.Authorization!.Parameter);
        // The data names another sender, and one of the two addressees does not exist. The unknown
        // id is reported in the answer while the other still receives the message.
        var invitation = $$"""{ "contents": { "en": "Asha is inviting you to a private game." }, "data": { "data": "Invitation@4821@Mallory@2@SOMEONE" }, "include_player_ids": ["{{friendPushId}}", "UNKNOWN"] }""";
        Assert.Equal("""{"recipients":1,"invalidPushIds":["UNKNOWN"]}""", (await OkAsync(asha, "/api/push/notifications", invitation)).ToJsonString());
        var frame = (await device.ReceiveAsync())!;
        // Compares the sequence of keys, so a field that is added, lost or moved in the frame
        // fails here.
        Assert.Equal(["type", "id", "contents", "additionalData", "sentAt", "sender"], frame.AsObject().Select(e => e.Key));
        Assert.Equal(("notification", "Asha is inviting you to a private game.", "Invitation@4821@Mallory@2@SOMEONE"),
            (frame["type"]!.GetValue<string>(), frame["contents"]!["en"]!.GetValue<string>(), frame["additionalData"]!["data"]!.GetValue<string>()));
        // The sender holds Asha's own id, push id and display name, although the invitation text
        // claims someone else. The text itself is delivered unchanged, as the check above shows.
        Assert.Equal($$"""{"playFabId":"{{asha.Id}}","pushId":"{{pushId}}","displayName":"Asha K"}""", frame["sender"]!.ToJsonString());
        await device.AcknowledgeAsync(frame);
        // A second connection of the same player pushes out the first: the old device receives
        // null instead of a frame and sees a normal closure with this reason. The new connection
        // is needed just for that and is disposed at the end of the block.
        await using (await PushDevice.ConnectAsync(server.Address, friend.Http.DefaultRequestHeaders.Authorization!.Parameter))
        {
            Assert.Null(await device.ReceiveAsync());
            Assert.Equal((System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "replaced by a newer connection"), device.Closed);
        }
        // Compare the earlier call with one known and one unknown id, which succeeded: when none
        // of the ids is known, the whole request is refused.
        AssertError(await PostAsync(asha, "/api/push/notifications", """{ "contents": { "en": "x" }, "data": {}, "include_player_ids": ["UNKNOWN"] }"""), 404, "PushIdNotFound", "no addressee registered");

        // Noon UTC on 9 January is 07:00 in New York, at offset -05:00 in winter, and the ninth
        // day of the year gives the ordinal date 2027-009.
        var time = JsonNode.Parse(await anonymous.GetStringAsync("/api/world-time?timeZone=America/New_York"))!;
        Assert.Equal(("2027-01-09T07:00:00.000000-05:00", "-05:00", "Saturday", "America/New_York", "2027-009", ""),
            (time["currentDateTime"]!.GetValue<string>(), time["utcOffset"]!.GetValue<string>(), time["dayOfTheWeek"]!.GetValue<string>(),
             time["timeZoneName"]!.GetValue<string>(), time["ordinalDate"]!.GetValue<string>(), time["serviceResponse"]!.GetValue<string>()));
        Assert.Equal(time["currentDateTime"]!.GetValue<string>(), time["datetime"]!.GetValue<string>());
        // A file time counts from a fixed UTC instant, so it does not depend on the requested time
        // zone and equals that of the test's own clock.
        Assert.Equal(Saturday.ToFileTime(), time["currentFileTime"]!.GetValue<long>());
    }

    /// <summary>
    /// The position in the array is the sector number, so the order matters: sector 3 must pay 1000
    /// and sector 5 must pay 2000.
    /// </summary>
    private static readonly int[] SectorCoins = [100, 500, 50, 1000, 150, 2000, 200, 300];

    /// <summary>
    /// Accepts any sector, since the draw is the server's, but the coins must match the table. A
    /// sector outside 0 to 7 fails the test with an index exception.
    /// </summary>
    private static void AssertSector(JsonNode spin)
    {
        Assert.Matches("^[A-Za-z0-9_-]{1,64}$", spin["spinId"]!.GetValue<string>());
        Assert.Equal(SectorCoins[spin["sector"]!.GetValue<int>()], spin["coins"]!.GetValue<int>());
    }

    /// <summary>
    /// The texts are inserted as they are, without escaping, so reason and reference must not
    /// contain quotes or backslashes. The amount is written as a JSON number; the API refuses one
    /// sent as text.
    /// </summary>
    private static string Coins(int amount, string reason, string reference) =>
        $$"""{ "virtualCurrency": "CN", "amount": {{amount}}, "reason": "{{reason}}", "reference": "{{reference}}" }""";

    /// <summary>
    /// Pairs the player's id with an HttpClient that already sends the player's ticket.
    /// </summary>
    private sealed record Client(string Id, HttpClient Http);

    /// <summary>
    /// Logs in without a ticket, then builds a second client that sends the returned one as a
    /// Bearer header. The whole login answer is returned too, because several tests read balances
    /// and statistics from it.
    /// </summary>
    private static async Task<(Client Client, JsonNode Login)> LoginAsync(BackendTestServer server, string customId, bool createAccount = true)
    {
        using var anonymous = new HttpClient { BaseAddress = server.Address };
        // The flag is spelled out because formatting a C# bool gives "True" or "False", which is
        // not valid JSON.
        var (status, login) = await PostAsync(anonymous, "/api/login/custom-id", $$"""{ "customId": "{{customId}}", "createAccount": {{(createAccount ? "true" : "false")}} }""");
        Assert.True(status == 200, login.ToJsonString());
        var http = new HttpClient { BaseAddress = server.Address };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", login["sessionTicket"]!.GetValue<string>());
        return (new Client(login["playFabId"]!.GetValue<string>(), http), login);
    }

    private static Task<(int Status, JsonNode Body)> PostAsync(Client client, string path, string json) => PostAsync(client.Http, path, json);

    /// <summary>
    /// Returns the status without judging it, so refusals can be examined as well as successes. The
    /// body must be JSON in either case, otherwise parsing throws and the test fails.
    /// </summary>
    private static async Task<(int Status, JsonNode Body)> PostAsync(HttpClient http, string path, string json)
    {
        using var response = await http.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));
        return ((int)response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    /// <summary>
    /// For calls that must succeed. The message holds the request and the answer, because the same
    /// path is called many times in a test and the path alone would not tell which call failed.
    /// </summary>
    private static async Task<JsonNode> OkAsync(Client client, string path, string json)
    {
        var (status, body) = await PostAsync(client, path, json);
        Assert.True(status == 200, $"{path} {json} answered {status}: {body.ToJsonString()}");
        return body;
    }

    /// <summary>
    /// A repeated change is still a 200, so applied is what separates a first change from a repeat,
    /// and the balance proves it. It also requires that no ticket is answered, so it does not suit
    /// stakes, which return one.
    /// </summary>
    private static async Task AppliedAsync(Client client, string path, string json, bool applied, int balance)
    {
        var answer = await OkAsync(client, path, json);
        Assert.True((applied, balance) == (answer["applied"]!.GetValue<bool>(), answer["balance"]!.GetValue<int>()), $"{json}: {answer.ToJsonString()}");
        Assert.Null(answer["ticket"]);
    }

    /// <summary>
    /// Gives the numeric code and the HTTP status that belong to each error name. A test that
    /// expects a new error needs an entry here, or the lookup in AssertError throws.
    /// </summary>
    private static readonly Dictionary<string, (int Code, int Status)> Errors = new()
    {
        ["InvalidRequest"] = (1000, 400), ["InvalidParams"] = (1001, 400), ["NotAuthenticated"] = (1003, 401), ["AccountNotFound"] = (1005, 404),
        ["AlreadyFriends"] = (1006, 409), ["NotFriends"] = (1007, 404), ["UnknownCurrency"] = (1008, 400), ["PushIdNotFound"] = (1009, 404), ["NotFound"] = (1010, 404),
        ["AdNotWatched"] = (1011, 409), ["ChangeNotJustified"] = (1012, 403), ["NotYetDue"] = (1013, 409),
    };

    /// <summary>
    /// Checks status and name first, with a message that shows the actual answer, then the numeric
    /// code. Comparing the table's pair with the status argument also catches a test that pairs an
    /// error with the wrong status. The error message has to be present, but its wording is left
    /// open.
    /// </summary>
    private static void AssertError((int Status, JsonNode Body) answer, int status, string error, string what)
    {
        Assert.True(answer.Status == status && answer.Body["error"]?.GetValue<string>() == error, $"{what}: expected {status} {error}, got {answer.Status} {answer.Body.ToJsonString()}");
        Assert.Equal(Errors[error], (answer.Body["errorCode"]!.GetValue<int>(), status));
        Assert.False(string.IsNullOrEmpty(answer.Body["errorMessage"]!.GetValue<string>()), what);
    }
}
