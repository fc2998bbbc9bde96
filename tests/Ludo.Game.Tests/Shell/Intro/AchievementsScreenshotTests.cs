using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Text;
using Ludo.Game.Tests.UI;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

/// <summary>Draws the achievements window with some progress to /tmp/achievements-*.png, in both skins and several scripts.</summary>
public class AchievementsScreenshotTests
{
    private const string PROGRESS = """{"achievements":[{"_achievementID":"add1friend","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"add10friends","_completedSteps":3,"_stepsToComplete":10,"_completed":false},{"_achievementID":"play1game","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"play25games","_completedSteps":12,"_stepsToComplete":25,"_completed":false}]}""";

    [Theory]
    [InlineData(0, LanguageCode.en)]
    [InlineData(1, LanguageCode.en)]
    [InlineData(0, LanguageCode.hi)]
    [InlineData(1, LanguageCode.ta)]
    [InlineData(0, LanguageCode.ml)]
    [InlineData(1, LanguageCode.kn)]
    [InlineData(0, LanguageCode.te)]
    public void The_window_shows_every_achievement_with_its_progress(int skin, LanguageCode language)
    {
        var intro = new IntroHarness(skin, seed: c =>
        {
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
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
        intro.SettledScreen();
        intro.Advance(0.5f);

        intro.Run(() => ScenePng.Save(intro.Context, $"achievements-skin{skin}-{language}"));
        var panel = intro.Run(() => intro.UI.windows.Single(w => w.WindowName == UIWindows.AchievementsWindow).Node.GetComponent<UIAchievementsPanel>()!);
        Assert.Equal(AchievementDefinitions.All.Count, intro.Run(() => panel.achievementItems.Count));
    }
}
