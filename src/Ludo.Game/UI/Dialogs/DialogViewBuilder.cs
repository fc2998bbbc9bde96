/*
 * Assembles the dialog overlay's node tree in code and hands its parts to one Dialog component,
 * which drives them afterwards. Build hangs a dialog screen, a loading screen and a toast under a
 * stretched root, filling the Dialog's fields as it goes, and adds the Dialog to the root last,
 * once those fields are set. AddLabel and AddButton create the texts and the row of buttons;
 * PanelAnimator and WheelAnimator supply clips keyed by the state names that Dialog declares.
 * DialogBox receives the result through its template.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Builds the dialog overlay's view: the template a scene gives its <see cref="DialogBox"/>.</summary>
public static class DialogViewBuilder
{
    private static readonly Vector2 PanelSize = new(720, 420);
    private static readonly Color Dim = new(0, 0, 0, 0.6f);
    private const int CancelSize = 64;

    /// <summary>
    /// The Dialog has to sit on the returned root: DialogBox.messageBox looks it up there with
    /// GetComponent and destroys the new node when it finds none.
    /// </summary>
    public static Node Build()
    {
        var root = new Node("DialogView");
        root.Stretch();
        var dialog = new Dialog();

        var dialogScreen = root.AddChild(new Node("DialogScreen"));
        dialogScreen.Stretch();
        dialog.dialogScreenCanvasGroup = dialogScreen.AddComponent<CanvasGroup>();
        var dialogPanel = dialogScreen.AddChild(new Node("DialogPanel"));
        dialogPanel.Stretch();
        dialogPanel.AddComponent(new Image { Color = Dim });
        // The inner panel is what starts switched off here; DialogScreen, which carries the canvas
        // group, stays active. The loading screen and the toast are switched off at their own top
        // node instead.
        dialogPanel.SetActive(false);
        dialog.dialogPanel = dialogPanel;

        var body = dialogPanel.AddChild(new Node("PanelBody"));
        body.Place(new Vector2(0.5f), PanelSize);
        body.AddComponent(new Image { Type = ImageType.Sliced });
        body.AddComponent(new UIImage { _style = UiStyles.Panel() });
        dialog.dialogPanelAnimator = body.AddComponent(PanelAnimator(body));

        // Both widths follow PanelSize: 720 - 48 leaves 24 free on either side of the title, 720 -
        // 64 leaves 32 beside the body.
        dialog.title = AddLabel(body, "Title", UiStyles.TitleText(), new Vector2(0, 24), new Vector2(PanelSize.X - 48, 56));
        dialog.body = AddLabel(body, "Body", UiStyles.BodyText(), new Vector2(0, 96), new Vector2(PanelSize.X - 64, 200));

        var buttons = body.AddChild(new Node("Buttons"));
        // Spans the panel's full width with its lower edge 28 above the panel's foot. The
        // fractions given to AddButton are therefore shares of 720: 0.25 centres a button at 180,
        // 0.5 at 360 and 0.75 at 540.
        buttons.SetRect(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(0, UiStyles.BUTTON_HEIGHT));
        (dialog.okButton, dialog.okButtonText) = AddButton(buttons, "OkButton", UiSpriteNames.ButtonPositive, 0.5f);
        (dialog.yesButton, dialog.yesButtonText) = AddButton(buttons, "YesButton", UiSpriteNames.ButtonPositive, 0.25f);
        (dialog.noButton, dialog.noButtonText) = AddButton(buttons, "NoButton", UiSpriteNames.ButtonDanger, 0.75f);

        var cancel = body.AddChild(new Node("CancelButton"));
        cancel.Place(new Vector2(1, 0), new Vector2(CancelSize, CancelSize), new Vector2(-12, 12), new Vector2(1, 0));
        cancel.AddComponent<Image>();
        var cancelStyle = UiStyles.Button(UiSpriteNames.ButtonRoundSecondary);
        // Gives the style's entries the same 64 as the node, so that the styled height agrees with
        // the square rectangle.
        foreach (var entry in cancelStyle.styles) entry._buttonHeight = CancelSize;
        // Goes through the DialogBox facade rather than straight to the Dialog, so its check
        // applies: a press on a kept dialog does nothing, otherwise the caller is answered (false,
        // true).
        cancel.AddComponent(new UIButton { _style = cancelStyle })._onButtonPress += DialogBox.CloseDialogWithCancelCallback;
        var cross = cancel.AddChild(new Node("Icon")).Stretch(12, 12, 12, 16);
        // The cross lies over the button, so it is no raycast target and leaves the press to the
        // button.
        cross.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.Icon("close")), RaycastTarget = false });
        cancel.SetActive(false);
        dialog.cancelButton = cancel;

        var loading = root.AddChild(new Node("LoadingScreen"));
        loading.Stretch();
        loading.AddComponent(new Image { Color = Dim });
        dialog.loadingScreenCanvasGroup = loading.AddComponent<CanvasGroup>();
        var wheel = loading.AddChild(new Node("LoadingWheel"));
        wheel.Place(new Vector2(0.5f), new Vector2(120, 120), new Vector2(0, -40));
        wheel.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.LoadingWheel) });
        dialog.loadingWheel = wheel;
        dialog.loadingWheelAnimator = wheel.AddComponent(WheelAnimator(wheel));
        dialog.loadingText = AddLabel(loading, "Status", UiStyles.LightText(), new Vector2(0, 0), new Vector2(900, 60));
        // Replaces the top anchoring from AddLabel with the screen's centre. The wheel reaches
        // from 100 above the centre to 20 below it, and the text starts at 60 below, which leaves
        // a gap of 40.
        dialog.loadingText.Node.SetRect(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(900, 60));
        (dialog.cancelLoadingButton, _) = AddButton(loading, "CancelLoadingButton", UiSpriteNames.ButtonNeutral, 0.5f);
        dialog.cancelLoadingButton.Node.SetActive(false);
        loading.SetActive(false);
        dialog.loadingScreen = loading;

        var toast = root.AddChild(new Node("Toast"));
        // Low on the screen, clear of the buttons at the foot of the windows above it.
        toast.Place(new Vector2(0.5f, 1f), new Vector2(720, 96), new Vector2(0, -76));
        toast.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.Toast), RaycastTarget = false });
        // Lets presses through to whatever lies under the toast while it shows.
        dialog.toastScreenCanvasGroup = toast.AddComponent(new CanvasGroup { BlocksRaycasts = false });
        dialog.toastText = AddLabel(toast, "Message", UiStyles.LightText(26f), Vector2.Zero, Vector2.Zero);
        // Stretch sets the rectangle that counts, which is why AddLabel was given zero for
        // position and size.
        dialog.toastText.Node.Stretch(20, 10, 20, 10);
        // Two lines fit at full size; a longer message (some translations) shrinks rather than spilling out.
        dialog.toastText.Wrap = true;
        dialog.toastText.AutoSize = true;
        dialog.toastText.MinFontSize = 14f;
        toast.SetActive(false);
        dialog.toastScreen = toast;

        root.AddComponent(dialog);
        return root;
    }

    /// <summary>
    /// Anchors the label to the parent's top middle, with the offset measured from there. The text
    /// starts empty.
    /// </summary>
    private static Label AddLabel(Node parent, string name, UITextStyle style, Vector2 top, Vector2 size)
    {
        var label = UiFactory.Label(parent, name, "", style);
        label.Node.Place(new Vector2(0.5f, 0f), size, top);
        return label;
    }

    /// <summary>A hidden button of the row, centred at <paramref name="x"/> (a fraction of the row's width).</summary>
    private static (UIButton, Label) AddButton(Node parent, string name, string sprite, float x)
    {
        var button = UiFactory.Button(parent, name, "", sprite);
        var node = button.Node;
        // Both anchors are the same point, so the size passed is the button's own size, read back
        // from the factory's node. The pivot at the top middle is what centres the button on x.
        node.SetRect(new Vector2(x, 0), new Vector2(x, 0), new Vector2(0.5f, 0), Vector2.Zero, node.Size);
        // One-button and two-button dialogs share the row, so a button stays hidden until it is
        // wanted.
        node.SetActive(false);
        // Relies on the factory naming the text child "Label"; with another name the lookup yields
        // null and building the view fails here.
        return (button, node.FindChild("Label")!.GetComponent<Label>()!);
    }

    /// <summary>The panel rises into place from its entry position and shrinks a little on exit.</summary>
    private static Animator PanelAnimator(Node panel)
    {
        var animator = new Animator();
        animator.AddState(new AnimationClip(Dialog.PANEL_ENTRY_STATE, Dialog.TWEENSPEED, t =>
        {
            // OutBack runs past 1 before settling, and Lerp does not clamp: at k = 1.05 the panel
            // is 5% of the entry distance beyond its resting place, then comes back.
            var k = Easing.Evaluate(Ease.OutBack, t / Dialog.TWEENSPEED);
            panel.AnchoredPosition = Vector2.Lerp(Dialog.PANEL_ENTRY_POSITION, Vector2.Zero, k);
            // The exit clip ends with the panel scaled to 0.8, so the entry has to restore full
            // size or the next dialog would appear shrunken.
            panel.LocalScale = Vector2.One;
        }));
        // Scale goes from 1 to 0.8. InBack first dips below zero, so the panel swells slightly
        // before it shrinks: an eased value of -0.1 gives 1.02.
        animator.AddState(new AnimationClip(Dialog.PANEL_EXIT_STATE, Dialog.TWEENSPEED, t =>
            panel.LocalScale = new Vector2(1f - 0.2f * Easing.Evaluate(Ease.InBack, t / Dialog.TWEENSPEED))));
        return animator;
    }

    /// <summary>
    /// One full turn per loop: t = 0.25 gives 90 degrees, and the end at 360 looks the same as the
    /// start at 0, so the loop shows no jump.
    /// </summary>
    private static Animator WheelAnimator(Node wheel) =>
        new Animator().AddState(new AnimationClip(Dialog.LOADING_WHEEL_STATE, 1f, t => wheel.LocalRotation = 360f * t, loop: true));
}
