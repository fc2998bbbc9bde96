using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;
using Color = Ludo.Engine.Core.Color;

namespace Ludo.Game.Tests.UI;

/// <summary>Checks that what a client draws lies whole on a window of a given size, and draws it to a PNG to look at.</summary>
internal static class ScreenFitCheck
{
    // Decorations that may run past the window's edge: the intro's backdrop, the halo around the avatar of the seat
    // whose turn it is, and the rays behind the match result.
    private static readonly HashSet<string> Bleeding = ["Backdrop", "TurnGlow", "Rays"];

    /// <summary>The window shapes of the tests: the smallest, wide and tall ones, and common ones.</summary>
    public static TheoryData<int, int> Extremes => new() { { 480, 360 }, { 1280, 720 }, { 1600, 450 }, { 600, 900 }, { 480, 1000 } };

    /// <summary>Resizes the client's window; the next frame lays the scenes out for it.</summary>
    public static void Resize(EngineContext context, int width, int height) => context.Run(() => Stage.For(context).Resize(width, height));

    /// <summary>Every visible picture, text and button lies whole on the window; the frame is saved as /tmp/NAME.png.</summary>
    public static void AssertDrawnWhole(EngineContext context, int width, int height, string name)
    {
        Draw(context, width, height, name);
        context.Run(() =>
        {
            var window = new RectF(0, 0, width, height);
            foreach (var node in Stage.For(context).Root.SelfAndDescendants())
            {
                if (!node.ActiveInHierarchy || node.GetComponent<Graphic>() is not { } graphic || graphic.Color.A <= 0 || Exempt(node))
                    continue;
                // Inside a clipping viewport (a scrolling list) only the part within the viewport shows.
                var box = node.WorldBounds;
                if (ClipOf(node) is { } clip)
                {
                    if (!box.Overlaps(clip)) continue;
                    box = RectF.FromMinMax(Vector2.Max(box.Min, clip.Min), Vector2.Min(box.Max, clip.Max));
                }
                AssertInside(window, box, $"{name}: {PathOf(node)}");
            }
        });
    }

    /// <summary>
    /// Each shown label on a button: its text, at the size it shrank to, fits the label, and the label lies on the
    /// button (long translations). Needs the real text measurer installed.
    /// </summary>
    public static void AssertButtonLabelsFit(EngineContext context, string what) => context.Run(() =>
    {
        var measurer = TextMeasure.For(context);
        var found = 0;
        foreach (var node in Stage.For(context).Root.SelfAndDescendants())
        {
            if (!node.ActiveInHierarchy || Exempt(node) || node.GetComponent<Label>() is not { Text.Length: > 0 } label) continue;
            var button = node;
            while (button is not null && button.GetComponent<UIButton>() is null) button = button.Parent;
            if (button is null) continue;
            var size = measurer.Measure(label.CurrentBlock() with { MaxHeight = float.PositiveInfinity });
            var inner = node.Rect.Inset(label.Margins.Left, label.Margins.Top, label.Margins.Right, label.Margins.Bottom);
            // A line box may stand a little taller than its glyphs (a lone "−"); a second line does not fit in that.
            Assert.True(size.X <= inner.Width + 1 && size.Y <= inner.Height * 1.1f + 1, $"{what}: '{label.Text}' takes {size} in a label of {inner.Size}");
            AssertInside(button.WorldBounds, node.WorldBounds, $"{what}: label '{label.Text}'");
            found++;
        }
        Assert.True(found > 0, $"{what}: no button label shown");
    });

    public static void AssertInside(RectF window, RectF box, string what)
    {
        const float slack = 0.5f;
        Assert.True(box.X >= window.X - slack && box.Y >= window.Y - slack && box.Right <= window.Right + slack && box.Bottom <= window.Bottom + slack,
            $"{what} {box} is not whole on the window {window}");
    }

    public static void Draw(EngineContext context, int width, int height, string name) => context.Run(() =>
    {
        var list = new DrawList();
        SceneRenderer.Build(Stage.For(context).Root, list);
        new SkiaRenderer().SavePng(list, width, height, Color.Black, Path.Combine(Path.GetTempPath(), name + ".png"));
    });

    // A decoration, or faded out by an opacity group above it.
    private static bool Exempt(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (Bleeding.Contains(n.Name) || n.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f }) return true;
        return false;
    }

    private static RectF? ClipOf(Node node)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
            if (n.GetComponent<RectMask>() is not null) return n.WorldBounds;
        return null;
    }

    private static string PathOf(Node node) => node.Parent is null ? node.Name : PathOf(node.Parent) + "/" + node.Name;
}
