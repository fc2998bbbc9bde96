using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and centre stretch (the sprite's border).</summary>
    Sliced,

    /// <summary>Only a part is shown, as <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/> say.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sector around the centre, starting at <see cref="Image.FillOrigin"/>.</summary>
    Radial360,
}

/// <summary>Where a fill starts: for horizontal fills Left or Right, vertical Top or Bottom, radial any of the four.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}

/// <summary>Draws a sprite, or without one a (rounded) rectangle of its colour.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Shown part of a filled image, 0..1.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Top;

    /// <summary>Direction of radial fills.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of the rectangle drawn when there is no sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Scale of the nine-slice border (2 draws the corners twice as large).</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Sets the rectangle's size to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is not null) Node.Size = new Vector2(Sprite.Width, Sprite.Height);
    }

    protected internal override void Draw(DrawList list, float opacity)
    {
        var color = Tint(opacity);
        if (color.A <= 0) return;
        var rect = Node.Rect;
        var m = Node.WorldMatrix;
        if (Sprite is null && Type != ImageType.Filled)
        {
            if (CornerRadius > 0) list.AddRoundedRect(m, rect, CornerRadius, color);
            else list.AddQuad(m, rect, null, color);
            return;
        }
        switch (Type)
        {
            case ImageType.Sliced when Sprite is not null && !Sprite.Border.IsEmpty:
                DrawSliced(list, m, rect, Sprite, color);
                break;
            case ImageType.Filled:
                DrawFilled(list, m, rect, color);
                break;
            default:
                list.AddQuad(m, PreserveAspect && Sprite is not null ? Fit(rect, Sprite) : rect, Sprite, color);
                break;
        }
    }

    private static RectF Fit(RectF rect, Sprite sprite)
    {
        var aspect = (float)sprite.Width / sprite.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) / 2, rect.Y, w, rect.Height);
        }
        var h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) / 2, rect.Width, h);
    }

    private void DrawSliced(DrawList list, in Matrix3x2 m, RectF rect, Sprite sprite, Color color)
    {
        var b = sprite.Border;
        var scale = BorderScale;
        // Shrink the corners when the rectangle is smaller than two borders.
        var sx = Math.Min(1f, rect.Width / Math.Max(1e-3f, (b.Left + b.Right) * scale));
        var sy = Math.Min(1f, rect.Height / Math.Max(1e-3f, (b.Top + b.Bottom) * scale));
        Span<float> xs = [rect.X, rect.X + b.Left * scale * sx, rect.Right - b.Right * scale * sx, rect.Right];
        Span<float> ys = [rect.Y, rect.Y + b.Top * scale * sy, rect.Bottom - b.Bottom * scale * sy, rect.Bottom];
        Span<float> us = [0, b.Left / sprite.Width, 1 - b.Right / sprite.Width, 1];
        Span<float> vs = [0, b.Top / sprite.Height, 1 - b.Bottom / sprite.Height, 1];
        for (var row = 0; row < 3; row++)
        for (var col = 0; col < 3; col++)
        {
            var r = new RectF(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            if (r.Width <= 0 || r.Height <= 0) continue;
            list.AddQuad(m, r, sprite, color, new RectF(us[col], vs[row], us[col + 1] - us[col], vs[row + 1] - vs[row]));
        }
    }

    private void DrawFilled(DrawList list, in Matrix3x2 m, RectF rect, Color color)
    {
        var amount = FillAmount;
        if (amount <= 0) return;
        if (FillMethod == FillMethod.Radial360)
        {
            if (amount >= 1) list.AddQuad(m, rect, Sprite, color);
            else DrawRadial(list, m, rect, amount, color);
            return;
        }
        var uv = new RectF(0, 0, 1, 1);
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var fromRight = FillOrigin == FillOrigin.Right;
            rect = new RectF(fromRight ? rect.Right - w : rect.X, rect.Y, w, rect.Height);
            uv = new RectF(fromRight ? 1 - amount : 0, 0, amount, 1);
        }
        else
        {
            var h = rect.Height * amount;
            var fromBottom = FillOrigin != FillOrigin.Top;
            rect = new RectF(rect.X, fromBottom ? rect.Bottom - h : rect.Y, rect.Width, h);
            uv = new RectF(0, fromBottom ? 1 - amount : 0, 1, amount);
        }
        if (Sprite is null && CornerRadius <= 0) list.AddQuad(m, rect, null, color);
        else if (Sprite is null) list.AddRoundedRect(m, rect, CornerRadius, color);
        else list.AddQuad(m, rect, Sprite, color, uv);
    }

    private void DrawRadial(DrawList list, in Matrix3x2 m, RectF rect, float amount, Color color)
    {
        // Angles are measured clockwise on screen from the x axis; the sector runs from the origin side through the amount.
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI / 2,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2,
        };
        var sweep = amount * MathF.Tau * (FillClockwise ? 1 : -1);
        var center = rect.Center;
        Span<float> angles = stackalloc float[6];
        var count = 0;
        angles[count++] = start;
        // The rectangle's corners inside the sweep, so every triangle's outer edge lies on one side of the rectangle.
        Span<float> corners =
        [
            MathF.Atan2(rect.Y - center.Y, rect.Right - center.X), MathF.Atan2(rect.Bottom - center.Y, rect.Right - center.X),
            MathF.Atan2(rect.Bottom - center.Y, rect.X - center.X), MathF.Atan2(rect.Y - center.Y, rect.X - center.X),
        ];
        var found = new List<float>(4);
        foreach (var corner in corners)
        {
            var d = FillClockwise ? Wrap(corner - start) : Wrap(start - corner);
            if (d > 0 && d < Math.Abs(sweep)) found.Add(d);
        }
        found.Sort();
        foreach (var d in found) angles[count++] = start + (FillClockwise ? d : -d);
        angles[count++] = start + sweep;

        Span<Vertex> vertices = stackalloc Vertex[(count - 1) * 3];
        var centerVertex = Corner(m, rect, center);
        for (var i = 0; i < count - 1; i++)
        {
            vertices[i * 3] = centerVertex;
            vertices[i * 3 + 1] = Corner(m, rect, OnEdge(rect, center, angles[i]));
            vertices[i * 3 + 2] = Corner(m, rect, OnEdge(rect, center, angles[i + 1]));
        }
        list.AddTriangles(vertices, Sprite, color);
    }

    private static float Wrap(float a)
    {
        a %= MathF.Tau;
        return a < 0 ? a + MathF.Tau : a;
    }

    private static Vector2 OnEdge(RectF rect, Vector2 center, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var half = rect.Size / 2;
        var tx = Math.Abs(dir.X) > 1e-6f ? half.X / Math.Abs(dir.X) : float.PositiveInfinity;
        var ty = Math.Abs(dir.Y) > 1e-6f ? half.Y / Math.Abs(dir.Y) : float.PositiveInfinity;
        return center + dir * Math.Min(tx, ty);
    }

    private static Vertex Corner(in Matrix3x2 m, RectF rect, Vector2 local) =>
        new(Vector2.Transform(local, m), new Vector2((local.X - rect.X) / rect.Width, (local.Y - rect.Y) / rect.Height));
}
