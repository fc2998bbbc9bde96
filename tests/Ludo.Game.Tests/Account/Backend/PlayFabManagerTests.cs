/*
 * Runs a `PlayFabManager` inside a hand-pumped game client against a real in-process server, and
 * checks both what the client shows and what the server stored. The server is shared by the tests
 * of this class, so each test logs in with a device id of its own to get a separate account, while
 * title data and news stay visible to later tests. Client state is touched through `Run`,
 * callbacks arrive while `PumpUntil` ticks frames, and queued user data writes must be flushed
 * before the server is read. `AccountOfAsync` does that reading over a second session.
 */
using Zorvik;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Account.Backend;

public sealed class PlayFabManagerTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// Gives 32 hex digits, of which `CustomIdOf` keeps the first 30, still enough to keep the
    /// accounts of different tests apart.
    /// </summary>
    private static string NewDevice() => Guid.NewGuid().ToString("N");

    [Fact]
    public async Task A_new_account_is_set_up_in_order_with_fresh_data_written_back()
    {
        // The name and both event handlers are set before the login starts, because the login
        // sends the name and raises the events.
        using var game = new ManagerHarness(server.Address, NewDevice());
        var events = new List<string>();
        game.Run(() =>
        {
            PlayerProfile.playerName = "Asha";
            PlayFabManager.onLoginEvent += (success, type, isNew, error) => events.Add($"login {success} {type} {isNew}");
            PlayFabManager.onPlayfabSetupCompleteEvent += success => events.Add($"setup {success}");
        });

        Assert.True(game.Login());

        // Comparing the whole list proves the order and that each event came once: the login
        // result first, then the completed setup.
        Assert.Equal(["login True Guest True", "setup True"], events);
        game.Run(() =>
        {
            Assert.True(game.Manager.loggedInToCurrentSession);
            Assert.True(game.Manager.isNewAccount);
            Assert.True(PlayerPreference.isLoggedIn);
            Assert.Equal(LoginType.Guest, PlayerPreference.loginType);
            Assert.False(string.IsNullOrEmpty(PlayerProfile.playFabID));
            Assert.Equal(500, PlayerProfile.totalCoins); // no local balance yet: the backend's is taken
            Assert.Equal(0, PlayerProfile.guestAvatarIndex); // none chosen: from the account, 0 when it has none
            Assert.Equal(0, game.Manager.lastReward);
        });
        // A new account has no stored achievements, so the owner is asked to create them and not
        // to load any.
        Assert.Equal(["create"], game.Achievements.Calls);
        game.Run(() => game.Manager.GetLocalPlayerTitleData("gamesWon", (found, value) => Assert.Equal((false, ""), (found, value))));

        // The setup only queues its writes; without the flush the server could be read before the
        // experience and avatar reach it.
        await game.Run(() => game.Manager.FlushUserDataWritesAsync());
        var account = await AccountOfAsync(game);
        Assert.Equal("0", account.Info.UserData["playerXP"].Value);
        Assert.Equal("0", account.Info.AccountInfo.TitleInfo.AvatarUrl);
        Assert.Equal("Asha", account.Info.PlayerProfile.DisplayName);
    }

    [Fact]
    public async Task A_returning_player_gets_the_backend_experience_and_balance_and_the_remote_configuration()
    {
        // Both clients below use this one device id, which is what makes the second login a return
        // to the same account.
        var device = NewDevice();
        using (var first = new ManagerHarness(server.Address, device))
        {
            Assert.True(first.Login());
            first.Run(() => first.Manager.UpdateUserData("playerXP", "100", isPrivateUserData: true)); // one match's experience, the most a new account's first write is granted
            first.Run(() => first.Manager.UpdateUserData("achievements", "{\"achievements\":[]}", isPrivateUserData: true));
            first.Run(() => first.Manager.RecordLastClaimedTime("2026-12-20T08:00:00.0000000Z"));
            first.Run(() => first.Manager.ClaimDailyRewardPrice(3));
            // Waits for the queued writes before the block disposes the client, so the second
            // session finds them on the server.
            await first.Run(() => first.Manager.FlushUserDataWritesAsync());
        }
        // Title data has to be in place before the second login, which reads it during setup. The
        // version is a quoted "12" here and is expected as the number 12.
        await server.SetTitleDataAsync("photongameversion", """{"punVerAndroid":"12"}""");
        await server.SetTitleDataAsync("adconfig", """{"showbanner":"false"}""");
        await server.SetTitleDataAsync("shareurl", """{"message":"Play with me"}""");
        await server.SetTitleDataAsync("usevivoxchat", "True");
        await server.SetTitleDataAsync("gameredirectconfig", "[]");

        using var again = new ManagerHarness(server.Address, device);
        // Seeds a local balance 200 above the account's 500 before the login, so that the two
        // sides disagree when they meet.
        again.Run(() => PlayerPreference.coins = 700);
        Assert.True(again.Login());

        again.Run(() =>
        {
            Assert.False(again.Manager.isNewAccount);
            Assert.Equal(100, PlayerProfile.playerXP);
            Assert.Equal(3, again.Manager.lastReward);
            // The claim time was sent as text ending in Z and must come back as the same instant
            // in UTC.
            Assert.Equal(new DateTime(2026, 12, 20, 8, 0, 0, DateTimeKind.Utc), again.Manager.lastRewardTime);
            Assert.Equal(12, Zorvik.Game.photonRemoteGameVersion);
            Assert.False(Zorvik.Game.showBanner);
            // The stored ad configuration holds only `showbanner`, so the other switches read as
            // false and the numbers as 0.
            Assert.False(Zorvik.Game.showInterstial);
            Assert.False(Zorvik.Game.useAdaptiveBanner);
            Assert.Equal((0, 0, 0), (Zorvik.Game.admobPriority, Zorvik.Game.admobBannerPriority, Zorvik.Game.interstitialLaunchFrequncy));
            Assert.Equal("Play with me", again.Manager.shareUrlAvailablePlatformsMessage);
            // The message is kept in the preferences as well as on the manager.
            Assert.Equal("Play with me", PlayerPreference.shareUrlAvailablePlatformsMessage);
            Assert.True(again.Manager.useVivoxChat);
            Assert.Equal("[]", again.Manager.gameRedirectConfig);
        });
        // The stored JSON is handed over unchanged, and nothing is created for an account that
        // already has achievements.
        Assert.Equal(["load {\"achievements\":[]}"], again.Achievements.Calls);
        // The device claimed 700 coins it cannot have earned where the backend saw it: the backend refuses the
        // difference and the device comes to the backend's 500.
        again.PumpUntil(() => PlayerProfile.totalCoins == 500, "the device taking the backend's balance");
        Assert.Equal(500, (await AccountOfAsync(again)).Info.VirtualCurrency["CN"]);
        Assert.Equal(500, again.Run(() => PlayerPreference.coins));
    }

    [Fact]
    public void Device_identifiers_longer_than_30_characters_are_cut_before_they_are_sent()
    {
        Assert.Equal(new string('a', 30), PlayFabManager.CustomIdOf(new string('a', 40)));
        Assert.Equal("short", PlayFabManager.CustomIdOf("short"));

        // The two device ids share their first 30 characters and differ only from the 31st on, so
        // both are cut to the same custom id and reach one account.
        var stem = Guid.NewGuid().ToString("N")[..30];
        using var one = new ManagerHarness(server.Address, stem + "0123456789");
        using var other = new ManagerHarness(server.Address, stem + "9876543210");
        Assert.True(one.Login());
        Assert.True(other.Login());
        Assert.Equal(one.Run(() => PlayerProfile.playFabID), other.Run(() => PlayerProfile.playFabID));
    }

    [Fact]
    public void Calls_before_login_or_while_offline_are_dropped_without_a_callback()
    {
        using var game = new ManagerHarness(server.Address, NewDevice());
        var answers = 0;
        game.Run(() =>
        {
            game.Manager.GetTopPlayersLeaderboard(Zorvik.Game.STATS_HIGHSCORE_LEADERBOARD, 10, (_, _) => answers++);
            game.Manager.GetFriendsList((_, _) => answers++);
            game.Manager.GetPlayerTitleData("X", "pushid", (_, _) => answers++);
        });
        // Logging in after the early calls gives any call that was merely held back a chance to
        // answer, which would raise the counter.
        Assert.True(game.Login());

        game.Reachability.IsReachable = false;
        game.Run(() =>
        {
            // Puts an id straight into the local list; an offline removal must leave it there as
            // well as not answer.
            game.Manager.FriendIDs.Add("FRIEND");
            game.Manager.RemoveFriend("FRIEND", (_, _) => answers++);
            Assert.Equal(["FRIEND"], game.Manager.FriendIDs);
        });
        // A missing callback can only be shown by waiting, so frames run for 300 ms before the
        // counter is read.
        game.Pump(TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, answers);
    }

    [Fact]
    public void Without_a_network_login_shows_nothing_but_the_quit_path_and_a_returning_player_continues_offline()
    {
        using var offline = new ManagerHarness(server.Address, NewDevice());
        offline.Reachability.IsReachable = false;
        // Calls the manager directly because the harness's own `Login` waits for a setup event and
        // throws after 10 seconds without one.
        offline.Run(() => offline.Manager.Login(LoginType.Guest));
        offline.Pump(TimeSpan.FromMilliseconds(100));
        Assert.False(offline.Run(() => offline.Manager.loggedInToCurrentSession));

        // The device still counts as reachable here, so the login is attempted and the connection
        // itself fails.
        using var unreachableServer = new ManagerHarness(new Uri("http://127.0.0.1:1"), NewDevice());
        var errors = new List<int>();
        unreachableServer.Run(() =>
        {
            // Marks the player as one who has logged in before. Setup then still completes, but
            // with false, and no session is opened.
            PlayerPreference.isLoggedIn = true;
            PlayFabManager.onLoginEvent += (success, _, _, error) => errors.Add(error?.ErrorCode ?? 0);
        });
        Assert.False(unreachableServer.Login());
        Assert.Equal([BackendError.SERVICE_UNAVAILABLE], errors);
        Assert.False(unreachableServer.Run(() => unreachableServer.Manager.loggedInToCurrentSession));
    }

    /// <summary>
    /// The first failure count is the number armed. With 3 the fourth send succeeds, giving 4; with
    /// 10 the manager gives up after the sixth; when unreachable the first failure is also the last
    /// send.
    /// </summary>
    [Theory]
    [InlineData(3, true, 4)]
    [InlineData(10, true, 6)]
    [InlineData(3, false, 1)]
    public async Task A_failing_user_data_write_is_retried_while_reachable_up_to_six_attempts(int failures, bool reachable, int expectedSends)
    {
        var transport = new FailingWrites();
        using var game = new ManagerHarness(server.Address, NewDevice(), transport);
        Assert.True(game.Login());
        // Sends the login's own writes first, so they neither count as attempts nor use up the
        // armed failures.
        await game.Run(() => game.Manager.FlushUserDataWritesAsync());
        var before = transport.Writes;
        transport.FailNext(failures);

        game.Run(() =>
        {
            // The write is queued while the network is up, so the first send goes out and only the
            // decision to retry sees the new state.
            game.Manager.UpdateUserData("gamesWon", "5", isPrivateUserData: true);
            game.Reachability.IsReachable = reachable; // read again after each failed attempt
        });
        await game.Run(() => game.Manager.FlushUserDataWritesAsync());

        Assert.Equal(expectedSends, transport.Writes - before);
    }

    [Fact]
    public void Friends_are_added_with_their_achievements_listed_and_removed_at_once()
    {
        using var me = new ManagerHarness(server.Address, NewDevice());
        using var friend = new ManagerHarness(server.Address, NewDevice());
        Assert.True(me.Login());
        Assert.True(friend.Login());
        var friendId = friend.Run(() => PlayerProfile.playFabID);
        // Drops what the login recorded, leaving only the calls caused by adding the friend.
        me.Achievements.Calls.Clear();

        me.Run(() => me.Manager.AddFriend(friendId));
        me.PumpUntil(() => me.Manager.FriendIDs.Contains(friendId), "friend added");
        // One added friend counts one step towards each of the three friend achievements.
        Assert.Equal(["add1friend+1", "add10friends+1", "add25friends+1"], me.Achievements.Calls);

        // Empties the local list so that the single id seen afterwards must have come from the
        // server.
        me.Run(() => me.Manager.FriendIDs.Clear());
        me.Run(() => me.Manager.FetchFriends());
        me.PumpUntil(() => me.Manager.FriendIDs.Count == 1, "friends fetched");

        (bool, string)? removed = null;
        // The list is checked in the same `Run` as the removal, before a frame can deliver the
        // answer: the id goes at once, and the callback follows later.
        me.Run(() =>
        {
            me.Manager.RemoveFriend(friendId, (ok, message) => removed = (ok, message));
            Assert.Empty(me.Manager.FriendIDs);
        });
        me.PumpUntil(() => removed is not null, "friend removed");
        Assert.Equal((true, "success"), removed);
    }

    [Fact]
    public async Task Leaderboards_news_display_name_and_public_data_of_others_come_back_on_the_main_thread()
    {
        await server.AddNewsAsync("Season two", "New boards");
        using var me = new ManagerHarness(server.Address, NewDevice());
        using var other = new ManagerHarness(server.Address, NewDevice());
        me.Run(() => PlayerProfile.playerName = "Ravi"); // the login sends it as the display name
        Assert.True(me.Login());
        Assert.True(other.Login());
        // Taken after the last await before the comparison, since a test may resume on another
        // thread after one. The loop below pumps frames on this same thread.
        var mainThread = Environment.CurrentManagedThreadId;
        // A win counts on the leaderboard for the match staked last.
        me.Run(() => me.Manager.SubtractUserVirtualCurrency("CN", 50, CoinReason.Stake(2)));
        me.Run(() => me.Manager.SubmitStatistic(Zorvik.Game.STATS_WEEKLY_LEADERBOARD, 1, CoinReason.Win));
        LeaderboardEntry? mine = null;
        var boardThread = 0;
        // Submitting the statistic is not awaited, so the board is asked for again, up to 50
        // times, until the player's entry appears.
        for (var tries = 0; mine is null; tries++)
        {
            Assert.True(tries < 50, "the statistic never reached the weekly leaderboard");
            List<LeaderboardEntry>? board = null;
            // A null list becomes an empty one, so a failed request still ends the wait and leads
            // to another try.
            me.Run(() => me.Manager.GetTopPlayersLeaderboard(Zorvik.Game.STATS_WEEKLY_LEADERBOARD, 100, (_, entries) =>
                (board, boardThread) = (entries ?? [], Environment.CurrentManagedThreadId)));
            me.PumpUntil(() => board is not null, "weekly leaderboard");
            mine = board!.FirstOrDefault(e => e.DisplayName == "Ravi");
        }
        Assert.Equal(mainThread, boardThread);
        Assert.Equal(1, mine.StatValue);

        me.Run(() => me.Manager.UpdateUserTitleDisplayName("Ravi K"));
        me.PumpUntil(() => PlayerProfile.playerName == "Ravi K", "display name taken after the backend accepted it");

        (bool, string, string)? news = null;
        me.Run(() => me.Manager.FetchTitleNews((ok, title, body) => news = (ok, title, body)));
        me.PumpUntil(() => news is not null, "news");
        Assert.True(news!.Value.Item1);
        Assert.Equal("Season two", news.Value.Item2);
        Assert.Equal("Season two", me.Run(() => me.Manager.titleNewsTitle));

        // Stored as public data, which another player can read; the flush makes sure it has
        // arrived before it is asked for.
        other.Run(() => other.Manager.UpdateUserData("pushid", "push-of-other", isPrivateUserData: false));
        await other.Run(() => other.Manager.FlushUserDataWritesAsync());
        (bool, string?)? push = null;
        var otherId = other.Run(() => PlayerProfile.playFabID);
        me.Run(() => me.Manager.GetPlayerTitleData(otherId, "pushid", (ok, value) => push = (ok, value)));
        me.PumpUntil(() => push is not null, "other's push id");
        Assert.Equal((true, "push-of-other"), push);
    }

    /// <summary>What the backend holds for the harness's player, read over a session of its own.</summary>
    private async Task<LoginResult> AccountOfAsync(ManagerHarness game)
    {
        using var client = new BackendClient(server.Address);
        // Uses the same shortened id as the manager and does not create an account, so only an
        // existing one can be returned.
        var login = await client.LoginWithCustomIdAsync(PlayFabManager.CustomIdOf(game.Client.Context.Platform.DeviceId), createAccount: false);
        return login.Value!;
    }
}
