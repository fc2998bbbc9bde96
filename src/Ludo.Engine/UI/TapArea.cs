using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

namespace Ludo.Engine.UI;

public enum TapShape
{
    Rectangle,

    /// <summary>The ellipse inscribed in the rectangle.</summary>
    Ellipse,
}

/// <summary>
/// An invisible pointer target (the tap area of a board sprite): catches presses in its shape, blocks what lies
/// below, and raises <see cref="Tapped"/> on a tap without a drag.
/// </summary>
public sealed class TapArea : Graphic, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public TapShape Shape { get; set; } = TapShape.Rectangle;

    /// <summary>Whether taps are reported.</summary>
    public bool Interactable { get; set; } = true;

    public event Action? Tapped;
    public event Action<PointerEventData>? Pressed;
    public event Action<PointerEventData>? Released;

    protected internal override void Draw(DrawList list, float opacity)
    {
    }

    public override bool HitTest(Vector2 screenPoint)
    {
        var p = Node.WorldToLocal(screenPoint);
        var r = Node.Rect;
        if (Shape == TapShape.Rectangle) return r.Contains(p);
        var c = r.Center;
        var dx = (p.X - c.X) / (r.Width / 2);
        var dy = (p.Y - c.Y) / (r.Height / 2);
        return dx * dx + dy * dy <= 1f;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && CanvasGroup.AllowsInteraction(Node)) Tapped?.Invoke();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (Interactable) Pressed?.Invoke(e);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (Interactable) Released?.Invoke(e);
    }
}
