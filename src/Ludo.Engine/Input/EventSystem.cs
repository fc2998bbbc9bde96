/*
 * Turns the raw events queued in InputState into callbacks on components, one event at a time and
 * in the order reported. Update drains the queue, applies each event to the state and passes it to
 * Handle. Pointer events go through MoveTo first, which hit-tests and refreshes hover and any
 * drag, so Press, Release and scrolling work from the current target. Press picks the handlers
 * that later moves and the release use, wherever the pointer is by then. Handlers share one
 * PointerEventData that is overwritten by each event, so values needed later must be copied.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Engine.Input;

/// <summary>
/// Sends the frame's pointer and keyboard events through the node tree: hover enter and exit, press, release, click,
/// drag, wheel and keyboard focus. Runs at the start of each frame, before timers and components.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Pixels the pointer must travel while pressed before a drag starts (and the click is cancelled).</summary>
    public const float DRAG_THRESHOLD = 8f;

    private readonly Func<Node> _root;
    private readonly InputState _input;
    private readonly List<InputEvent> _events = new();
    private readonly List<Node> _hoverPath = new();
    private readonly List<Node> _newHoverPath = new();
    private readonly PointerEventData _data = new();
    private Component? _pressHandler;
    private Component? _clickHandler;
    private Component? _dragHandler;
    private Vector2 _lastPosition;

    public EventSystem(EngineContext context, Func<Node> root)
    {
        _root = root;
        _input = context.GetOrCreate<InputState>();
        Context = context;
    }

    public EngineContext Context { get; }

    /// <summary>The component with keyboard focus, or null.</summary>
    public IFocusHandler? Focused { get; private set; }

    /// <summary>The node under the pointer after the last event.</summary>
    public Node? Hovered => _data.Hovered;

    public void Update(GameTime time)
    {
        // Still false on the first frame after input, so that BeginFrame can clear that frame's
        // key and pointer transitions even when no event follows.
        if (_input.IsQuiet) return;
        _input.BeginFrame(_events);
        if (_events.Count == 0) return;
        foreach (var e in _events)
        {
            // Applied one by one, so a handler that reads InputState sees this event and earlier
            // ones but not those still to come in the frame.
            _input.Apply(e);
            // Caught per event: a throwing handler ends the work of its own event, and the next
            // events still go out.
            try
            {
                Handle(e, time.UnscaledTime);
            }
            catch (Exception ex)
            {
                EngineLog.Error($"An input handler failed: {ex}");
            }
        }
    }

    /// <summary>Gives keyboard focus to <paramref name="handler"/> (null clears it).</summary>
    public void SetFocus(IFocusHandler? handler)
    {
        if (ReferenceEquals(Focused, handler)) return;
        var old = Focused;
        // Set before the callbacks, so OnBlur and OnFocus already see the new owner in Focused.
        Focused = handler;
        old?.OnBlur();
        handler?.OnFocus();
    }

    private void Handle(InputEvent e, double now)
    {
        _data.Time = now;
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                MoveTo(e.Position);
                break;
            case InputEventKind.PointerDown:
                MoveTo(e.Position);
                Press();
                break;
            case InputEventKind.PointerUp:
                MoveTo(e.Position);
                Release();
                break;
            case InputEventKind.Wheel:
                MoveTo(e.Position);
                _data.ScrollDelta = e.Wheel;
                if (FindHandler<IScrollHandler>(_data.Hovered) is { } scroll) ((IScrollHandler)scroll).OnScroll(_data);
                break;
            case InputEventKind.KeyDown:
                if (Focused is Component { IsActiveAndEnabled: true }) Focused.OnKey(e.Key, _input);
                break;
            case InputEventKind.Text:
                if (Focused is Component { IsActiveAndEnabled: true } && !string.IsNullOrEmpty(e.Text)) Focused.OnText(e.Text);
                break;
        }
        // Any event may have disabled or destroyed the focused component; it then loses focus here
        // and gets OnBlur.
        if (Focused is Component { IsActiveAndEnabled: false }) SetFocus(null);
    }

    private void MoveTo(Vector2 position)
    {
        _data.Delta = position - _lastPosition;
        _data.Position = position;
        _lastPosition = position;
        var hit = HitTester.Hit(_root(), position)?.Node;
        UpdateHover(hit);
        if (!_data.IsPressed || _dragHandler is null) return;
        // With a press at (100, 100), a move to (105, 105) travels about 7.1 pixels and does
        // nothing; (106, 106) travels about 8.5, so OnBeginDrag and OnDrag both run in that event.
        // Delta then holds only the last step, while PressPosition gives the whole distance.
        if (!_data.IsDragging && Vector2.Distance(position, _data.PressPosition) >= DRAG_THRESHOLD)
        {
            _data.IsDragging = true;
            if (Alive(_dragHandler) is IBeginDragHandler begin) begin.OnBeginDrag(_data);
        }
        if (_data.IsDragging && Alive(_dragHandler) is IDragHandler drag) drag.OnDrag(_data);
    }

    private void Press()
    {
        var hit = _data.Hovered;
        _data.IsPressed = true;
        _data.IsDragging = false;
        _data.PressPosition = _data.Position;
        _data.Pressed = hit;
        // Each kind is looked up separately, so a child can take the click while an ancestor takes
        // the drag.
        _pressHandler = FindHandler<IPointerDownHandler>(hit);
        _clickHandler = FindHandler<IPointerClickHandler>(hit);
        _dragHandler = FindHandler<IDragHandler>(hit);
        // Finding no focus handler passes null, so a press elsewhere clears the focus.
        SetFocus((IFocusHandler?)FindHandler<IFocusHandler>(hit));
        if (_pressHandler is IPointerDownHandler down) down.OnPointerDown(_data);
    }

    private void Release()
    {
        if (!_data.IsPressed) return;
        _data.IsPressed = false;
        if (Alive(_pressHandler) is IPointerUpHandler up) up.OnPointerUp(_data);
        // IsDragging lasts until the release, so returning to the press point does not bring the
        // click back. Releasing over a descendant of the click handler's node still counts.
        if (!_data.IsDragging && Alive(_clickHandler) is IPointerClickHandler click && IsUnder(_data.Hovered, ((Component)click).Node))
            click.OnPointerClick(_data);
        if (_data.IsDragging && Alive(_dragHandler) is IEndDragHandler end) end.OnEndDrag(_data);
        _data.IsDragging = false;
        _data.Pressed = null;
        _pressHandler = _clickHandler = _dragHandler = null;
    }

    private void UpdateHover(Node? hit)
    {
        _data.Hovered = hit;
        _newHoverPath.Clear();
        // Runs from the hit node up to the root. Moving between two children of one parent leaves
        // the parent in both paths, so only the children get exit and then enter.
        for (var n = hit; n is not null; n = n.Parent) _newHoverPath.Add(n);
        foreach (var old in _hoverPath)
            if (!_newHoverPath.Contains(old)) Send<IPointerExitHandler>(old, h => h.OnPointerExit(_data));
        foreach (var now in _newHoverPath)
            if (!_hoverPath.Contains(now)) Send<IPointerEnterHandler>(now, h => h.OnPointerEnter(_data));
        _hoverPath.Clear();
        _hoverPath.AddRange(_newHoverPath);
    }

    private static void Send<T>(Node node, Action<T> action) where T : class
    {
        if (node.IsDestroyed) return;
        // Iterates over a copy because a handler may add or remove components on this node.
        foreach (var c in node.Components.ToArray())
            if (c is T handler && c.IsActiveAndEnabled) action(handler);
    }

    private static Component? Alive(Component? c) => c is { IsActiveAndEnabled: true } ? c : null;

    private static bool IsUnder(Node? node, Node ancestor)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Nearest match from the node upwards; inactive components are passed over, so a disabled
    /// handler lets the event reach an ancestor's.
    /// </summary>
    private static Component? FindHandler<T>(Node? start)
    {
        for (var n = start; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is T && c.IsActiveAndEnabled) return c;
        return null;
    }
}
