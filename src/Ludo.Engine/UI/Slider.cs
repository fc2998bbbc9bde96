/*
 * Keeps a number within two bounds and mirrors it in the anchors of a fill node and a handle node.
 * Pointer presses and drags become a 0..1 position along the slider's rectangle, then a value.
 * Changes of value or bounds all go through Set, which clamps, rounds, redraws and then raises the
 * event.
 */
using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    TopToBottom,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill and a handle; the pointer sets it
/// by pressing or dragging on the slider. The fill node is stretched up to the value; the handle is placed at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float _value;
    private float _min;
    private float _max = 1f;

    /// <summary>Node stretched from the start to the value (anchors set by the slider).</summary>
    public Node? FillRect { get; set; }

    /// <summary>Node placed at the value (anchors set by the slider).</summary>
    public Node? HandleRect { get; set; }

    /// <summary>
    /// Read on each redraw and pointer event; assigning it does not itself move the fill or handle.
    /// </summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Moving a bound clamps the current value again and can raise ValueChanged. Set the bounds
    /// before the value: with the default maximum of 1, a value of 50 would be cut to 1.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, notify: true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, notify: true); } }

    public float Value { get => _value; set => Set(value, notify: true); }

    /// <summary>The value mapped to 0..1.</summary>
    public float NormalizedValue
    {
        // Equal bounds would divide zero by zero, so they read as 0.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public event Action<float>? ValueChanged;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base method returns silently when the control is disabled, so the test is repeated
        // here. PointerDown handlers run before the value changes.
        if (IsInteractable) SetFromPointer(e.Position);
    }

    /// <summary>
    /// Nothing to remember: OnDrag works from the pointer's absolute position, not from where the
    /// drag began.
    /// </summary>
    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    protected override void Awake()
    {
        base.Awake();
        // Shows the starting value on nodes that were assigned after it was set.
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screen)
    {
        var local = Node.WorldToLocal(screen);
        var r = Node.Rect;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.Right - local.X) / r.Width,
            SliderDirection.TopToBottom => (local.Y - r.Y) / r.Height,
            _ => (r.Bottom - local.Y) / r.Height,
        };
        // A rectangle without width or height gives infinity or NaN, which is dropped. Positions
        // outside the rectangle are finite and get clamped to the nearest end.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the lower exceeds the upper, as can
        // happen while both are being changed one by one.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        // Midpoints round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        // Compared after clamping and rounding, so a drag within one whole step raises no event.
        var changed = v != _value;
        _value = v;
        // Redraws even for an unchanged value, since a moved bound shifts its position: 5 sits at
        // 0.5 in 0..10 but at 0.25 in 0..20.
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        // The fill spans from the starting edge to the value: at t = 0.25, RightToLeft covers 0.75
        // to 1 across the width.
        var (min, max) = Direction switch
        {
            SliderDirection.LeftToRight => (new Vector2(0, 0), new Vector2(t, 1)),
            SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1, 1)),
            SliderDirection.TopToBottom => (new Vector2(0, 0), new Vector2(1, t)),
            _ => (new Vector2(0, 1 - t), new Vector2(1, 1)),
        };
        if (FillRect is { } fill)
        {
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var at = Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(t, 0),
                SliderDirection.RightToLeft => new Vector2(1 - t, 0),
                SliderDirection.TopToBottom => new Vector2(0, t),
                _ => new Vector2(0, 1 - t),
            };
            var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
            // Both anchors share one coordinate along the slide axis, pinning the handle to the
            // value, and span 0 to 1 across it.
            handle.AnchorMin = horizontal ? new Vector2(at.X, 0) : new Vector2(0, at.Y);
            handle.AnchorMax = horizontal ? new Vector2(at.X, 1) : new Vector2(1, at.Y);
        }
    }
}
