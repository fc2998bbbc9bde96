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

    public Color Color;
    public float Radius;
    public float StrokeWidth;
    public TextBlock? Text;
    public int VertexStart;
    public int VertexCount;
}

/// <summary>A corner of a <see cref="DrawKind.Triangles"/> command: screen position and texture coordinate.</summary>
public readonly record struct Vertex(Vector2 Position, Vector2 Uv);
