/*
 * Collects painting steps through the Add and clip methods, which append to a command list kept in
 * call order. Triangle corners go into a second list shared by the triangle commands, each of
 * which refers to its own run by start and count. A stack of clips follows the push and pop calls,
 * so a new clip is narrowed by the one around it before it is recorded. Clear empties all three
 * together, ready for the next round of calls.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;

namespace Ludo.Engine.Rendering;

/// <summary>The frame's drawing as a flat list of commands, in painting order. Backends only read it.</summary>
public sealed class DrawList
{
    private static readonly RectF FullUv = new(0, 0, 1, 1);

    private readonly List<DrawCommand> _commands = new();
    private readonly List<Vertex> _vertices = new();
    private readonly Stack<RectF> _clips = new();

    public IReadOnlyList<DrawCommand> Commands => _commands;
    public IReadOnlyList<Vertex> Vertices => _vertices;

    /// <summary>The clip in force at the end of the list, or null.</summary>
    public RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>
    /// Whether <paramref name="other"/> paints what looks the same, command for command, with nothing placed more than
    /// <paramref name="tolerance"/> pixels away (see <see cref="DrawCommand.LooksLike"/>).
    /// </summary>
    public bool LooksLike(DrawList other, float tolerance)
    {
        if (_commands.Count != other._commands.Count || _vertices.Count != other._vertices.Count) return false;
        for (var i = 0; i < _commands.Count; i++)
            if (!_commands[i].LooksLike(other._commands[i], tolerance)) return false;
        // Triangle commands carry an empty Rect and an identity transform, so their positions and
        // texture coordinates are compared only here.
        for (var i = 0; i < _vertices.Count; i++)
        {
            var (a, b) = (_vertices[i], other._vertices[i]);
            if (a.Uv != b.Uv || Vector2.DistanceSquared(a.Position, b.Position) > tolerance * tolerance) return false;
        }
        return true;
    }

    public void Clear()
    {
        _commands.Clear();
        _vertices.Clear();
        // A clip left open would otherwise narrow the first clip pushed after clearing.
        _clips.Clear();
    }

    public void AddQuad(in Matrix3x2 transform, RectF rect, Sprite? sprite, Color color, RectF? uv = null)
    {
        // Only a size of exactly zero is dropped; negative widths and heights are recorded, unlike
        // in AddRoundedRect.
        if (color.A <= 0 || rect.Width == 0 || rect.Height == 0) return;
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Quad, Transform = transform, Rect = rect, Sprite = sprite, SpriteVersion = sprite?.Version ?? 0,
            Color = color, Uv = uv ?? FullUv,
        });
    }

    public void AddRoundedRect(in Matrix3x2 transform, RectF rect, float radius, Color color, float strokeWidth = 0)
    {
        if (color.A <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.RoundedRect, Transform = transform, Rect = rect, Radius = Math.Max(0, radius), Color = color,
            StrokeWidth = strokeWidth,
        });
    }

    public void AddText(in Matrix3x2 transform, RectF rect, TextBlock text, Color color)
    {
        if (color.A <= 0 || text.IsEmpty) return;
        _commands.Add(new DrawCommand { Kind = DrawKind.Text, Transform = transform, Rect = rect, Text = text, Color = color });
    }

    /// <summary>Adds triangles (three vertices each) already placed on screen.</summary>
    public void AddTriangles(ReadOnlySpan<Vertex> vertices, Sprite? sprite, Color color)
    {
        if (color.A <= 0 || vertices.Length < 3) return;
        // Taken before the vertices are appended, so it is the index of this command's first
        // corner. With 7 vertices, all 7 are stored but VertexCount is 7 - 1 = 6, and the next
        // command starts after the spare one.
        var start = _vertices.Count;
        foreach (var v in vertices) _vertices.Add(v);
        _commands.Add(new DrawCommand
        {
            Kind = DrawKind.Triangles, Transform = Matrix3x2.Identity, Sprite = sprite, SpriteVersion = sprite?.Version ?? 0,
            Color = color, VertexStart = start,
            VertexCount = vertices.Length - vertices.Length % 3,
        });
    }

    /// <summary>Clips what follows to <paramref name="screenRect"/> within the current clip.</summary>
    public void PushClip(RectF screenRect)
    {
        // An x range of 50 to 150 inside a clip of 0 to 100 becomes 50 to 100. Clips that do not
        // meet still push an empty one, so every push keeps its matching pop.
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(screenRect) : screenRect;
        _clips.Push(clip);
        _commands.Add(new DrawCommand { Kind = DrawKind.PushClip, Rect = clip, Transform = Matrix3x2.Identity });
    }

    public void PopClip()
    {
        // Checked before anything changes, so a failed call adds no command.
        if (_clips.Count == 0) throw new InvalidOperationException("No clip to end.");
        _clips.Pop();
        _commands.Add(new DrawCommand { Kind = DrawKind.PopClip, Transform = Matrix3x2.Identity });
    }
}
