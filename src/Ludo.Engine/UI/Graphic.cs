using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

/// <summary>
/// A component that draws in its node's rectangle. With <see cref="RaycastTarget"/> it also catches the pointer:
/// the topmost target under the pointer receives the press, and blocks everything drawn below it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha of <see cref="Color"/> (a shortcut for fades).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Adds the graphic's commands; <paramref name="opacity"/> is the product of the opacity groups above.</summary>
    protected internal abstract void Draw(DrawList list, float opacity);

    /// <summary>Whether a screen point hits the graphic (its rectangle, unless a shape says otherwise).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Node.ContainsScreenPoint(screenPoint);

    /// <summary>The colour with its alpha multiplied by the opacity given.</summary>
    protected Color Tint(float opacity) => Color.WithAlpha(Color.A * opacity);
}
