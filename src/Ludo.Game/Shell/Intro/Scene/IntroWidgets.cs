/*
 * Builds node trees under a given parent and hands back the part the caller still has to fill,
 * position or update. Small builders such as Text, Localized, Button and Picture are reused inside
 * larger ones: Window frames its body with Panel and closes through IconButton, while Field
 * combines labels with an input. Screen and Window also add their component to the controller's
 * lists, so calling one twice registers two panels. Widgets centred by their builder can be moved
 * by a later Place on the returned node, as Window does with its close button. Text that follows
 * the language relies on components left on the label's node, not on a later call from here.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>The styled pieces the intro scene is built from: panels, texts, buttons, toggles, fields and sliders.</summary>
internal static class IntroWidgets
{
    /// <summary>
    /// Entry and exit are mirrored on X, so a screen comes from one side and leaves by the other; a
    /// window uses one vertical offset for both.
    /// </summary>
    public static readonly Vector2 ScreenEntry = new(1280, 0);
    public static readonly Vector2 ScreenExit = new(-1280, 0);
    public static readonly Vector2 WindowOffset = new(0, 160);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    /// <summary>
    /// Looked up again on each read, so it follows the current skin index. A colour taken from it
    /// while building, such as the caret colour in Field, is copied once and does not follow by
    /// itself.
    /// </summary>
    public static UiSkinPalette Palette => UiSkinPalette.ForSkin(GameSkinData.gameSkin.currentSkinIndex);

    /// <summary>A full-screen panel registered with the controller.</summary>
    public static Node Screen(Node parent, UIController controller, UIScreens name, bool banner = false)
    {
        var node = parent.AddChild(new Node(name.ToString()));
        node.Stretch();
        node.AddComponent<CanvasGroup>();
        // AddComponent returns the component it was given, so the instance on the node is the very
        // one the controller holds. Unlike Window, this leaves the node active.
        controller.screens.Add(node.AddComponent(new UIScreen
        {
            screenName = name, panelEntryPos = ScreenEntry, panelExitPos = ScreenExit, showBannerAd = banner,
        }));
        return node;
    }

    /// <summary>A pop-up over a dimmed screen, registered with the controller; returns the framed body to fill.</summary>
    public static Node Window(Node parent, UIController controller, UIWindows name, Vector2 size, TextKey title, Action? close)
    {
        var node = parent.AddChild(new Node(name.ToString()));
        node.Stretch();
        node.AddComponent(new Image { Color = Dim });
        node.AddComponent<CanvasGroup>();
        controller.windows.Add(node.AddComponent(new UIWindow
        {
            windowName = name, panelEntryPos = WindowOffset, panelExitPos = WindowOffset, showBannerAd = false,
        }));
        var body = Panel(node, "Body", size);
        var header = body.AddChild(new Node("Header"));
        // The width leaves 120 units of the body free and stops growing at 460: a body 500 wide
        // gets a header of 380, one 800 wide gets 460. Y grows downwards, so the offset of -22
        // lifts the header over the body's top edge.
        header.Place(new Vector2(0.5f, 0), new Vector2(Math.Min(size.X - 120, 460), 64), new Vector2(0, -22), new Vector2(0.5f, 0));
        header.AddComponent(new Image { Type = ImageType.Sliced });
        header.AddComponent(new UIImage { _style = UiStyles.Panel(UiSpriteNames.PanelHeader) });
        Localized(header, "Title", title, UiStyles.LightText(30f)).Node.Stretch(12, 0, 12, 4);
        if (close is not null)
        {
            var x = IconButton(body, "Close", "close", 60, UiSpriteNames.ButtonRoundSecondary, close);
            // Replaces the centred placement IconButton has just made, moving the button to the
            // top right corner. With a null close action there is no such button, and the window
            // needs another way out.
            x.Node.Place(new Vector2(1, 0), new Vector2(60, 60), new Vector2(-6, 6), new Vector2(0.5f));
        }
        // The window starts hidden, and the caller fills the returned body while its root is
        // inactive.
        node.SetActive(false);
        return body;
    }

    /// <summary>A nine-slice panel of the skin centred in its parent.</summary>
    public static Node Panel(Node parent, string name, Vector2 size, string sprite = UiSpriteNames.Panel)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size);
        node.AddComponent(new Image { Type = ImageType.Sliced });
        node.AddComponent(new UIImage { _style = UiStyles.Panel(sprite) });
        return node;
    }

    /// <summary>A label with a fixed text (names, numbers, content).</summary>
    public static Label Text(Node parent, string name, string text, UITextStyle style, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var node = parent.AddChild(new Node(name));
        var label = node.AddComponent(new Label { Text = text, HorizontalAlignment = align, VerticalAlignment = VerticalAlignment.Middle });
        // The override flag marks the text as set by code; Localized leaves it unset and attaches
        // the key's component instead.
        node.AddComponent(new UIText { _style = style, _overrideLocalization = true });
        return label;
    }

    /// <summary>A label that shows <paramref name="key"/> in the current language.</summary>
    public static Label Localized(Node parent, string name, TextKey key, UITextStyle style, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var node = parent.AddChild(new Node(name));
        var label = node.AddComponent(new Label { HorizontalAlignment = align, VerticalAlignment = VerticalAlignment.Middle });
        node.AddComponent(new UIText { _style = style });
        node.AddComponent(key.Component());
        node.AddComponent<FitText>();
        return label;
    }

    /// <summary>A label whose text is made of several localized parts, refreshed when the language changes.</summary>
    public static Label Composed(Node parent, string name, Func<string> text, UITextStyle style, HorizontalAlignment align = HorizontalAlignment.Center)
    {
        var label = Text(parent, name, "", style, align);
        // LocalizedComposite looks for the Label on its own node and calls the function on enable
        // and on each language change. The function must therefore read its localized parts when
        // called, not capture finished strings; a changed number alone does not refresh the label.
        label.Node.AddComponent(new LocalizedComposite { text = text });
        label.Node.AddComponent<FitText>();
        return label;
    }

    /// <summary>
    /// Both entries carry the same height, so the button's height does not depend on which one is
    /// used. Each call makes a new style, so buttons do not share one.
    /// </summary>
    public static UIButtonStyle ButtonStyle(string sprite, int height) => new()
    {
        _spriteName = sprite,
        styles = [new ButtonStyle { _buttonHeight = height }, new ButtonStyle { _buttonHeight = height }],
    };

    /// <summary>A raised button of <paramref name="sprite"/> with a label made by <paramref name="label"/>.</summary>
    public static UIButton Button(Node parent, string name, Vector2 size, string sprite, Action? onClick, Func<Node, Label> label)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size);
        node.AddComponent(new Image { Type = ImageType.Sliced });
        // The style takes a whole height, so a fraction is cut off: 72.9 becomes 72.
        var button = node.AddComponent(new UIButton { _style = ButtonStyle(sprite, (int)size.Y) });
        // Inside the button's face (clear of its lip and gloss), so a two-line translation shrinks to fit there.
        label(node).Node.Stretch(14, 7, 14, 13);
        if (onClick is not null) button._onButtonPress += onClick;
        return button;
    }

    public static UIButton LocalizedButton(Node parent, string name, Vector2 size, string sprite, TextKey key, Action? onClick, float fontSize = 28f) =>
        Button(parent, name, size, sprite, onClick, n => Localized(n, "Label", key, UiStyles.LightText(fontSize)));

    /// <summary>
    /// Text adds no FitText, so unlike LocalizedButton a long text is not shrunk to the face;
    /// choose the size and font to suit it.
    /// </summary>
    public static UIButton TextButton(Node parent, string name, Vector2 size, string sprite, string text, Action? onClick, float fontSize = 28f) =>
        Button(parent, name, size, sprite, onClick, n => Text(n, "Label", text, UiStyles.LightText(fontSize)));

    /// <summary>A round button with a white icon.</summary>
    public static UIButton IconButton(Node parent, string name, string icon, float size, string sprite, Action? onClick)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), new Vector2(size));
        node.AddComponent(new Image());
        var button = node.AddComponent(new UIButton { _style = ButtonStyle(sprite, (int)size) });
        var glyph = node.AddChild(new Node("Icon"));
        // The glyph takes 58% of the button and sits 4% above its centre: for size 60 that is 34.8
        // units, raised by 2.4. It ignores raycasts so that presses reach the button beneath.
        glyph.Place(new Vector2(0.5f), new Vector2(size * 0.58f), new Vector2(0, -size * 0.04f));
        glyph.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.Icon(icon)), RaycastTarget = false });
        if (onClick is not null) button._onButtonPress += onClick;
        return button;
    }

    public static Image Icon(Node parent, string name, string icon, float size)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), new Vector2(size));
        return node.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.Icon(icon)), RaycastTarget = false, PreserveAspect = true });
    }

    public static Image Picture(Node parent, string name, Sprite? sprite, Vector2 size, Color? color = null)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size);
        // Color.White cannot be a default argument, as it is no compile-time constant, so null
        // stands for it and leaves the sprite untinted.
        return node.AddComponent(new Image { Sprite = sprite, Color = color ?? Color.White, RaycastTarget = false, PreserveAspect = true });
    }

    /// <summary>An avatar in its round frame; returns the avatar image.</summary>
    public static Image Avatar(Node parent, string name, float size)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), new Vector2(size));
        // Half the size as corner radius turns the square into a disc: size 100 gives radius 50,
        // with a picture of 90 inside. Keep the frame after the picture so that it lies over it.
        node.AddComponent(new Image { Color = Palette.PanelInner, CornerRadius = size / 2, RaycastTarget = false });
        var picture = Picture(node, "Picture", PlayerProfile.GuestAvatar(0), new Vector2(size * 0.9f));
        var frame = node.AddChild(new Node("Frame")).Stretch();
        frame.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.AvatarFrame), RaycastTarget = false });
        return picture;
    }

    /// <summary>A tick box; returns the tick mark, which the controller shows and hides.</summary>
    public static Node TickBox(Node parent, string name, Action onClick)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), new Vector2(56));
        node.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.ToggleBox) });
        // A press only runs the handler; nothing here flips or initially hides the tick, so the
        // caller must set its state.
        node.AddComponent(new UIButton { _style = ButtonStyle("", 56), _hasAnimationOnEnable = false })._onButtonPress += onClick;
        var tick = node.AddChild(new Node("Tick"));
        tick.Stretch(4, 4, 4, 4);
        tick.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.ToggleTick), RaycastTarget = false });
        return tick;
    }

    /// <summary>A read-only progress slider (the level bar).</summary>
    public static Slider LevelBar(Node parent, string name, Vector2 size)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size);
        node.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.SliderTrack), Type = ImageType.Sliced, RaycastTarget = false });
        var fill = node.AddChild(new Node("Fill"));
        // The slider sizes FillRect within this inset parent, so even a full bar stays 3 units
        // inside the track: 194 by 14 in a 200 by 20 bar.
        fill.Stretch(3, 3, 3, 3);
        var area = fill.AddChild(new Node("FillRect"));
        area.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        area.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.SliderFill), Type = ImageType.Sliced, RaycastTarget = false });
        // Not interactable, so players cannot drag it; with no transition, that state brings no
        // tint of its own.
        var slider = node.AddComponent(new Slider { FillRect = area, Interactable = false, Transition = SelectionTransition.None });
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    /// <summary>A one-line text field with a localized hint.</summary>
    public static InputField Field(Node parent, string name, Vector2 size, LKeys hint)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size);
        node.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.PanelInset), Type = ImageType.Sliced });
        var placeholder = Localized(node, "Placeholder", hint, UiStyles.BodyText(26f), HorizontalAlignment.Left);
        placeholder.Node.Stretch(18, 0, 18, 0);
        placeholder.Italic = true;
        placeholder.Alpha = 0.55f;
        var text = Text(node, "Text", "", UiStyles.BodyText(28f), HorizontalAlignment.Left);
        // The right margin of 80 keeps typed text clear of the count, which ends 16 from the edge.
        // In a field 400 wide, text stops at 320 and the count at 384.
        text.Node.Stretch(18, 0, 80, 0);
        text.Wrap = false;
        // Both labels must exist before this point, since the input is given them here.
        var field = node.AddComponent(new InputField
        {
            TextLabel = text, Placeholder = placeholder, MaxLength = GuestNameRules.MAX_LENGTH, Transition = SelectionTransition.None,
            CaretColor = Palette.Text,
        });
        // The field takes no more once full; the count says so instead of the typing just stopping.
        var count = Text(node, "Count", "", UiStyles.BodyText(20f), HorizontalAlignment.Right);
        count.Node.Stretch(18, 0, 16, 0);
        count.Alpha = 0.7f;
        node.AddComponent(new LengthCounter { field = field, label = count });
        return field;
    }

    /// <summary>A vertically scrolling page of wrapped text in the current language.</summary>
    public static Label ScrollingText(Node parent, string name, TextKey text, Vector2 size, Vector2 offset)
    {
        var view = parent.AddChild(new Node(name));
        view.Place(new Vector2(0.5f), size, offset);
        view.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.PanelInset), Type = ImageType.Sliced });
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent(new ScrollView { Horizontal = false, Vertical = true });
        var content = view.AddChild(new Node("Content"));
        var textNode = content.AddChild(new Node("Text"));
        var label = textNode.AddComponent(new Label { HorizontalAlignment = HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Top });
        textNode.AddComponent(new UIText { _style = UiStyles.BodyText(22f) });
        label.Wrap = true;
        // The side margins add up to the 40 that ScrollingPage subtracts before measuring the
        // wrapped text, so change both together. In a view 600 by 400, text is measured at 560
        // wide; a height of 900 makes the content 940 tall.
        textNode.Stretch(20, 14, 20, 14);
        textNode.AddComponent(text.Component());
        // Anchored to the view's top edge at full width, so added height extends downwards. The
        // view's height is only a start; ScrollingPage later sets the larger of the text's height
        // with margins and the view's height.
        content.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, size.Y));
        scroll.Content = content;
        // Must sit on the view, beside the ScrollView it looks up and whose node size it measures.
        // Its label and content are set in the initializer because fitting does nothing while
        // either is null.
        view.AddComponent(new ScrollingPage { label = label, content = content });
        return label;
    }
}
