using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.Scenes;

/// <summary>
/// The screen of one context: a root node the size of the window, holding the loaded scenes in load order and, on
/// top, the nodes that survive scene loads. The host reports the window size; the event system hit-tests this tree.
/// </summary>
public sealed class Stage
{
    public const int DEFAULT_WIDTH = 1280;
    public const int DEFAULT_HEIGHT = 720;

    private Stage(EngineContext context)
    {
        Context = context;
        using var _ = context.Enter();
        Root = new Node("Stage");
        Root.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(DEFAULT_WIDTH, DEFAULT_HEIGHT));
        ScenesRoot = Root.AddChild(new Node("Scenes"));
        ScenesRoot.Stretch();
        Persistent = Root.AddChild(new Node("DontDestroyOnLoad") { IsSortingScope = true });
        Persistent.Stretch();
        SafeArea = new RectF(0, 0, DEFAULT_WIDTH, DEFAULT_HEIGHT);
        Events = new EventSystem(context, () => Root);
        context.AddEarlySystem(Events);
        context.AddSystem(new LayoutSystem(this));
    }

    /// <summary>The stage of the current context, created on first use.</summary>
    public static Stage Current => For(EngineContext.Current);

    public static Stage For(EngineContext context)
    {
        if (context.Get<Stage>() is { } stage) return stage;
        stage = new Stage(context);
        context.Set(stage);
        return stage;
    }

    public EngineContext Context { get; }

    /// <summary>The window-sized root of everything drawn.</summary>
    public Node Root { get; }

    /// <summary>Parent of the scenes' roots.</summary>
    public Node ScenesRoot { get; }

    /// <summary>Parent of the nodes that survive scene loads; drawn above the scenes.</summary>
    public Node Persistent { get; }

    public EventSystem Events { get; }

    public InputState Input => Context.GetOrCreate<InputState>();

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize => Root.SizeDelta;

    /// <summary>The part of the screen not covered by system bars or notches (the whole window on the desktop).</summary>
    public RectF SafeArea { get; set; }

    /// <summary>Whether the app is in the background (the window minimised).</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>Raised with true when the app goes to the background and false when it returns.</summary>
    public event Action<bool>? BackgroundChanged;

    /// <summary>Called by the host when the app goes to or returns from the background.</summary>
    public void SetInBackground(bool background)
    {
        if (IsInBackground == background) return;
        IsInBackground = background;
        BackgroundChanged?.Invoke(background);
    }

    /// <summary>Raised after the window size changed.</summary>
    public event Action<Vector2>? Resized;

    /// <summary>Called by the host when the window's size changes.</summary>
    public void Resize(float width, float height)
    {
        var size = new Vector2(Math.Max(1, width), Math.Max(1, height));
        if (size == Root.SizeDelta) return;
        Root.SizeDelta = size;
        SafeArea = new RectF(0, 0, size.X, size.Y);
        Resized?.Invoke(size);
    }

    /// <summary>Moves <paramref name="node"/> under the surviving root so that scene loads keep it.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        if (node.Parent != Persistent) node.SetParent(Persistent);
    }
}

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>Screen information of the current context.</summary>
public static class Screen
{
    public static float Width => Stage.Current.ScreenSize.X;
    public static float Height => Stage.Current.ScreenSize.Y;
    public static float Aspect => Width / Height;
    public static ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
    public static RectF SafeArea => Stage.Current.SafeArea;
}
