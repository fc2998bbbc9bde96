using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>Small building blocks of the match scene and its HUD, on top of <see cref="UiFactory"/>.</summary>
internal static class MatchWidgets
{
    public static readonly Color BackdropColor = new(0.08f, 0.05f, 0.15f, 0.62f);
    public const float HEADER_HEIGHT = 76f;

    /// <summary>A node with an image of <paramref name="sprite"/> (or a plain colour), not catching the pointer unless asked.</summary>
    public static Image Picture(Node parent, string name, Sprite? sprite, Vector2 size, Vector2 position, Vector2? anchor = null, bool catchesPointer = false)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(anchor ?? new Vector2(0.5f), size, position, new Vector2(0.5f));
        return node.AddComponent(new Image { Sprite = sprite, PreserveAspect = true, RaycastTarget = catchesPointer });
    }

    /// <summary>An interface sprite of the current skin by name.</summary>
    public static Sprite? Ui(string name) => UiSprites.Find(name);

    /// <summary>A full-screen backdrop that dims what lies below and stops the pointer reaching it.</summary>
    public static Node Backdrop(Node parent, string name)
    {
        var node = parent.AddChild(new Node(name));
        node.Stretch();
        node.AddComponent(new Image { Color = BackdropColor });
        return node;
    }

    /// <summary>A dimmed screen with a centred panel of <paramref name="size"/> under a header ribbon; returns (screen, panel body).</summary>
    public static (Node Screen, Node Body) Sheet(Node parent, string name, Vector2 size, TextKey title)
    {
        var screen = Backdrop(parent, name);
        var body = UiFactory.Panel(screen, "Panel");
        body.Place(new Vector2(0.5f), size, new Vector2(0, 20));
        var header = UiFactory.Panel(body, "Header", UiSpriteNames.PanelHeader);
        header.SetRect(new Vector2(0.12f, 0), new Vector2(0.88f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(0, HEADER_HEIGHT));
        var label = UiFactory.Label(header, "Title", title, UiStyles.LightText(34f));
        label.Node.Stretch(12, 0, 12, 6);
        label.VerticalAlignment = VerticalAlignment.Middle;
        return (screen, body);
    }

    /// <summary>A label placed at <paramref name="position"/> from the anchor, sized <paramref name="size"/>.</summary>
    public static Label Text(Node parent, string name, string text, Vector2 size, Vector2 position, UITextStyle? style = null,
        Vector2? anchor = null, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = UiFactory.Label(parent, name, text, style, alignment);
        label.Node.Place(anchor ?? new Vector2(0.5f), size, position, new Vector2(0.5f));
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    public static Label Text(Node parent, string name, TextKey key, Vector2 size, Vector2 position, UITextStyle? style = null, Vector2? anchor = null)
    {
        var label = UiFactory.Label(parent, name, key, style);
        label.Node.Place(anchor ?? new Vector2(0.5f), size, position, new Vector2(0.5f));
        label.VerticalAlignment = VerticalAlignment.Middle;
        return label;
    }

    /// <summary>A styled text button at <paramref name="position"/> (from the parent's centre unless anchored) that runs <paramref name="action"/>.</summary>
    public static UIButton Button(Node parent, string name, string text, Action action, Vector2 position, string sprite = UiSpriteNames.ButtonPrimary,
        float width = UiFactory.BUTTON_WIDTH, Vector2? anchor = null)
    {
        var button = UiFactory.Button(parent, name, text, sprite, width);
        Position(button.Node, position, anchor);
        button._onButtonPress += action;
        return button;
    }

    public static UIButton Button(Node parent, string name, TextKey text, Action action, Vector2 position, string sprite = UiSpriteNames.ButtonPrimary,
        float width = UiFactory.BUTTON_WIDTH, Vector2? anchor = null)
    {
        var button = UiFactory.Button(parent, name, text, sprite, width);
        Position(button.Node, position, anchor);
        button._onButtonPress += action;
        return button;
    }

    /// <summary>A round button showing icon <paramref name="icon"/> (an interface icon name such as "pause").</summary>
    public static UIButton IconButton(Node parent, string name, string icon, Action action, Vector2 position, float size = 72f, Vector2? anchor = null,
        string sprite = UiSpriteNames.ButtonRoundSecondary)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(anchor ?? new Vector2(0.5f), new Vector2(size), position, new Vector2(0.5f));
        node.AddComponent(new Image());
        var button = node.AddComponent(new UIButton { _style = UiStyles.Button(sprite), _hasAnimationOnEnable = false });
        button._onButtonPress += action;
        var glyph = Picture(node, "Icon", Ui(UiSpriteNames.Icon(icon)), new Vector2(size * 0.55f), Vector2.Zero);
        glyph.Node.AddComponent<NonButtonChild>();
        return button;
    }

    /// <summary>A square tick mark that fills in (an image of the skin's tick, filled radially).</summary>
    public static Image Tick(Node parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var box = Picture(parent, "TickBox", Ui(UiSpriteNames.ToggleBox), size, position, anchor);
        var tick = Picture(box.Node, "Tick", Ui(UiSpriteNames.ToggleTick), size, Vector2.Zero);
        tick.Type = ImageType.Filled;
        tick.FillAmount = 0f;
        return tick;
    }

    private static void Position(Node node, Vector2 position, Vector2? anchor)
    {
        var a = anchor ?? new Vector2(0.5f);
        node.AnchorMin = node.AnchorMax = a;
        node.AnchoredPosition = position;
    }
}
