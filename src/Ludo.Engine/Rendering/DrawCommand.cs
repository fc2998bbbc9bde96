using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;

namespace Ludo.Engine.Rendering;

public enum DrawKind
{
    /// <summary>A sprite (or, without one, a solid colour) stretched over <see cref="DrawCommand.Rect"/>.</summary>
    Quad,

    /// <summary>Textured triangles in screen space from <see cref="DrawList.Vertices"/> (fills, custom shapes).</summary>
    Triangles,

    /// <summary>A solid rounded rectangle, filled or (with a stroke width) outlined.</summary>
    RoundedRect,

    /// <summary>A block of text laid out inside <see cref="DrawCommand.Rect"/>.</summary>
    Text,

    /// <summary>Starts clipping to <see cref="DrawCommand.Rect"/> on screen (intersected with the current clip).</summary>
    PushClip,

    /// <summary>Ends the last clip.</summary>
    PopClip,
}

/// <summary>
/// One drawing step. <see cref="Transform"/> maps <see cref="Rect"/> (in the node's space) to the screen;
/// <see cref="Color"/> is the tint with the opacity of the groups above already multiplied into its alpha.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public RectF Rect;

    /// <summary>Part of the sprite shown, in 0..1 texture coordinates.</summary>
    public RectF Uv;

    /// <summary>The sprite drawn; null draws solid colour.</summary>
    public Sprite? Sprite;

    /// <summary>The sprite's <see cref="Graphics.Sprite.Version"/> when the command was made.</summary>
    public int SpriteVersion;

    public Color Color;
    public float Radius;
    public float StrokeWidth;
    public TextBlock? Text;
    public int VertexStart;
    public int VertexCount;

    /// <summary>
    /// Whether both paint what looks the same: the same kind, sprite (and version), text and shape, the same colour in
    /// 8 bits a channel, and every corner within <paramref name="tolerance"/> pixels on screen.
    /// </summary>
    public readonly bool LooksLike(in DrawCommand other, float tolerance)
    {
        if (Kind != other.Kind || !ReferenceEquals(Sprite, other.Sprite) || SpriteVersion != other.SpriteVersion || Uv != other.Uv
            || Radius != other.Radius || StrokeWidth != other.StrokeWidth || VertexCount != other.VertexCount
            || !Equals(Text, other.Text) || Color.ToBytes() != other.Color.ToBytes())
            return false;
        if (Kind == DrawKind.PushClip) return Rect == other.Rect;
        var (r, o) = (Rect, other.Rect);
        return Near(r.Min, Transform, o.Min, other.Transform, tolerance)
            && Near(new Vector2(r.Right, r.Y), Transform, new Vector2(o.Right, o.Y), other.Transform, tolerance)
            && Near(r.Max, Transform, o.Max, other.Transform, tolerance)
            && Near(new Vector2(r.X, r.Bottom), Transform, new Vector2(o.X, o.Bottom), other.Transform, tolerance);
    }

    private static bool Near(Vector2 a, in Matrix3x2 ma, Vector2 b, in Matrix3x2 mb, float tolerance) =>
        Vector2.DistanceSquared(Vector2.Transform(a, ma), Vector2.Transform(b, mb)) <= tolerance * tolerance;

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Transform, Rect, Sprite, Color, Text);
}

/// <summary>A corner of a <see cref="DrawKind.Triangles"/> command: screen position and texture coordinate.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 Uv);
