/*
 * Opens the match scenes at given window sizes and checks rectangles, whole screens or button
 * labels with the help of ScreenFitCheck. The Harness method installs the desktop text engine as
 * text measurer, opens the scenes, resizes the window and lets a few frames pass. Tests then walk
 * the match through its own handlers, since a screen can be checked only while it is showing.
 * Before a check or a drawing, 1.2 s of frames run so that the screen has come to rest.
 */
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Ludo.Game.Tests.UI;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Game.Tests.Shell.GameScene;

/// <summary>
/// The match scenes at window shapes from the smallest up, wide and tall: the board and every control stay whole on
/// the screen and nothing covers the board. Each shape is also drawn to /tmp/matchfit-WxH-*.png.
/// </summary>
public class MatchLayoutTests
{
    /// <summary>
    /// Pairs of width and height; a failure names the shape through the test's arguments.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 480, 360 }, { 640, 360 }, { 1280, 720 }, { 1600, 450 }, { 2400, 600 }, { 600, 900 }, { 480, 1000 }, { 900, 900 }, { 1024, 768 }, { 1920, 1080 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_board_and_the_controls_fit_uncovered(int width, int height)
    {
        var h = Harness(width, height, PlayModes.OnlinePrivate);
        h.Run(() =>
        {
            // An online table of four, as the room would seat it, so that every panel and the chat button show.
            h.Match.NumberOfPlayers = 4;
            // Seat 0 is the local one and the loop fills seats 1 to 3, which have to be in place
            // before the match starts.
            h.Match.SetAsLocalSeatNumber(0);
            for (var seat = 1; seat < 4; seat++) h.Match.SetPlayerDetails(seat, $"Rival{seat}", seat, "");
            h.Match.StartGame();
        });
        // Must come before the measuring below, because it also runs the 1.2 s in which the
        // started match settles into its layout.
        Shot(h, width, height, "match");

        h.Run(() =>
        {
            // Node bounds are compared directly with a rectangle from 0, 0 to the window's width
            // and height, so both have to be in the same units.
            var screen = new RectF(0, 0, width, height);
            var board = Bounds(h.Match.boardNode!.FindChild("BoardArt")!);
            AssertInside(screen, board, "the board");
            var controls = new List<(string Name, RectF Box)>();
            foreach (var panel in new[] { h.Match.blueProfileController, h.Match.redProfileController, h.Match.greenProfileController, h.Match.yellowProfileController })
                controls.Add((panel!.Name, Bounds(panel)));
            controls.Add(("chat", Bounds(h.Match.chatButtonObject!)));
            var hud = h.Hud.Node;
            controls.Add(("coins", Bounds(hud.Find("Coins")!)));
            controls.Add(("pause", Bounds(hud.Find("PauseButton")!)));
            for (var i = 0; i < controls.Count; i++)
            {
                var (name, box) = controls[i];
                AssertInside(screen, box, name);
                Assert.False(box.Overlaps(board), $"{name} {box} covers the board {board} at {width}x{height}");
                // Starting at i + 1 compares each pair once and no control with itself: the seven
                // controls make 21 pairs.
                for (var j = i + 1; j < controls.Count; j++)
                    Assert.False(box.Overlaps(controls[j].Box), $"{name} {box} covers {controls[j].Name} {controls[j].Box} at {width}x{height}");
            }
        });
    }

    [Theory]
    [MemberData(nameof(ScreenFitCheck.Extremes), MemberType = typeof(ScreenFitCheck))]
    public void Every_screen_of_the_match_shows_whole(int width, int height)
    {
        // The screens are visited in the order a player meets them, as each handler below leads on
        // from the screen before.
        var h = Harness(width, height, PlayModes.Offline);
        AssertWhole(h, width, height, "stake");
        h.Run(() => h.Match.SelectedBet());
        AssertWhole(h, width, height, "players");
        h.Run(h.Match.StartOfflineGame);
        AssertWhole(h, width, height, "colour");
        h.Run(h.Match.OnSelectedColor);
        h.Advance(1f);
        h.Run(h.Hud.TogglePauseScreen);
        AssertWhole(h, width, height, "pause");
        // The second toggle closes the pause screen, so that the rules window is checked without
        // it.
        h.Run(h.Hud.TogglePauseScreen);
        h.Run(h.Hud.ShowGameRulesWindow);
        AssertWhole(h, width, height, "rules");
        // The rules window is closed again before the match is played to its end for the result
        // screen.
        h.Run(() => h.Hud.HideWindow(UIWindows.GameRulesWindow));
        h.Advance(1f);
        h.PlayToGameOver();
        AssertWhole(h, width, height, "result");
    }

    private static void AssertWhole(MatchSceneHarness h, int width, int height, string name)
    {
        // Lets a screen finish appearing; checked at once, it could be caught halfway through its
        // transition.
        h.Advance(1.2f);
        ScreenFitCheck.AssertDrawnWhole(h.Context, width, height, $"matchfit-{width}x{height}-{name}");
    }

    [Theory]
    [InlineData(LanguageCode.en)]
    [InlineData(LanguageCode.hi)]
    [InlineData(LanguageCode.kn)]
    [InlineData(LanguageCode.ta)]
    [InlineData(LanguageCode.te)]
    [InlineData(LanguageCode.ml)]
    public void Button_labels_of_the_setup_and_pause_screens_fit_in_every_language(LanguageCode language)
    {
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 1000, setup: c =>
        {
            // Label widths must come from the desktop text engine, and it is set before the scenes
            // load so that their first layout uses it too.
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            LocalizationManager.SetLanguage(language);
        });
        ScreenFitCheck.Resize(h.Context, 1280, 720);
        // Names the language and the screen in a failure, since one test run passes through four
        // screens.
        void Check(string what)
        {
            h.Advance(1.2f);
            ScreenFitCheck.AssertButtonLabelsFit(h.Context, $"{language} {what}");
        }
        Check("stake");
        h.Run(h.Match.SelectedBet);
        Check("players");
        h.Run(h.Match.StartOfflineGame);
        Check("colour");
        h.Run(h.Match.OnSelectedColor);
        // Lets the started match run for half a second before the pause screen is opened over it.
        h.Advance(0.5f);
        h.Run(h.Hud.TogglePauseScreen);
        Check("pause");
    }

    private static MatchSceneHarness Harness(int width, int height, PlayModes mode)
    {
        var h = new MatchSceneHarness(mode, coins: 1000, setup: c => c.Set<ITextMeasurer>(TextLayoutEngine.Shared));
        ScreenFitCheck.Resize(h.Context, width, height);
        // The scenes were opened before the resize, so these frames let them lay themselves out
        // for the new size.
        h.Advance(0.2f);
        return h;
    }

    private static RectF Bounds(Node node) => node.WorldBounds;

    private static void AssertInside(RectF screen, RectF box, string what) => ScreenFitCheck.AssertInside(screen, box, what);

    private static void Shot(MatchSceneHarness h, int width, int height, string name)
    {
        h.Advance(1.2f);
        ScreenFitCheck.Draw(h.Context, width, height, $"matchfit-{width}x{height}-{name}");
    }
}
