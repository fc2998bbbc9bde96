/*
 * Turns raylib's polled state into press, release, move, scroll and text calls on an InputState,
 * once per Poll. Left button events come from the GlfwButtonEvents queue where it could be
 * installed, otherwise from raylib's frame state. The fields carry what must be compared between
 * polls: the last mouse position and which modifiers were reported as held.
 */
using System.Numerics;
using Ludo.Engine.Input;
using Raylib_cs;

namespace Ludo.Engine.Desktop.Window;

/// <summary>Reads the window's mouse and keyboard each frame and reports them as input events. Make it once the window is open.</summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Several raylib keys may share one engine key, as Enter and the keypad's Enter do.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys = BuildKeys();
    private readonly HashSet<KeyboardKey> _queuedPresses = new();
    /// <summary>
    /// Installing needs the open window's GLFW context, which is why this object cannot be made
    /// earlier.
    /// </summary>
    private readonly bool _buttonEvents = GlfwButtonEvents.TryInstall();
    /// <summary>
    /// NaN equals nothing, so the first Poll always reports the pointer's position.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN);
    private bool _control;
    private bool _shift;
    private bool _alt;

    /// <summary>
    /// The pointer moves before buttons are reported, and modifiers change before other keys, so a
    /// shortcut's key press finds Control already down.
    /// </summary>
    public void Poll(InputState input)
    {
        var mouse = Raylib.GetMousePosition();
        if (mouse != _lastMouse)
        {
            input.MovePointer(mouse);
            _lastMouse = mouse;
        }
        if (_buttonEvents)
        {
            // The queue is drained completely, other buttons included, or old events would be
            // handled in later frames. Each event gets the position of this poll, not the one at
            // the moment of the click.
            while (GlfwButtonEvents.TryDequeue(out var button, out var pressed))
            {
                if (button != (int)MouseButton.Left) continue;
                if (pressed) input.PressPointer(mouse);
                else input.ReleasePointer(mouse);
            }
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PressPointer(mouse);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.ReleasePointer(mouse);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.Scroll(mouse, wheel);

        Modifier(input, ref _control, Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl);
        Modifier(input, ref _shift, Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift);
        Modifier(input, ref _alt, Key.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt);
        // Raylib's key states only show a press that is still down at the end of the poll; its press queue also holds
        // keys pressed and released within one frame (quick taps), which are reported as a press and a release.
        _queuedPresses.Clear();
        // Raylib hands out one queued key per call and 0 when the queue is empty.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _queuedPresses.Add((KeyboardKey)k);
        foreach (var (raylibKey, key) in Keys)
        {
            // Auto-repeat arrives as further presses with no release between them.
            if (Raylib.IsKeyPressed(raylibKey) || Raylib.IsKeyPressedRepeat(raylibKey)) input.PressKey(key);
            else if (_queuedPresses.Contains(raylibKey) && !Raylib.IsKeyDown(raylibKey))
            {
                input.PressKey(key);
                input.ReleaseKey(key);
                // The release has just been reported, so the check below must not report it again.
                continue;
            }
            if (Raylib.IsKeyReleased(raylibKey)) input.ReleaseKey(key);
        }

        var typed = "";
        // Surrogates and values above 0x10FFFF are dropped because ConvertFromUtf32 throws on
        // them.
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) typed += char.ConvertFromUtf32(cp);
        // Shortcuts are keys, not text.
        if (typed.Length > 0 && !_control) input.TypeText(typed);
    }

    /// <summary>
    /// Treats the left and right keys as one and reports only changes: letting go of left Shift
    /// while right Shift is down reports nothing.
    /// </summary>
    private static void Modifier(InputState input, ref bool held, Key key, KeyboardKey left, KeyboardKey right)
    {
        var now = Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right);
        if (now == held) return;
        held = now;
        if (now) input.PressKey(key);
        else input.ReleaseKey(key);
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown), (KeyboardKey.Space, Key.Space),
        };
        // Relies on letters, digits and function keys being consecutive in both enums, so that A +
        // 2 is C on either side.
        for (var i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return keys.ToArray();
    }
}
