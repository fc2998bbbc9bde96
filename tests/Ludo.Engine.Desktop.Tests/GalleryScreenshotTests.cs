/*
 * Loads the gallery scene without a window and checks it in two ways: by widget state after
 * simulated input, and by the pixels of a rendered PNG. The constructor sets up the context, the
 * loop and the stage, then loads the scene; xUnit makes a new instance for each test, so no test
 * sees another's clicks. Input goes in through the stage, and a tick of the loop follows before
 * widget state is read.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Gallery;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Tests;

/// <summary>The gallery, driven by pointer and keyboard events with real text measurement, drawn by the raster backend.</summary>
public class GalleryScreenshotTests
{
    private readonly EngineContext _context = new("gallery");
    private readonly GameLoop _loop;
    private readonly Stage _stage;

    public GalleryScreenshotTests()
    {
        // The real measurer is set before the scene loads, so the widgets are built with it
        // already in the context.
        _context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
        _loop = new GameLoop(_context);
        _stage = Stage.For(_context);
        _context.Run(() =>
        {
            var scenes = SceneManager.For(_context);
            GalleryScene.Register(scenes);
            scenes.Load(GalleryScene.NAME);
        });
        Frames(3);
    }

    private void Frames(int n)
    {
        // A tick stands for 1/60 s, so Frames(30) advances the scene by half a second without
        // waiting in real time.
        for (var i = 0; i < n; i++) _loop.Tick(1f / 60f);
    }

    /// <summary>
    /// A missing node or component is not reported by name: the null gets past the compiler here
    /// and surfaces as a NullReferenceException.
    /// </summary>
    private T Find<T>(string name) where T : class => _stage.Root.Find(name)!.GetComponent<T>()!;

    private void Tap(Node node)
    {
        _stage.Input.Tap(node);
        Frames(1);
    }

    [Fact]
    public void Taps_typing_and_drags_reach_the_gallery_widgets()
    {
        Tap(Find<Button>("Play").Node);
        Assert.Equal("Played 1", _stage.Root.Find("Play")!.Find("Label")!.GetComponent<Label>()!.Text);

        var die = Find<Ludo.Engine.Animation.Animator>("Die");
        Tap(die.Node);
        Assert.False(die.IsPlaying);

        var name = Find<InputField>("Name");
        Tap(name.Node);
        _stage.Input.TypeText("Asha ");
        _stage.Input.TypeText("नमस्ते");
        Frames(1);
        Assert.Equal("Asha नमस्ते", name.Text);
        var code = Find<InputField>("Code");
        Tap(code.Node);
        // Six characters go in and four stay: the letter is dropped, 1, 2, 3 and 4 are kept, and
        // the 5 finds the field full.
        _stage.Input.TypeText("12a345");
        Frames(1);
        Assert.Equal("1234", code.Text);

        var list = Find<ScrollView>("Scroll");
        var bounds = list.Node.WorldBounds;
        _stage.Input.MovePointer(bounds.Center + new Vector2(0, 120));
        _stage.Input.PressPointer(bounds.Center + new Vector2(0, 120));
        Frames(1);
        // The pointer travels 240 units in steps of 40, from 120 below the centre to 120 above it,
        // with a frame after each move so that the list sees a drag and not one jump.
        for (var y = 120; y >= -120; y -= 40)
        {
            _stage.Input.MovePointer(bounds.Center + new Vector2(0, y));
            Frames(1);
        }
        _stage.Input.ReleasePointer(bounds.Center + new Vector2(0, -120));
        // Half a second of frames after the release lets the list move on before its rows are
        // read.
        Frames(30);
        var rows = list.Node.GetComponent<RecyclingListView<int>>()!;
        // The keys are row numbers: the first rows must have scrolled out, and the cap of 10 cells
        // shows that cells are reused for new rows.
        Assert.True(rows.VisibleCells.Keys.Min() >= 4, $"first row shown {rows.VisibleCells.Keys.Min()}");
        Assert.True(rows.CellCount <= 10);
    }

    [Fact]
    public void The_gallery_renders_to_a_png_with_every_panel_drawn()
    {
        var list = new DrawList();
        _context.Run(() => SceneRenderer.Build(_stage.Root, list));
        var path = Path.Combine(Path.GetTempPath(), "ludo-gallery-raster.png");
        new SkiaRenderer().SavePng(list, 1280, 720, Color.Black, path);
        using var image = SKBitmap.Decode(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The canvas was cleared to black, so this light colour near the corner proves that the
        // scene drew its own background.
        Assert.Equal(SKColor.Parse("#EEF2F8"), image.GetPixel(8, 8));
        foreach (var panel in new[] { "Controls", "Images", "Lists", "Scripts" })
        {
            // World bounds serve directly as pixel positions, which holds only while the picture
            // is as large as the stage.
            var b = _stage.Root.Find(panel)!.WorldBounds;
            // Inside each panel: its white face and its dark heading.
            Assert.Equal(SKColors.White, image.GetPixel((int)b.Right - 12, (int)b.Bottom - 12));
            // The area is 104 x 30 pixels, so just over 100 dark ones of 3120 are enough: the
            // check finds that text is there, not what it says.
            Assert.True(Dark(image, new SKRectI((int)b.X + 16, (int)b.Y + 10, (int)b.X + 120, (int)b.Y + 40)) > 100, $"{panel} has no heading");
        }
        foreach (var (language, _) in GalleryScene.Samples)
        {
            var line = _stage.Root.Find(language)!.WorldBounds;
            Assert.True(Dark(image, new SKRectI((int)line.X, (int)line.Y, (int)line.X + 600, (int)line.Bottom)) > 400, $"{language} line is empty");
        }
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue all lie under their limits; the right and bottom
    /// edges of the area are left out.
    /// </summary>
    private static int Dark(SKBitmap image, SKRectI area)
    {
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        for (var x = area.Left; x < area.Right; x++)
        {
            var c = image.GetPixel(x, y);
            if (c.Red < 110 && c.Green < 120 && c.Blue < 140) n++;
        }
        return n;
    }
}
