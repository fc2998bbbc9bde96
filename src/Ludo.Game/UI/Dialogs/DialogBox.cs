using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The dialog overlay of a scene and the static facade every caller uses: message dialogs, the loading screen and
/// toasts. Place one per scene, as the last child of the canvas so that it draws above every panel; the most recently
/// created one serves. Without one (or without a view) every call does nothing beyond its sounds and ad requests.
/// </summary>
public sealed class DialogBox : Component
{
    /// <summary>Seconds after which an auto-closing dialog goes away.</summary>
    public const float AUTO_CLOSE_DELAY = 2f;

    private Node? mChild;
    private Dialog? mBox;

    /// <summary>Builds the view node (carrying a <see cref="Dialog"/>) the first time the overlay is needed.</summary>
    public Func<Node>? template { get; set; }

    /// <summary>The view, created from <see cref="template"/> on first use; null without one.</summary>
    public Dialog? messageBox
    {
        get
        {
            if (mBox is null && template is not null && !Node.IsDestroyed)
            {
                mChild = Node.AddChild(template());
                mBox = mChild.GetComponent<Dialog>();
                if (mBox is null)
                {
                    mChild.Destroy();
                    mChild = null;
                }
            }
            return mBox;
        }
    }

    public static bool showingDialog => View is { showingDialogScreen: true };

    public static bool showingLoadingScreen => View is { showingLoadingScreen: true };

    /// <summary>Whether the overlay took this frame's back key (to cancel its loading screen).</summary>
    internal static bool usedBackKeyThisFrame => mInst?.mBox is { UsedBackKeyThisFrame: true };

    /// <summary>Whether the overlay took this frame's Enter key (to answer its one-button dialog).</summary>
    internal static bool usedConfirmKeyThisFrame => mInst?.mBox is { UsedConfirmKeyThisFrame: true };

    /// <summary>One-button dialog. Dropped (its callback never runs) while another dialog shows.</summary>
    public static void Show(string title, string body, string ok, Dialog.Callback? callback, bool showNativeAd = false, bool autoClose = false,
        float closeDelay = AUTO_CLOSE_DELAY, bool keepDialog = false)
    {
        if (showNativeAd) UiAds.ShowNativeAd();
        UiSound.PlayOneShot(AudioClips.Slide);
        UiSound.PlayOneShot(AudioClips.ButtonTap);
        if (View is not { } view || view.showingDialogScreen) return;
        view.callback = callback;
        view.Show(title, body, ok, autoClose, keepDialog);
        // Tied to this dialog: the timer must not take away a dialog shown after this one is gone.
        if (autoClose) CloseLater(view);
    }

    /// <summary>
    /// Two-button dialog (yes/no, optionally a cancel button). Dropped while another dialog shows. A
    /// <paramref name="destructive"/> yes (quit, leave, log out) wears the warning colour.
    /// </summary>
    public static void Show(string title, string body, string yes, string no, Dialog.Callback? callback, bool showNativeAd = false,
        bool showCancelButton = false, bool skipCallbackDelay = false, bool keepDialog = false, bool destructive = false)
    {
        if (showingLoadingScreen) HideLoadingScreen();
        if (showNativeAd) UiAds.ShowNativeAd();
        UiSound.PlayOneShot(AudioClips.Slide);
        UiSound.PlayOneShot(AudioClips.Slide);
        if (View is not { } view || view.showingDialogScreen) return;
        view.callback = callback;
        view.Show(title, body, yes, no, showCancelButton, skipCallbackDelay, keepDialog, destructive);
    }

    /// <summary>Shows the loading screen; while one shows, only its status text changes.</summary>
    public static void ShowLoadingScreen(string status, bool canCancel = false, Action? cancelCallback = null, bool showNativeAd = false,
        bool hideLoadingWheel = false)
    {
        UiSound.PlayOneShot(AudioClips.Slide);
        if (showNativeAd) UiAds.ShowNativeAd();
        if (View is not { } view) return;
        if (view.showingLoadingScreen)
        {
            view.UpdateLoadingScreenText(status);
            return;
        }
        view.ForceHideDialog();
        view.ShowLoading(status, canCancel, cancelCallback, hideLoadingWheel);
    }

    /// <summary>Fades the loading screen away; its cancel callback does not run.</summary>
    public static void HideLoadingScreen()
    {
        UiAds.HideNativeAd();
        View?.HideLoading();
    }

    public static void ShowToastMessage(string message, float showDuration)
    {
        UiSound.PlayOneShot(AudioClips.Slide);
        View?.ShowToast(message, showDuration);
    }

    /// <summary>The back key's close: cancels a showing dialog that is not kept, answering (false, true).</summary>
    public static void CloseDialogWithCancelCallback()
    {
        if (View is not { } view || view.keepDialog || !view.showingDialogScreen) return;
        view.CloseDialogWithCancelCallback(false);
    }

    /// <summary>Removes whatever dialog shows, kept or not, and answers (false, true).</summary>
    public static void ForceCloseDialogWithCancelCallback() => View?.CloseDialogWithCancelCallback(true);

    /// <summary>Removes whatever the view shows, without an answer.</summary>
    public static void HideDialogIfAutoCloseEnabled() => View?.ForceHideDialog();

    protected override void Awake() => Context.GetOrCreate<DialogBoxState>().mInst = this;

    protected override void OnDestroy()
    {
        var state = Context.GetOrCreate<DialogBoxState>();
        if (state.mInst == this) state.mInst = null;
    }

    private static DialogBox? mInst => EngineContext.Current.GetOrCreate<DialogBoxState>().mInst;

    private static Dialog? View => mInst?.messageBox;

    private static void CloseLater(Dialog view)
    {
        var box = mInst!;
        var shown = view.DialogGeneration;
        box.Context.Timers.Schedule(box.Node, AUTO_CLOSE_DELAY, () =>
        {
            if (view.DialogGeneration == shown) view.ForceHideDialog();
        });
    }

    private sealed class DialogBoxState
    {
        public DialogBox? mInst;
    }
}
