/*
 * Drives the friends window of a running client against a test server. WithFriendsAsync starts the
 * player and creates and follows the friends on the server; Open then shows the window and waits
 * until it has either rows or a dialog. The tests read the rows through the panel's recycling
 * list, which holds cells only for what is in view. Waiting always runs frames, because answers
 * from the server reach the client only while it is pumped.
 */
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using Zorvik.Backend;
using ZorvikUiFramework;
using static Ludo.Game.Tests.Online.Push.SocialPlayers;

namespace Ludo.Game.Tests.Account.Friends;

/// <summary>The main menu's friends window against the real server: the rows, their pictures and push ids, unfollowing, failures.</summary>
public sealed class FriendsPanelTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    private static UIFriendsPanel Panel(IntroHarness me) =>
        me.Run(() => me.UI.windows.First(w => w.WindowName == UIWindows.FriendsWindow).Node.GetComponent<UIFriendsPanel>()!);

    /// <summary>Opens the friends window and waits for its rows, or for the dialog that says there are none.</summary>
    private static UIFriendsPanel Open(IntroHarness me)
    {
        // The screen has to be at rest before the window is asked for.
        me.SettledScreen();
        me.Run(() => me.UI.ShowFriendsWindow());
        var panel = Panel(me);
        // The window empties its list when it opens and asks for the friends a tenth of a second later.
        me.Advance(0.2f);
        // Either outcome ends the wait, so an empty list does not run into the timeout; the caller
        // checks which one it got.
        me.WaitFor(() => panel.friendsPanelScrollView!.Items.Count > 0 || DialogBox.showingDialog, "the friends or a dialog");
        me.Advance(0.2f);
        return panel;
    }

    /// <summary>
    /// Searches only the cells in view, so a friend scrolled out of sight is not found and First
    /// throws.
    /// </summary>
    private static UIFriendItem RowOf(IntroHarness me, string name) => me.Run(() =>
        Panel(me).friendsPanelScrollView!.list!.VisibleCells.Values.Cast<UIFriendItem>().First(r => r.item!.name == name));

    private async Task<IntroHarness> WithFriendsAsync(params (string Name, string Avatar)[] friends)
    {
        var me = Start(server, "Meera");
        // Each friend gets a fresh random id, so tests that share the server never meet each
        // other's accounts. The follows are finished before the window is opened.
        foreach (var (name, avatar) in friends)
            await server.FollowAsync(me.Id(), await server.CreatePlayerAsync(Guid.NewGuid().ToString("N"), name, avatar));
        return me;
    }

    [Fact]
    public async Task No_friends_says_so_and_its_answer_closes_the_window()
    {
        var me = await WithFriendsAsync();
        Open(me);
        Assert.Equal(me.Text(LKeys.NOFRIENDS), me.DialogBody);
        // Answering the dialog is what closes the window; the test does not close it itself.
        me.Answer(true);
        me.SettledScreen();
        Assert.False(me.WindowOpen(UIWindows.FriendsWindow));
    }

    [Fact]
    public async Task Each_friend_is_a_row_with_a_short_name_the_picture_of_its_avatar_address_and_an_unfollow_button()
    {
        // The avatar address is text from the account. "3" picks guest picture 3 and "abc" falls
        // back to picture 0; a negative, empty or too large value must still give some picture.
        var me = await WithFriendsAsync(("Priyadarshini", "3"), ("Abc", "abc"), ("Minus", "-1"), ("Empty", ""), ("Beyond", "99"));
        var panel = Open(me);
        Assert.Null(me.DialogBody);
        Assert.Equal(5, me.Run(() => panel.friendsPanelScrollView!.Items.Count));
        var first = RowOf(me, "Priyadarshini");
        // Names are cut to eight characters, so "Priyadarshini" shows as "Priyadar".
        Assert.Equal("Priyadar", me.Run(() => first.nameLabel!.Text));
        Assert.Equal(me.Text(LKeys.UNFOLLOW), me.Run(() => first.buttonText!.Text));
        Assert.False(me.Run(() => first.challengeButton!.Node.ActiveSelf));
        Assert.Same(me.Run(() => PlayerProfile.GuestAvatar(3)), me.Run(() => first.profilePic!.Sprite));
        Assert.Same(me.Run(() => PlayerProfile.GuestAvatar(0)), me.Run(() => RowOf(me, "Abc").profilePic!.Sprite));
        foreach (var name in new[] { "Minus", "Empty", "Beyond" })
            Assert.NotNull(me.Run(() => RowOf(me, name).profilePic!.Sprite));
        // Friends who never registered for push have no push id to invite.
        Assert.All(me.Run(() => panel.friends.Select(f => f.pushID).ToList()), Assert.Empty);
    }

    [Fact]
    public async Task A_hundred_friends_scroll_through_a_few_recycled_rows()
    {
        var me = await WithFriendsAsync(Enumerable.Range(0, 100).Select(i => ($"Friend {i}", (i % 6).ToString())).ToArray());
        var panel = Open(me);
        Assert.Equal(100, me.Run(() => panel.friendsPanelScrollView!.Items.Count));
        var list = me.Run(() => panel.friendsPanelScrollView!.list!);
        // The list makes cells for the visible part and reuses them, so a hundred friends need no
        // more than twelve. The same range is checked after scrolling, when a list that added
        // cells would have grown.
        Assert.InRange(me.Run(() => list.CellCount), 3, 12);
        me.Run(() => list.ScrollTo(95));
        // The visible cells are read only after a frame has run, so that the list can act on the
        // new position.
        me.Frame();
        Assert.Contains(95, me.Run(() => list.VisibleCells.Keys.ToList()));
        Assert.InRange(me.Run(() => list.CellCount), 3, 12);
    }

    [Fact]
    public async Task Unfollowing_the_last_friend_asks_first_says_so_and_then_says_there_are_none()
    {
        var me = await WithFriendsAsync(("Bala", "1"));
        Open(me);
        var row = RowOf(me, "Bala");
        me.Run(() => row.OnButtonpress());
        Assert.Equal(me.Text(LKeys.UNFOLLOWCONFIRM) + " Bala?", me.DialogBody);
        // Declining leaves the friend followed and the window open, so the same row can be pressed
        // again.
        me.Answer(false);
        Assert.True(me.WindowOpen(UIWindows.FriendsWindow));

        me.Run(() => row.OnButtonpress());
        me.Answer(true);
        me.WaitForAnswer(() => me.Toast() == "Unfollowed Bala.", "the unfollow toast");
        // The emptied list leads to the same dialog as opening the window without friends, and it
        // comes after the toast.
        me.WaitFor(() => DialogBox.showingDialog, "the no-friends dialog");
        Assert.Equal(me.Text(LKeys.NOFRIENDS), me.DialogBody);
        // Asks the server directly, so a row that merely vanished from the window would not pass.
        var left = await me.Run(() => PlayFabManager.instance!.client!).GetFriendsListAsync();
        Assert.Empty(left.Value!);
    }

    [Fact]
    public async Task A_failed_fetch_and_a_friend_with_a_push_id()
    {
        var me = await WithFriendsAsync();
        // Bala is a second running client instead of a bare account, because only a client
        // registers a push id.
        var bala = Start(server, "Bala");
        await server.FollowAsync(me.Id(), bala.Id());
        // Bala's push id reaches the backend a moment after the push channel opens.
        var client = me.Run(() => PlayFabManager.instance!.client!);
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Compares with the id Bala's own client holds; a missing entry gives null and keeps the
        // loop going.
        while ((await client.GetUserDataAsync(bala.Id(), [Zorvik.Game.PTD_PUSHID])).Value?.Data.GetValueOrDefault(Zorvik.Game.PTD_PUSHID)?.Value != bala.PushId())
        {
            Assert.True(DateTime.UtcNow < deadline, "Bala's push id never reached the backend.");
            // Bala's client has to be pumped here, or its write would make no progress while this
            // loop waits.
            bala.Frame();
            await Task.Delay(20);
        }
        var panel = Open(me);
        Assert.Equal(bala.PushId(), me.Run(() => panel.friends.Single().pushID));
        // A window still sliding in refuses to close.
        me.SettledScreen();
        me.Run(() => me.UI.CloseAllWindows());
        me.SettledScreen();
        // The window must really be shut, so that showing it below starts a new fetch instead of
        // leaving the old rows in place.
        Assert.False(me.WindowOpen(UIWindows.FriendsWindow));

        var backend = me.Run(() => PlayFabManager.instance!);
        // The window opens while the server answers (an unreachable one would keep it shut); its fetch, a moment later,
        // meets a refused connection.
        me.Run(() =>
        {
            me.UI.ShowFriendsWindow();
            backend.client = new BackendClient(new Uri("http://127.0.0.1:1"));
        });
        var failed = me.Text(LKeys.GETFRIENDLISTFAILED);
        // On a timeout the last argument reports the dialog and window state, which tells a window
        // that never opened from a fetch that never failed.
        PumpUntil(() => me.DialogBody == failed, "the failed fetch's dialog", me, () => $"showing: {me.DialogBody ?? "no dialog"}; window open: {me.WindowOpen(UIWindows.FriendsWindow)}");
    }
}
