using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Builds the styled pieces scene builders put together: buttons, labels, panels, screens, windows and the dialog
/// overlay. Each piece is added to its parent unplaced (or filling it, for screens and overlays); place it with the
/// node's own placement calls or <see cref="PlaceTopLeft"/>.
/// </summary>
public static class UiFactory
{
    public const float BUTTON_WIDTH = 240f;

    /// <summary>A styled button with a text label, its pivot at its centre so that the press shrinks it in place.</summary>
    public static UIButton Button(Node parent, string name, string text, string sprite = UiSpriteNames.ButtonPrimary, float width = BUTTON_WIDTH)
    {
        var button = ButtonNode(parent, name, sprite, width);
        Label(button.Node, "Label", text, UiStyles.LightText(24f)).Node.Stretch(8, 0, 8, 6);
        return button;
    }

    /// <summary>A styled button whose label follows the language.</summary>
    public static UIButton Button(Node parent, string name, TextKey text, string sprite = UiSpriteNames.ButtonPrimary, float width = BUTTON_WIDTH)
    {
        var button = ButtonNode(parent, name, sprite, width);
        Label(button.Node, "Label", text, UiStyles.LightText(24f)).Node.Stretch(8, 0, 8, 6);
        return button;
    }

    /// <summary>A label with a text style (body text unless given) whose text is set by code.</summary>
    public static Label Label(Node parent, string name, string text, UITextStyle? style = null,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = StyledLabel(parent, name, style, alignment, localized: false);
        label.Text = text;
        return label;
    }

    /// <summary>
    /// A label that shows <paramref name="key"/> in the current language, in the script's font, shrinking its font
    /// when a translation is too long for it.
    /// </summary>
    public static Label Label(Node parent, string name, TextKey key, UITextStyle? style = null, HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        var label = StyledLabel(parent, name, style, alignment, localized: true);
        label.Node.AddComponent(key.Component());
        label.Node.AddComponent<FitText>();
        return label;
    }

    /// <summary>A nine-slice panel of the skin's atlas; it lets the pointer through to what lies below.</summary>
    public static Node Panel(Node parent, string name, string sprite = UiSpriteNames.Panel)
    {
        var node = parent.AddChild(new Node(name));
        node.AddComponent(new Image { Type = ImageType.Sliced, RaycastTarget = false });
        node.AddComponent(new UIImage { _style = UiStyles.Panel(sprite) });
        return node;
    }

    /// <summary>A full-screen panel filling <paramref name="parent"/>, with its opacity group.</summary>
    public static UIScreen Screen(Node parent, UIScreens name, Vector2 entry, Vector2 exit, bool showBannerAd = true)
    {
        var node = parent.AddChild(new Node(name.ToString()));
        node.Stretch();
        node.AddComponent<CanvasGroup>();
        return node.AddComponent(new UIScreen { screenName = name, panelEntryPos = entry, panelExitPos = exit, showBannerAd = showBannerAd });
    }

    /// <summary>A centred pop-up panel of <paramref name="size"/>, with its opacity group.</summary>
    public static UIWindow Window(Node parent, UIWindows name, Vector2 size, Vector2 entry, Vector2 exit, bool showBannerAd = true)
    {
        var node = Panel(parent, name.ToString());
        node.Place(new Vector2(0.5f), size);
        node.AddComponent<CanvasGroup>();
        return node.AddComponent(new UIWindow { windowName = name, panelEntryPos = entry, panelExitPos = exit, showBannerAd = showBannerAd });
    }

    /// <summary>The scene's dialog overlay, filling <paramref name="parent"/>; add it last so that it draws above everything.</summary>
    public static DialogBox DialogBox(Node parent)
    {
        var node = parent.AddChild(new Node("DialogBox"));
        node.Stretch();
        return node.AddComponent(new DialogBox { template = DialogViewBuilder.Build });
    }

    /// <summary>Places <paramref name="node"/> by its top-left corner in its parent, keeping its pivot.</summary>
    public static Node PlaceTopLeft(this Node node, Vector2 topLeft, Vector2 size) =>
        node.SetRect(Vector2.Zero, Vector2.Zero, node.Pivot, topLeft + size * node.Pivot, size);

    private static UIButton ButtonNode(Node parent, string name, string sprite, float width)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), new Vector2(width, UiStyles.BUTTON_HEIGHT));
        node.AddComponent(new Image { Type = ImageType.Sliced });
        return node.AddComponent(new UIButton { _style = UiStyles.Button(sprite) });
    }

    private static Label StyledLabel(Node parent, string name, UITextStyle? style, HorizontalAlignment alignment, bool localized)
    {
        var node = parent.AddChild(new Node(name));
        var label = node.AddComponent(new Label { HorizontalAlignment = alignment });
        node.AddComponent(new UIText { _style = style ?? UiStyles.BodyText(), _overrideLocalization = !localized });
        return label;
    }
}
