using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Gallery;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Tests;

public class GalleryScreenshotTests
{
    [Fact]
    public void The_gallery_renders_every_panel_to_a_png()
    {
        var context = new EngineContext("gallery");
        context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
        var loop = new GameLoop(context);
        var list = new DrawList();
        context.Run(() =>
        {
            var scenes = SceneManager.For(context);
            GalleryScene.Register(scenes);
            scenes.Load(GalleryScene.NAME);
        });
        for (var i = 0; i < 3; i++) loop.Tick(1f / 60f);
        context.Run(() => SceneRenderer.Build(Stage.For(context).Root, list));
        var path = Path.Combine(Path.GetTempPath(), "ludo-gallery-raster.png");
        new SkiaRenderer().SavePng(list, 1280, 720, Color.Black, path);
        using var image = SKBitmap.Decode(path);
        Assert.Equal(1280, image.Width);
    }
}
