using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Input;

/// <summary>What a pointer handler learns about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen position now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of a scroll event (y positive scrolls up).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The node of the topmost target under the pointer, or null.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node that received the press, or null.</summary>
    public Node? Pressed { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool IsDragging { get; internal set; }

    /// <summary>Real time of the event, in seconds.</summary>
    public double Time { get; internal set; }
}
