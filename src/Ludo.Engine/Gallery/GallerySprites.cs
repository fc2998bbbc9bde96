/*
 * Draws the gallery's pictures from shapes in code, so the scene needs no image files for them.
 * Each sprite is held in a static property and combines a name, a pixel size and a drawing
 * callback, with a border where it is meant for nine-slicing. Die faces come from one callback
 * driven by a table of pip positions.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Ludo.Engine.Gallery;

/// <summary>The procedural sprites the widget gallery shows.</summary>
internal static class GallerySprites
{
    public static readonly Color Accent = Color.FromHex("#2E7DF6");

    /// <summary>
    /// The rounded corners end within 15.5 pixels of the edge, inside the border of 16, so
    /// stretching leaves them undistorted. A larger radius needs a larger border.
    /// </summary>
    public static Sprite Panel { get; } = new("gallery-panel", 48, 48, c =>
    {
        c.FillRoundedRect(1, 1, 46, 46, 14, Color.FromHex("#FFFFFF"));
        c.StrokeRoundedRect(1.5f, 1.5f, 45, 45, 14, 2, Color.FromHex("#C9D3E3"));
    }, new SpriteBorder(16, 16, 16, 16));

    public static Sprite ButtonFace { get; } = new("gallery-button", 48, 48, c =>
        c.FillRoundedRectGradient(0, 0, 48, 48, 12, Color.FromHex("#4F95FF"), Color.FromHex("#2467D6")), new SpriteBorder(14, 14, 14, 14));

    public static Sprite Ring { get; } = new("gallery-ring", 96, 96, c =>
    {
        c.StrokeCircle(48, 48, 40, 12, Color.FromHex("#FFB300"));
    });

    public static Sprite Star { get; } = new("gallery-star", 64, 64, c =>
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points, 36 degrees apart, start at the top and alternate between radius 30 and
            // 13: point 0 is the tip at (32, 3).
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? 30f : 13f;
            points[i] = new Vector2(32 + r * MathF.Cos(angle), 33 + r * MathF.Sin(angle));
        }
        c.FillPolygon(points, Color.FromHex("#FFC107"));
        c.StrokePolyline(points, 2, Color.FromHex("#E08E00"), closed: true);
    });

    public static Sprite Smile { get; } = new("gallery-smile", 64, 64, c =>
    {
        c.FillCircleGradient(32, 32, 30, Color.FromHex("#FFE57F"), Color.FromHex("#FFB300"));
        c.FillCircle(22, 25, 4, Color.FromHex("#5D4037"));
        c.FillCircle(42, 25, 4, Color.FromHex("#5D4037"));
        c.StrokeArc(32, 32, 17, 20, 140, 4, Color.FromHex("#5D4037"));
    });

    /// <summary>Die faces 1 to 6.</summary>
    public static IReadOnlyList<Sprite> DieFaces { get; } = Enumerable.Range(1, 6).Select(Face).ToArray();

    /// <summary>
    /// Value n ends up at index n - 1 of DieFaces.
    /// </summary>
    private static Sprite Face(int value) => new($"gallery-die-{value}", 64, 64, c =>
    {
        c.FillRoundedRect(2, 2, 60, 60, 12, Color.White);
        c.StrokeRoundedRect(2, 2, 60, 60, 12, 2, Color.FromHex("#9AA5B8"));
        // Pip offsets of -1, 0 and 1 become centres at 16, 32 and 48.
        foreach (var (x, y) in Pips(value)) c.FillCircle(32 + x * 16, 32 + y * 16, 6, Color.FromHex("#D32F2F"));
    });

    /// <summary>
    /// Values outside 1 to 5 get the six pattern; the range used by DieFaces passes only 6 there.
    /// </summary>
    private static IEnumerable<(int, int)> Pips(int value) => value switch
    {
        1 => [(0, 0)],
        2 => [(-1, -1), (1, 1)],
        3 => [(-1, -1), (0, 0), (1, 1)],
        4 => [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        5 => [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        _ => [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    };
}
