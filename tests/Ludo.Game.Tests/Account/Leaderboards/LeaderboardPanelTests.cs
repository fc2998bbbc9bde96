/*
 * Drives the leaderboard window of a running client against a test backend and checks the rows,
 * dialogs and caches that result. A test starts a client with Start, opens the window with Open,
 * gets its component with Panel and waits for list cells with Rows. Scores are written straight to
 * the server, while game objects are read and called inside me.Run. The class fixture is shared,
 * so players, scores and a shifted clock left by one test are still there for the next.
 */
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using Zorvik.Backend;
using ZorvikUiFramework;
using static Ludo.Game.Tests.Online.Push.SocialPlayers;

namespace Ludo.Game.Tests.Account.Leaderboards;

using Game = Zorvik.Game;

/// <summary>The leaderboard window against the real server: both tabs, their caches, the player's own row, failures and the weekly reset.</summary>
public sealed class LeaderboardPanelTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// Finds the window by name and takes the panel from its node. The weekly reset test keeps
    /// using one panel after the window has been closed and opened again.
    /// </summary>
    private static UILeaderboardPanel Panel(IntroHarness me) =>
        me.Run(() => me.UI.windows.First(w => w.WindowName == UIWindows.LeaderboardWindow).Node.GetComponent<UILeaderboardPanel>()!);

    /// <summary>
    /// Returns before the rows are there, because the answer takes time. Callers go on with Rows,
    /// or wait for a dialog when a failure is expected.
    /// </summary>
    private static void Open(IntroHarness me)
    {
        me.SettledScreen();
        me.Run(() => me.UI.ShowLeaderboardWindow());
        me.Advance(0.1f);
    }

    /// <summary>Waits until <paramref name="view"/> shows rows (their content arrives a tenth of a second after the rows).</summary>
    private static List<UILeaderboardItem> Rows(IntroHarness me, UILeaderboardPanelScrollView view)
    {
        // Waits for the view to be active as well as filled, since the tabs swap which of the two
        // views is shown.
        me.WaitForAnswer(() => view.Node.ActiveSelf && view.Items.Count > 0, "the rows");
        me.Advance(0.2f);
        // Cells are sorted by key so that index 0 is the top row. Only cells on screen are
        // returned, which is why the full length is checked on Items instead.
        return me.Run(() => view.list!.VisibleCells.OrderBy(c => c.Key).Select(c => (UILeaderboardItem)c.Value).ToList());
    }

    [Fact]
    public async Task Both_tabs_show_the_top_hundred_with_the_players_row_marked_and_keep_them_until_closed()
    {
        // The 110 rivals and Meera make 111 players, so the list has to be cut at 100. Rivals
        // score 1 to 50 all-time and 1 in the week; her 1000 and 2 put her first on both tabs.
        // Every tenth rival has no name.
        var me = Start(server, "Meera");
        for (var i = 0; i < 110; i++)
        {
            var other = await server.CreatePlayerAsync(Guid.NewGuid().ToString("N"), i % 10 == 0 ? null : $"Rival {i}", (i % 6).ToString());
            await server.ScoreAsync(other, Game.STATS_HIGHSCORE_LEADERBOARD, 1 + i % 50);
            await server.ScoreAsync(other, Game.STATS_WEEKLY_LEADERBOARD, 1);
        }
        await server.ScoreAsync(me.Id(), Game.STATS_HIGHSCORE_LEADERBOARD, 1000);
        await server.ScoreAsync(me.Id(), Game.STATS_WEEKLY_LEADERBOARD, 2);

        Open(me);
        var panel = Panel(me);
        var global = me.Run(() => panel.globalLeaderboardScrollView!);
        var top = Rows(me, global);
        Assert.Equal(100, me.Run(() => global.Items.Count));
        Assert.Equal(("1", me.Text(LKeys.YOU), true, "1000"),
            me.Run(() => (top[0].standingLabel!.Text, top[0].nameLabel!.Text, top[0].nameLabel!.Underline, top[0].scoreLabel!.Text)));
        // The underline marks the player's own row, so the row below must not have it.
        Assert.False(me.Run(() => top[1].nameLabel!.Underline));
        Assert.All(me.Run(() => top.Select(r => r.nameLabel!.Text).ToList()), name => Assert.NotEmpty(name));
        Assert.All(me.Run(() => top.Select(r => r.loader!.ActiveSelf).ToList()), Assert.False);
        Assert.Same(me.Run(() => panel._selectedStyle), me.Run(() => panel._globalLeaderboardButton!.style));

        me.Run(() => panel.ShowWeeklyLeaderboard());
        var weekly = me.Run(() => panel.weeklyLeaderboardScrollView!);
        var week = Rows(me, weekly);
        Assert.False(me.Run(() => global.Node.ActiveSelf));
        Assert.Equal(me.Text(LKeys.YOU), me.Run(() => week[0].nameLabel!.Text));
        Assert.Same(me.Run(() => panel._selectedStyle), me.Run(() => panel._weeklyLeaderboardButton!.style));

        // Back to the first tab: its rows are kept, nothing is fetched.
        var cached = me.Run(() => panel.globalLeaderboard.ToList());
        me.Run(() => panel.ShowGlobalLeaderboard());
        // Checked straight after the switch, with no time advanced: a new request would have put
        // the loading screen up.
        Assert.False(me.Run(() => DialogBox.showingLoadingScreen));
        Assert.Equal(cached, me.Run(() => panel.globalLeaderboard.ToList()));

        me.Run(() => me.UI.CloseAllWindows());
        me.SettledScreen();
        // Closing the window empties both caches, so the next opening has to ask the server again.
        Assert.Empty(me.Run(() => panel.globalLeaderboard.Concat(panel.weeklyLeaderboard).ToList()));
    }

    [Fact]
    public async Task After_the_weekly_reset_the_week_starts_empty_then_counts_again_while_all_time_stays()
    {
        var early = Start(server, "Early");
        await server.ScoreAsync(early.Id(), Game.STATS_HIGHSCORE_LEADERBOARD, 3);
        await server.ScoreAsync(early.Id(), Game.STATS_WEEKLY_LEADERBOARD, 3);
        // Reads the time of the next reset from the server's own answer instead of working it out
        // here.
        var reset = (await early.Run(() => PlayFabManager.instance!.client!).GetLeaderboardAsync(Game.STATS_WEEKLY_LEADERBOARD, 0, 1)).Value!.NextReset!.Value;
        // Lands one minute past the reset: with a reset two hours away, the clock moves by two
        // hours and one minute.
        server.Clock.Shift(reset - DateTimeOffset.UtcNow + TimeSpan.FromMinutes(1));

        var me = Start(server, "Meera");
        Open(me);
        var panel = Panel(me);
        // The all-time score given before the reset must still be listed.
        Assert.NotEmpty(Rows(me, me.Run(() => panel.globalLeaderboardScrollView!)));
        me.Run(() => panel.ShowWeeklyLeaderboard());
        // An empty week brings up the same dialog as a failed request, and neither list stays
        // visible behind it.
        me.WaitForAnswer(() => DialogBox.showingDialog, "the empty week");
        Assert.Equal(me.Text(LKeys.GETLEADERBOARDFAILED), me.DialogBody);
        Assert.False(me.Run(() => panel.weeklyLeaderboardScrollView!.Node.ActiveSelf || panel.globalLeaderboardScrollView!.Node.ActiveSelf));
        // The answer only closes the dialog (which took the loading screen's place); the player closes the window.
        me.Answer(true);
        Assert.True(me.WindowOpen(UIWindows.LeaderboardWindow));
        me.Run(() => me.UI.CloseAllWindows());
        me.SettledScreen();

        await server.ScoreAsync(me.Id(), Game.STATS_WEEKLY_LEADERBOARD, 1);
        Open(me);
        me.Run(() => panel.ShowWeeklyLeaderboard());
        var week = Rows(me, me.Run(() => panel.weeklyLeaderboardScrollView!));
        // Meera is the only player to have scored since the reset, so older weekly scores,
        // including those of another test, must not appear.
        Assert.Single(me.Run(() => panel.weeklyLeaderboard));
        Assert.Equal(me.Text(LKeys.YOU), me.Run(() => week[0].nameLabel!.Text));
    }

    [Fact]
    public void Without_a_network_or_a_server_the_window_says_so()
    {
        var me = Start(server, "Meera");
        // Swaps the client for one pointed at a local port where no server is expected, so the
        // request fails although the network counts as reachable.
        me.Run(() => PlayFabManager.instance!.client = new BackendClient(new Uri("http://127.0.0.1:1")));
        Open(me);
        me.WaitForAnswer(() => DialogBox.showingDialog, "the failure dialog");
        Assert.Equal(me.Text(LKeys.GETLEADERBOARDFAILED), me.DialogBody);

        me.Answer(true);
        // With the network reported as gone the message is a different one, and it is there
        // without waiting for an answer.
        me.Reachability.IsReachable = false;
        me.Run(() => Panel(me).ShowWeeklyLeaderboard());
        Assert.Equal(me.Text(LKeys.CHECKCONNECTION), me.DialogBody);
        me.Answer(true);
        me.SettledScreen();
        // Answering the connection message closes the window too, unlike the dialog for an empty
        // week, which leaves it open.
        Assert.False(me.WindowOpen(UIWindows.LeaderboardWindow));
    }
}
