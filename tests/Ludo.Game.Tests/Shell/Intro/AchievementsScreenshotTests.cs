/*
 * Opens the achievements window with fixed progress, saves an image of it for several pairs of
 * skin and language, and then checks the first two rows. PROGRESS is loaded into the achievements
 * handler, the language is changed and the window is shown, in that order. The image is written
 * before the assertions, so it is there to look at when one of them fails. The two rows stand for
 * the two looks of an entry: completed and under way.
 */
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Ludo.Game.Tests.UI;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

/// <summary>Draws the achievements window with some progress to /tmp/achievements-*.png, in both skins and several scripts.</summary>
public class AchievementsScreenshotTests
{
    /// <summary>
    /// Holds two completed and two unfinished entries and leaves the other achievements out. The
    /// window must list those as well, which the item count in the test checks.
    /// </summary>
    private const string PROGRESS = """{"achievements":[{"_achievementID":"add1friend","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"add10friends","_completedSteps":3,"_stepsToComplete":10,"_completed":false},{"_achievementID":"play1game","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"play25games","_completedSteps":12,"_stepsToComplete":25,"_completed":false}]}""";

    [Theory]
    [InlineData(0, LanguageCode.en)]
    [InlineData(1, LanguageCode.en)]
    [InlineData(0, LanguageCode.hi)]
    [InlineData(1, LanguageCode.ta)]
    [InlineData(0, LanguageCode.ml)]
    [InlineData(1, LanguageCode.kn)]
    [InlineData(0, LanguageCode.te)]
    public void The_window_shows_every_achievement_with_its_medal_bar_steps_and_reward(int skin, LanguageCode language)
    {
        var intro = new IntroHarness(skin, seed: c =>
        {
            // The desktop layout engine is needed for the Indic scripts in the image, whose
            // letters have to be shaped and joined.
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            // The player is seeded as a logged-in guest before the splash is passed, so the menu
            // starts up in that state.
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
        }).PassSplash();
        intro.SettledScreen();
        intro.Run(() =>
        {
            // The offline skin has no backend manager; a handler stands in to dress the same window.
            var handler = AchievementsHandler.instance ?? intro.Client.Stage.Root.AddChild(new Ludo.Engine.Nodes.Node("Achievements")).AddComponent(new AchievementsHandler());
            handler.LoadAchievementsData(PROGRESS);
            intro.UI.ChangeLanguage(language);
            intro.UI.ShowWindow(UIWindows.AchievementsWindow);
        });
        // Lets the window finish opening; the extra half second gives its contents time to settle
        // before the image.
        intro.SettledScreen();
        intro.Advance(0.5f);

        intro.Run(() => ScenePng.Save(intro.Context, $"achievements-skin{skin}-{language}"));
        var window = intro.Run(() => intro.UI.windows.Single(w => w.WindowName == UIWindows.AchievementsWindow).Node);
        // Compared with the list of definitions and not with a number, so a new achievement does
        // not break the test.
        Assert.Equal(AchievementDefinitions.All.Count, intro.Run(() => window.GetComponent<UIAchievementsPanel>()!.achievementItems.Count));
        intro.Run(() =>
        {
            // The first two rows are in view without scrolling, so index 0 is add1friend (1 of 1)
            // and index 1 is add10friends (3 of 10).
            var cells = window.GetComponent<UIAchievementsScrollView>()!.list!.VisibleCells;
            var done = (UIAchievementItem)cells[0];
            Assert.True(done.completedIcon!.Node.ActiveSelf);
            // A completed row swaps its own icon for the completed one; the unfinished row below
            // must show the opposite.
            Assert.False(done.achivementIcon!.ActiveSelf);
            Assert.Equal(done.completedIconColor!.currentStyle!._color, done.completedIcon.Color);
            // At 1 of 1 the bar is full and the word for completed takes the place of "1/1".
            Assert.Equal((1f, Zorvik.Game.GetLocTxt(LKeys.COMPLETED)), (done.slider!.Value, done.completedSteps!.Text));
            var started = (UIAchievementItem)cells[1];
            Assert.False(started.completedIcon!.Node.ActiveSelf);
            Assert.True(started.achivementIcon!.ActiveSelf);
            // 3 of 10 steps fill the bar to 0.3, and the reward is still shown because it has not
            // been earned yet.
            Assert.Equal((0.3f, "3/10", "250"), (started.slider!.Value, started.completedSteps!.Text, started.rewardLabel!.Text));
            Assert.True(started.rewardHorizontalLayout!.ActiveSelf);
        });
    }
}
