using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>Outlines built from points, shared by the painters (the canvas draws polygons, not paths).</summary>
public static class Shapes
{
    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / points;
            result[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return result;
    }

    /// <summary>A block arrow pointing right, centred on (cx, cy), <paramref name="length"/> long.</summary>
    public static Vector2[] Arrow(float cx, float cy, float length, float width)
    {
        var h = length / 2;
        var shaft = width * 0.38f;
        var head = length * 0.45f;
        return
        [
            new(cx - h, cy - shaft), new(cx + h - head, cy - shaft), new(cx + h - head, cy - width / 2),
            new(cx + h, cy), new(cx + h - head, cy + width / 2), new(cx + h - head, cy + shaft), new(cx - h, cy + shaft),
        ];
    }

    /// <summary>A heart whose bounding box is about <paramref name="size"/> wide, centred on (cx, cy).</summary>
    public static Vector2[] Heart(float cx, float cy, float size)
    {
        const int n = 40;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * 2 * MathF.PI / n;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            result[i] = new Vector2(cx + x * size / 34f, cy - (y + 2.5f) * size / 34f);
        }
        return result;
    }

    /// <summary>Points moved by (dx, dy).</summary>
    public static Vector2[] Offset(ReadOnlySpan<Vector2> points, float dx, float dy)
    {
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) result[i] = points[i] + new Vector2(dx, dy);
        return result;
    }

    /// <summary>Points turned by <paramref name="degrees"/> clockwise around (cx, cy).</summary>
    public static Vector2[] Rotate(ReadOnlySpan<Vector2> points, float cx, float cy, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var d = points[i] - new Vector2(cx, cy);
            result[i] = new Vector2(cx + d.X * cos - d.Y * sin, cy + d.X * sin + d.Y * cos);
        }
        return result;
    }

    /// <summary>A soft round shadow: a few stacked translucent ellipses.</summary>
    public static void SoftEllipse(ICanvas canvas, float cx, float cy, float rx, float ry, Color color, int layers = 5)
    {
        for (var i = 0; i < layers; i++)
        {
            var k = 1f - i / (float)layers * 0.45f;
            canvas.FillEllipse(cx, cy, rx * k, ry * k, color.Fade(1f / layers));
        }
    }
}
