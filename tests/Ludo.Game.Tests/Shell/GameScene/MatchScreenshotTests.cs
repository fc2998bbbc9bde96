/*
 * Plays the match scenes through on a simulated clock and saves an image at chosen moments, so
 * that a person can look at the layout, the skins and the translated text. Harness builds a scene
 * with the desktop text measurer, a skin and a language; the tests then drive it through the match
 * controller, the HUD and key strokes. Shot advances the scene and writes the picture. The tests
 * compare nothing themselves: they fail only when a step throws, and the images are their result.
 */
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Input;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Game.Tests.UI;
using SkiaSharp;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Game.Tests.Shell.GameScene;

/// <summary>Draws the match scenes at each step to /tmp/shellmatch-*.png with the desktop's text and raster backends.</summary>
public class MatchScreenshotTests
{
    /// <summary>
    /// Skin and language are optional so that a test names just what it varies; 1000 coins leave
    /// room for the default stake and for rematches.
    /// </summary>
    private static MatchSceneHarness Harness(PlayModes mode, int skin = 1, LanguageCode language = LanguageCode.en) =>
        new(mode, coins: 1000, setup: c =>
        {
            // The shared desktop layout engine measures the text, so line breaks and label sizes
            // in the images come from real glyph shaping.
            c.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            LocalizationManager.SetLanguage(language);
        }, skin: skin);

    [Fact]
    public void Offline_match_from_the_stake_to_the_result()
    {
        var h = Harness(PlayModes.Offline);
        Shot(h, "stake");
        h.Run(() => h.Match.SelectedBet());
        Shot(h, "players");
        h.Run(() =>
        {
            // The count and the colour are chosen without confirming the colour, so the next image
            // still shows the colour screen with seat colour 1 picked. OnSelectedColor confirms it
            // afterwards and starts the match.
            h.Match.OnSelectNumberOfPlayers(4);
            h.Match.StartOfflineGame();
            h.Match.OnSelectColor(1);
        });
        Shot(h, "colour");
        h.Run(h.Match.OnSelectedColor);
        Shot(h, "match-start");
        // Play until this seat has a choice to make, to see the lit pawns.
        for (var i = 0; i < 20_000 && !h.Run(() => h.Match.GetCurrentPlayer().pawns.Count(p => p.isPlayable && p.IsTapEnabled) > 1); i++)
        {
            // The roll comes first, then a lone movable pawn is played with key 1, and otherwise
            // time moves on to the next event. The loop ends when two or more pawns can be tapped,
            // because only then is there a choice to show. If 20,000 steps pass without one, the
            // image is taken anyway.
            if (h.Run(() => h.Match.canRoll)) h.Stroke(Key.Space);
            else if (h.Run(() => h.Match.GetCurrentPlayer().pawns.Any(p => p.isPlayable && p.IsTapEnabled))) h.Stroke(Key.Digit1);
            else h.Client.Loop.StepToNextEvent(0.5f);
        }
        // Both are sent just before the image, so that the chat text and the emoji appear in it
        // together with the lit pawns.
        h.Run(() =>
        {
            h.Match.SelectedPresetChat(1, 1);
            h.Match.SelectedEmoji(2, 3);
        });
        Shot(h, "match-choice");
        h.Run(h.Hud.TogglePauseScreen);
        Shot(h, "pause");
        // The match has to be resumed before it can be played out to the result.
        h.Run(h.Hud.TogglePauseScreen);
        h.Advance(1f);
        h.PlayToGameOver();
        Shot(h, "result");
    }

    [Fact]
    public void The_other_skin_dresses_the_same_screens()
    {
        var h = Harness(PlayModes.LocalMultiplayer, skin: 0);
        Shot(h, "skin0-pass-and-play");
        h.Run(h.Match.OnStartLocalMultiplayer);
        Shot(h, "skin0-match");
    }

    [Theory]
    [InlineData(PlayModes.LocalMultiplayer, "pass-and-play")]
    [InlineData(PlayModes.OnlinePrivate, "create-or-join")]
    public void Setup_screens_of_the_other_modes(PlayModes mode, string name)
    {
        var h = Harness(mode);
        Shot(h, name);
        // Only pass-and-play goes on into a match here, so its row gives two images and the online
        // row gives one.
        if (mode != PlayModes.LocalMultiplayer) return;
        h.Run(() =>
        {
            h.Match.OnSelectedNumberOfPlayerInLocalMultiplayer(4);
            // One seat gets a typed name and the other three keep theirs, so the match image shows
            // both kinds.
            h.Match.localMultiplayerInputField[0]!.Text = "Asha";
            h.Match.OnStartLocalMultiplayer();
        });
        Shot(h, "pass-and-play-match");
    }

    [Theory]
    [InlineData(LanguageCode.hi)]
    [InlineData(LanguageCode.ta)]
    public void Translated_screens(LanguageCode language)
    {
        var offline = Harness(PlayModes.Offline, language: language);
        offline.Run(() =>
        {
            offline.Match.SelectedBet();
            offline.Match.OnSelectNumberOfPlayers(4);
            offline.Match.StartOfflineGame();
            offline.Match.OnSelectColor(1);
        });
        // The language's enum name leads the file name, as in shellmatch-hi-colour, so the two
        // rows do not overwrite each other's images.
        Shot(offline, $"{language}-colour");
        offline.Run(offline.Match.OnSelectedColor);
        offline.Advance(1f);
        offline.Run(offline.Hud.ShowGameRulesWindow);
        Shot(offline, $"{language}-rules");
        // The rules window is closed before the next one opens, so that the how-to-play image
        // shows one window and not a stack.
        offline.Run(() => offline.Hud.HideWindow(UIWindows.GameRulesWindow));
        offline.Run(offline.Hud.ShowHowToPlayWindow);
        Shot(offline, $"{language}-how-to-play");
        offline.Run(() => offline.Hud.HideWindow(UIWindows.HowToPlayWindow));
        offline.Advance(1f);
        offline.PlayToGameOver();
        Shot(offline, $"{language}-result");

        Shot(Harness(PlayModes.LocalMultiplayer, language: language), $"{language}-pass-and-play");
        Shot(Harness(PlayModes.OnlinePrivate, language: language), $"{language}-create-or-join");
    }

    private static void Shot(MatchSceneHarness h, string name)
    {
        // Gives screen transitions time to finish before drawing. It also moves the game's own
        // timers, so a running match goes on by 1.2 seconds with each image.
        h.Advance(1.2f);
        h.Run(() => ScenePng.Save(h.Context, $"shellmatch-{name}"));
    }
}
