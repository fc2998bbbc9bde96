using System.Numerics;

namespace Ludo.Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>One raw input event, as the desktop window or a test reports it.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Vector2 Wheel = default, Key Key = Key.None, string? Text = null);
