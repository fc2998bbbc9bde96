/*
 * Fills the friends and leaderboard windows with made-up rows and takes a screenshot of each in
 * several skins and languages. Menu brings a guest to a settled main menu, and Show opens a window
 * and runs the callback that adds the rows. The images are not compared with anything here; the
 * assertions look at the list cells.
 */
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account;

/// <summary>Draws the friends and leaderboard windows with rows to /tmp/social-*.png, in both skins and several scripts.</summary>
public class PanelScreenshotTests
{
    /// <summary>
    /// The text measurer is set while the context is seeded, before the interface is built, so
    /// labels are laid out with real font metrics. The language changes only once the menu has
    /// settled.
    /// </summary>
    private static IntroHarness Menu(int skin, LanguageCode language)
    {
        var intro = new IntroHarness(skin, seed: c =>
        {
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Meera";
        }).PassSplash();
        intro.SettledScreen();
        intro.Run(() => intro.UI.ChangeLanguage(language));
        return intro;
    }

    /// <summary>Opens <paramref name="window"/>, then puts rows in as an answer would (no server runs here).</summary>
    private static void Show(IntroHarness intro, UIWindows window, Action fill)
    {
        // The order matters: the window opens first and puts up its loading screen, which no
        // answer will take down here, so it is hidden by hand before the rows go in. The last wait
        // lets row content that arrives late get into the picture.
        intro.Run(() => intro.UI.ShowWindow(window));
        intro.Advance(0.2f);
        intro.Run(() =>
        {
            DialogBox.HideLoadingScreen();
            fill();
        });
        intro.SettledScreen();
        intro.Advance(0.6f);
    }

    [Theory]
    [InlineData(0, LanguageCode.en)]
    [InlineData(1, LanguageCode.en)]
    [InlineData(0, LanguageCode.hi)]
    [InlineData(1, LanguageCode.ta)]
    [InlineData(0, LanguageCode.ml)]
    public void The_friends_window_shows_each_friend_with_picture_name_and_unfollow(int skin, LanguageCode language)
    {
        var intro = Menu(skin, language);
        var panel = intro.Run(() => intro.UI.windows.Single(w => w.WindowName == UIWindows.FriendsWindow).Node.GetComponent<UIFriendsPanel>()!);
        Show(intro, UIWindows.FriendsWindow, () =>
        {
            // Includes a long name, a name with a space and an empty one, to show how the row
            // copes with each.
            string[] names = ["Asha", "Bartholomew", "Chen", "", "Ravi Kumar", "Zoe"];
            for (var i = 0; i < names.Length; i++)
                panel.friends.Add(new FriendItem(names[i], $"P{i}", (i * 2).ToString(), false, false, ""));
            panel.friendsPanelScrollView!.StartScrollView(panel.friends);
        });
        intro.Screenshot($"social-friends-skin{skin}-{language}");
        // VisibleCells holds just the cells on screen, so the check asks for four of the six
        // friends and leaves room for different row heights.
        Assert.True(intro.Run(() => panel.friendsPanelScrollView!.list!.VisibleCells.Count) >= 4);
    }

    [Theory]
    [InlineData(0, LanguageCode.en)]
    [InlineData(1, LanguageCode.en)]
    [InlineData(0, LanguageCode.te)]
    [InlineData(1, LanguageCode.kn)]
    public void The_leaderboard_window_shows_ranks_pictures_names_and_scores_with_the_players_own_row(int skin, LanguageCode language)
    {
        var intro = Menu(skin, language);
        var panel = intro.Run(() => intro.UI.windows.Single(w => w.WindowName == UIWindows.LeaderboardWindow).Node.GetComponent<UILeaderboardPanel>()!);
        // The player's own id, given below to the third row so that the panel takes it for the
        // player's.
        var me = intro.Run(() => PlayerProfile.playFabID);
        Show(intro, UIWindows.LeaderboardWindow, () =>
        {
            string[] names = ["Asha", "", "Chen", "Dmitri", "Esperanza", "Farid"];
            // Ranks run from 1 to 6 and scores fall by 7 from 120 to 85. Index 2 carries the
            // player's id, so its label must read as the YOU text and not "Chen".
            for (var i = 0; i < names.Length; i++)
                panel.globalLeaderboard.Add(new LeaderboardItem(names[i], i == 2 ? me : $"P{i}", i.ToString(), i + 1, 120 - i * 7));
            // Switched on by hand, as no answer arrives to do it.
            panel.globalLeaderboardScrollView!.Node.SetActive(true);
            panel.globalLeaderboardScrollView.StartScrollView(panel.globalLeaderboard);
        });
        intro.Screenshot($"social-leaderboard-skin{skin}-{language}");
        Assert.Contains(intro.Text(LKeys.YOU), intro.Run(() => panel.globalLeaderboardScrollView!.list!.VisibleCells.Values
            .Select(c => ((UILeaderboardItem)c).nameLabel!.Text).ToList()));
    }
}
