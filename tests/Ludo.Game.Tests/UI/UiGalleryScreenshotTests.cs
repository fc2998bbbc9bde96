/*
 * Loads one gallery page per case as a scene, optionally taps a button on it, and saves the
 * picture. It compares no pixels: a case passes when building, tapping and rendering finish
 * without an exception.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using SkiaSharp;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

/// <summary>Renders each gallery page, after the action it shows off, to /tmp/uifw-gallery-*.png.</summary>
public class UiGalleryScreenshotTests : UiTest
{
    /// <summary>
    /// Set before a page is built, so that layout measures text with the shared text engine.
    /// </summary>
    public UiGalleryScreenshotTests() => Context.Set<ITextMeasurer>(TextLayoutEngine.Shared);

    [Theory]
    [InlineData(0, "OpenWindow", "screens")]
    [InlineData(1, "Yes / no", "dialog")]
    [InlineData(1, "With cancel", "dialog-cancel")]
    [InlineData(1, "Loading", "loading")]
    [InlineData(1, "Toast", "toast")]
    [InlineData(2, null, "styles")]
    [InlineData(2, "NextSkin", "styles-skin1")]
    [InlineData(3, "ta", "tamil")]
    [InlineData(3, "hi", "hindi")]
    [InlineData(4, "Dice_Roll", "sounds")]
    public void Every_page_renders(int page, string? button, string name)
    {
        var scenes = SceneManager.For(Context);
        scenes.Register(UiGalleryPages.SCENE_NAME, scene => UiGalleryPages.Build(scene, page));
        var scene = scenes.Load(UiGalleryPages.SCENE_NAME);
        Advance(1f);
        if (button is not null)
        {
            // The button is found by node name, so renaming it in the gallery breaks its case. The
            // second after the tap lets the result settle.
            Tap(scene.Root.Find(button)!.GetComponent<UIButton>()!);
            Advance(1f);
        }

        ScenePng.Save(Context, $"uifw-gallery-{name}");
    }
}
