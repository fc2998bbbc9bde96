using System.Numerics;
using Ludo.Engine.Core;

namespace Ludo.Engine.Input;

/// <summary>
/// The input of one context. The host (the desktop window, or a test) reports raw events at any time; at the start of
/// each frame the event system takes them, updates what this frame reads (<see cref="GetKeyDown"/>, the pointer,
/// the wheel, the typed text) and sends pointer events through the node tree.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> _pending = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private bool _hadEvents;

    /// <summary>The input of the current context.</summary>
    public static InputState Current => EngineContext.Current.GetOrCreate<InputState>();

    public Vector2 PointerPosition { get; private set; }
    public bool IsPointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame (y positive scrolls up, in notches).</summary>
    public Vector2 WheelDelta { get; private set; }

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Whether <paramref name="key"/> is held.</summary>
    public bool GetKey(Key key) => _held.Contains(key);

    public bool ControlHeld => _held.Contains(Key.Control);
    public bool ShiftHeld => _held.Contains(Key.Shift);

    public void Post(InputEvent e) => _pending.Enqueue(e);

    public void MovePointer(Vector2 position) => Post(new InputEvent(InputEventKind.PointerMove, position));
    public void PressPointer(Vector2 position) => Post(new InputEvent(InputEventKind.PointerDown, position));
    public void ReleasePointer(Vector2 position) => Post(new InputEvent(InputEventKind.PointerUp, position));
    public void Scroll(Vector2 position, Vector2 wheel) => Post(new InputEvent(InputEventKind.Wheel, position, wheel));
    public void PressKey(Key key) => Post(new InputEvent(InputEventKind.KeyDown, Key: key));
    public void ReleaseKey(Key key) => Post(new InputEvent(InputEventKind.KeyUp, Key: key));
    public void TypeText(string text) => Post(new InputEvent(InputEventKind.Text, Text: text));

    /// <summary>A tap at <paramref name="at"/>: the pointer moves there, goes down and comes up.</summary>
    public void Tap(Vector2 at)
    {
        MovePointer(at);
        PressPointer(at);
        ReleasePointer(at);
    }

    /// <summary>A tap in the middle of <paramref name="node"/>'s rectangle on screen.</summary>
    public void Tap(Nodes.Node node) => Tap(node.LocalToWorld(node.Rect.Center));

    /// <summary>A press at <paramref name="from"/>, <paramref name="steps"/> moves to <paramref name="to"/> and a release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        MovePointer(from);
        PressPointer(from);
        for (var i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, (float)i / Math.Max(1, steps)));
        ReleasePointer(to);
    }

    /// <summary>A press and release of <paramref name="key"/>.</summary>
    public void StrokeKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Nothing was reported since the last frame, which had no input either: a new frame has nothing to do.</summary>
    internal bool IsQuiet => !_hadEvents && _pending.Count == 0;

    /// <summary>Starts a frame: clears the last frame's transitions and hands out the events reported since.</summary>
    internal void BeginFrame(List<InputEvent> events)
    {
        events.Clear();
        // Most frames have no input at all: then there is nothing to clear from the last one either.
        if (_hadEvents)
        {
            _hadEvents = false;
            _down.Clear();
            _up.Clear();
            PointerPressedThisFrame = false;
            PointerReleasedThisFrame = false;
            WheelDelta = Vector2.Zero;
            TypedText = "";
        }
        if (_pending.Count == 0) return;
        _hadEvents = true;
        while (_pending.TryDequeue(out var e)) events.Add(e);
    }

    /// <summary>Takes one event into the state; the event system calls it just before sending the event on.</summary>
    internal void Apply(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                IsPointerHeld = true;
                PointerPressedThisFrame = true;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                IsPointerHeld = false;
                PointerReleasedThisFrame = true;
                break;
            case InputEventKind.Wheel:
                WheelDelta += e.Wheel;
                break;
            case InputEventKind.KeyDown:
                // A repeat of a held key counts as another press, as text fields expect.
                _held.Add(e.Key);
                _down.Add(e.Key);
                break;
            case InputEventKind.KeyUp:
                _held.Remove(e.Key);
                _up.Add(e.Key);
                break;
            case InputEventKind.Text:
                TypedText += e.Text;
                break;
        }
    }
}
