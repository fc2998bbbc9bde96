using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

public enum ScrollMovement
{
    /// <summary>The content can be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>The content stops at its ends.</summary>
    Clamped,
}

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (which clips it) by dragging, by the mouse wheel, or
/// through the normalized positions: horizontal 0 = left end, 1 = right end; vertical 1 = top, 0 = bottom.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float ELASTIC_TIME = 0.1f;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartContent;
    private Vector2 _lastNormalized = new(float.NaN);

    /// <summary>The clipping rectangle the content moves in (the scroll view's own node unless set).</summary>
    public Node? Viewport { get; set; }

    /// <summary>The moving node, a child of the viewport.</summary>
    public Node? Content { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement Movement { get; set; } = ScrollMovement.Elastic;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Pixels moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity => _velocity;

    public event Action<Vector2>? ValueChanged;

    public Node ViewportNode => Viewport ?? Node;

    public float HorizontalNormalizedPosition
    {
        get
        {
            var (offset, range) = Axis(0);
            return range > 0 ? offset / range : 0f;
        }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            var (offset, range) = Axis(1);
            return range > 0 ? 1f - offset / range : 1f;
        }
        set => SetNormalized(1, 1f - value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>Stops coasting.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPointer = ViewportNode.WorldToLocal(e.Position);
        _dragStartContent = Content.LocalPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content is null) return;
        var delta = ViewportNode.WorldToLocal(e.Position) - _dragStartPointer;
        var target = _dragStartContent + Mask(delta);
        if (Movement == ScrollMovement.Elastic)
        {
            Content.LocalPosition = target;
            var over = Overshoot();
            // Pulling past an end moves the content less and less.
            if (over != Vector2.Zero) Content.LocalPosition = target - over + Rubber(over);
        }
        else
        {
            Content.LocalPosition = target;
            Content.LocalPosition -= Overshoot();
        }
        Notify();
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var wheel = e.ScrollDelta;
        // A plain wheel scrolls a horizontal-only view sideways: turning it down moves on, as in a vertical view.
        if (!Vertical && Horizontal && wheel.X == 0) wheel = new Vector2(-wheel.Y, 0);
        _velocity = Vector2.Zero;
        Content.LocalPosition += Mask(new Vector2(wheel.X * -ScrollSensitivity, wheel.Y * ScrollSensitivity));
        Content.LocalPosition -= Overshoot();
        Notify();
    }

    protected internal override void Update()
    {
        if (Content is null) return;
        var dt = Context.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var before = Content.LocalPosition;
        if (!_dragging)
        {
            var over = Overshoot();
            if (over != Vector2.Zero && Movement == ScrollMovement.Elastic)
            {
                var back = over * Math.Min(1f, dt / ELASTIC_TIME);
                if (over.LengthSquared() < 0.25f) back = over;
                Content.LocalPosition -= back;
                _velocity = Vector2.Zero;
            }
            else if (Inertia && _velocity.LengthSquared() > 1f)
            {
                _velocity *= MathF.Pow(DecelerationRate, dt);
                Content.LocalPosition += Mask(_velocity * dt);
                if (Movement == ScrollMovement.Clamped && Overshoot() is var o && o != Vector2.Zero)
                {
                    Content.LocalPosition -= o;
                    _velocity = Vector2.Zero;
                }
            }
            else _velocity = Vector2.Zero;
        }
        else
        {
            var moved = (Content.LocalPosition - before) / dt;
            _velocity = Vector2.Lerp(_velocity, moved, Math.Min(1f, dt * 10f));
        }
        Notify();
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    /// <summary>How far the content has scrolled from its start along an axis (0 = left or top).</summary>
    public float ScrollOffset(int axis) => Axis(axis).Offset;

    /// <summary>Scroll offset (how far the content's start lies before the viewport's start) and its range, along an axis.</summary>
    private (float Offset, float Range) Axis(int axis)
    {
        if (Content is null) return (0, 0);
        var view = ViewportNode.Rect;
        var content = ContentBounds();
        var viewStart = axis == 0 ? view.X : view.Y;
        var contentStart = axis == 0 ? content.X : content.Y;
        var range = Math.Max(0, axis == 0 ? content.Width - view.Width : content.Height - view.Height);
        return (viewStart - contentStart, range);
    }

    private void SetNormalized(int axis, float fromStart)
    {
        if (Content is null) return;
        var (offset, range) = Axis(axis);
        var target = Math.Clamp(float.IsNaN(fromStart) ? 0 : fromStart, 0f, 1f) * range;
        var move = offset - target;
        Content.LocalPosition += axis == 0 ? new Vector2(move, 0) : new Vector2(0, move);
        _velocity = Vector2.Zero;
        Notify();
    }

    private RectF ContentBounds()
    {
        var c = Content!;
        var r = c.Rect;
        var s = c.LocalScale;
        var p = c.LocalPosition;
        return new RectF(p.X + r.X * s.X, p.Y + r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
    }

    /// <summary>How far the content is pulled past its allowed range (to subtract to get back inside).</summary>
    private Vector2 Overshoot()
    {
        var over = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            var (offset, range) = Axis(axis);
            // offset < 0: the content's start is inside the viewport (pulled too far towards the end of the axis).
            var d = offset < 0 ? -offset : offset > range ? range - offset : 0;
            if (axis == 0) over.X = d;
            else over.Y = d;
        }
        return over;
    }

    private Vector2 Rubber(Vector2 over)
    {
        var view = ViewportNode.Rect;
        static float R(float o, float size) => size <= 0 ? 0 : (1 - 1 / (Math.Abs(o) * 0.55f / size + 1)) * size * Math.Sign(o);
        return new Vector2(R(over.X, view.Width), R(over.Y, view.Height));
    }

    private void Notify()
    {
        var n = NormalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        ValueChanged?.Invoke(n);
    }
}
