using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the node's children to the node's rectangle on screen.</summary>
public sealed class RectMask : Component
{
    /// <summary>Extra pixels kept visible outside the rectangle (left, top, right, bottom are equal).</summary>
    public float Padding { get; set; }

    public RectF ClipRect()
    {
        var b = Node.WorldBounds;
        return new RectF(b.X - Padding, b.Y - Padding, b.Width + 2 * Padding, b.Height + 2 * Padding);
    }
}
