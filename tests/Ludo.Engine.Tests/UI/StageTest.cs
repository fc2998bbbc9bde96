using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

/// <summary>A context with a 1280x720 stage and helpers that drive the pointer and keyboard a frame at a time.</summary>
public abstract class StageTest : EngineTest
{
    protected StageTest()
    {
        Stage = Stage.For(Context);
        Root = Stage.ScenesRoot.AddChild(new Node("TestRoot"));
        Root.Stretch();
    }

    protected Stage Stage { get; }
    protected Node Root { get; }

    protected void Frame() => Loop.Tick(1f / 60f);

    protected void Tap(Vector2 at)
    {
        Stage.Input.Tap(at);
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/> and releases.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Stage.Input.MovePointer(from);
        Stage.Input.PressPointer(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Stage.Input.MovePointer(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        Stage.Input.ReleasePointer(to);
        Frame();
    }

    /// <summary>A node at (x, y) with the size given, its pivot and anchor at the parent's top-left corner.</summary>
    protected static Node Box(Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(new Node(name));
        node.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return node;
    }

    protected static (Node Node, Button Button) ButtonAt(Node parent, string name, float x, float y, float w = 100, float h = 50)
    {
        var node = Box(parent, name, x, y, w, h);
        node.AddComponent<Image>();
        return (node, node.AddComponent<Button>());
    }
}
