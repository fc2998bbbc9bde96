using Ludo.Engine.Animation;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The view of the dialog overlay: a message dialog with one or two buttons, a loading screen with an optional wheel,
/// and a toast. Only <see cref="DialogBox"/> drives it.
/// </summary>
public sealed class Dialog : Component
{
    /// <summary>Length of every fade of the overlay.</summary>
    public const float TWEENSPEED = 0.5f;

    public const string PANEL_ENTRY_STATE = "DialogPanelAnimation";
    public const string PANEL_EXIT_STATE = "DialogPanelAnimationExit";
    public const string LOADING_WHEEL_STATE = "LoadingWheel";

    /// <summary>Anchored position the panel's entry animation starts from.</summary>
    public static readonly System.Numerics.Vector2 PANEL_ENTRY_POSITION = new(0, 1000);

    private bool _showingDialog;
    private bool _showingLoading;
    private bool _keepDialog;
    private Node? dialogPanelAnimatorRect;
    private TimerHandle _toastHide;

    // Bumped by every force-hide (and so by every show): a fade that ends after the view moved on to a newer dialog
    // or loading screen must not hide that one.
    private int _generation;
    private int _answeredGeneration = -1;
    private int _toastGeneration;
    private long _backKeyUsedInFrame = -1;
    private long _confirmKeyUsedInFrame = -1;
    private long _dialogShownInFrame = -1;

    /// <summary>The answer of a dialog: (true, false) for OK or yes, (false, false) for no, (false, true) when cancelled.</summary>
    public delegate void Callback(bool response, bool didCancel);

    public Label? title, body, okButtonText, yesButtonText, noButtonText, loadingText, toastText;
    public UIButton? okButton, yesButton, noButton, cancelLoadingButton;
    public Node? cancelButton, dialogPanel, loadingScreen, toastScreen, loadingWheel;
    public CanvasGroup? dialogScreenCanvasGroup, loadingScreenCanvasGroup, toastScreenCanvasGroup;
    public Animator? dialogPanelAnimator, loadingWheelAnimator;

    /// <summary>The answer of the dialog shown last; set just before each show.</summary>
    public Callback? callback;

    /// <summary>Set by every two-button show: yes answers at once instead of after the fade.</summary>
    public bool skipCallbackDelay;

    public bool canCancelLoadingScreen;
    public Action? cancelLoadingScreenCallback;

    public bool showingDialogScreen => _showingDialog;
    public bool showingLoadingScreen => _showingLoading;
    public bool keepDialog => _keepDialog;

    /// <summary>Changes whenever the view is force-hidden or shows something new.</summary>
    internal int DialogGeneration => _generation;

    /// <summary>Whether the back key of this frame cancelled the loading screen (so it means nothing more).</summary>
    internal bool UsedBackKeyThisFrame => _backKeyUsedInFrame == Context.Time.FrameCount;

    /// <summary>Whether the Enter key of this frame answered a one-button dialog (so it means nothing more).</summary>
    internal bool UsedConfirmKeyThisFrame => _confirmKeyUsedInFrame == Context.Time.FrameCount;

    /// <summary>One-button dialog (an auto-closing one has no button).</summary>
    public void Show(string title, string body, string ok, bool autoClose, bool keepDialog)
    {
        ForceHideDialog();
        _keepDialog = keepDialog;
        _showingDialog = true;
        SetTexts(title, body);
        SetText(okButtonText, ok);
        cancelButton?.SetActive(false);
        okButton?.Node.SetActive(!autoClose);
        FadeInDialog();
    }

    /// <summary>
    /// Two-button dialog, with the optional third (cancel) button. When yes is <paramref name="destructive"/> (quit,
    /// leave, log out) it wears the warning colour and no the calm one, instead of the usual green yes and red no.
    /// </summary>
    public void Show(string title, string body, string yes, string no, bool showCancelButton, bool skipCallbackDelay, bool keepDialog,
        bool destructive = false)
    {
        ForceHideDialog();
        _keepDialog = keepDialog;
        this.skipCallbackDelay = skipCallbackDelay;
        _showingDialog = true;
        SetTexts(title, body);
        SetText(yesButtonText, yes);
        SetText(noButtonText, no);
        yesButton?.SwapStyle(UiStyles.Button(destructive ? UiSpriteNames.ButtonDanger : UiSpriteNames.ButtonPositive));
        noButton?.SwapStyle(UiStyles.Button(destructive ? UiSpriteNames.ButtonNeutral : UiSpriteNames.ButtonDanger));
        yesButton?.Node.SetActive(true);
        noButton?.Node.SetActive(true);
        cancelButton?.SetActive(showCancelButton);
        FadeInDialog();
    }

    public void ShowLoading(string status, bool canCancel, Action? cancelCallback, bool hideLoadingWheel)
    {
        ForceHideDialog();
        cancelLoadingScreenCallback = cancelCallback;
        _showingLoading = true;
        canCancelLoadingScreen = canCancel;
        loadingWheel?.SetActive(!hideLoadingWheel);
        cancelLoadingButton?.Node.SetActive(false);
        SetText(loadingText, status);
        var generation = _generation;
        Fade(loadingScreenCanvasGroup, 0f, 1f, Ease.OutCirc, onStart: () =>
        {
            if (generation != _generation) return;
            loadingScreen?.SetActive(true);
            loadingWheelAnimator?.Play(LOADING_WHEEL_STATE);
        });
    }

    /// <summary>
    /// Fades the loading screen away. A dialog shown over it since (which already removed the loading screen) stays
    /// and keeps answering: a match that starts under a question must not leave that question dead.
    /// </summary>
    public void HideLoading()
    {
        _showingLoading = false;
        var generation = _generation;
        Fade(loadingScreenCanvasGroup, 1f, 0f, Ease.InCirc, onComplete: () =>
        {
            if (generation != _generation) return;
            loadingScreen?.SetActive(false);
            _showingLoading = false;
        });
    }

    public void UpdateLoadingScreenText(string status) => SetText(loadingText, status);

    /// <summary>Shows <paramref name="message"/> for <paramref name="showDuration"/> seconds; a new toast replaces the text and restarts the timer.</summary>
    public void ShowToast(string message, float showDuration)
    {
        SetText(toastText, message);
        var generation = ++_toastGeneration;
        Fade(toastScreenCanvasGroup, 0f, 1f, Ease.OutCirc, onStart: () => toastScreen?.SetActive(true));
        _toastHide.Cancel();
        _toastHide = Context.Timers.Schedule(Node, showDuration, () =>
            Fade(toastScreenCanvasGroup, 1f, 0f, Ease.InCirc, onComplete: () =>
            {
                if (generation == _toastGeneration) toastScreen?.SetActive(false);
            }));
    }

    /// <summary>Removes the dialog and the loading screen at once, without an answer. The toast stays.</summary>
    public void ForceHideDialog()
    {
        _generation++;
        _showingDialog = false;
        _showingLoading = false;
        dialogPanel?.SetActive(false);
        okButton?.Node.SetActive(false);
        yesButton?.Node.SetActive(false);
        noButton?.Node.SetActive(false);
        loadingScreen?.SetActive(false);
        UiAds.HideNativeAd();
    }

    /// <summary>Fades the dialog out, then removes it; no answer.</summary>
    public void HideDialog()
    {
        var generation = _generation;
        Fade(dialogScreenCanvasGroup, 1f, 0f, Ease.InCirc, onComplete: () =>
        {
            if (generation == _generation) ForceHideDialog();
        });
        dialogPanelAnimator?.Play(PANEL_EXIT_STATE);
    }

    /// <summary>Closes the dialog (at once when forced, with its fade otherwise) and answers (false, true) at once.</summary>
    public void CloseDialogWithCancelCallback(bool forceClose)
    {
        var answer = callback;
        _answeredGeneration = _generation;
        if (forceClose) ForceHideDialog();
        else HideDialog();
        answer?.Invoke(false, true);
    }

    protected override void Awake() => dialogPanelAnimatorRect = dialogPanelAnimator?.Node;

    protected override void OnEnable()
    {
        if (okButton is not null) okButton.onButtonPressAction += OnYesPressed;
        if (yesButton is not null) yesButton.onButtonPressAction += OnYesPressed;
        if (noButton is not null) noButton.onButtonPressAction += OnNoPressed;
        if (cancelLoadingButton is not null) cancelLoadingButton.onButtonPressAction += OnBack;
    }

    protected override void OnDisable()
    {
        if (okButton is not null) okButton.onButtonPressAction -= OnYesPressed;
        if (yesButton is not null) yesButton.onButtonPressAction -= OnYesPressed;
        if (noButton is not null) noButton.onButtonPressAction -= OnNoPressed;
        if (cancelLoadingButton is not null) cancelLoadingButton.onButtonPressAction -= OnBack;
    }

    protected override void Update()
    {
        var input = Context.GetOrCreate<InputState>();
        if (input.GetKeyUp(Key.Escape)) OnBack();
        if (input.GetKeyUp(Key.Enter)) OnConfirmKey();
    }

    /// <summary>Enter answers a one-button dialog as its button does (not one that came up in this very frame).</summary>
    private void OnConfirmKey()
    {
        if (!_showingDialog || okButton is not { Node.ActiveSelf: true } || _dialogShownInFrame == Context.Time.FrameCount) return;
        _confirmKeyUsedInFrame = Context.Time.FrameCount;
        OnYesPressed();
    }

    /// <summary>The back key on a cancellable loading screen hides it and, half a second later, runs its cancel callback.</summary>
    private void OnBack()
    {
        if (!_showingLoading || !canCancelLoadingScreen) return;
        _backKeyUsedInFrame = Context.Time.FrameCount;
        UiAds.HideNativeAd();
        HideLoading();
        // The callback of the screen that was cancelled, even if another loading screen has come up meanwhile.
        var cancel = cancelLoadingScreenCallback;
        Context.Timers.Schedule(Node, TWEENSPEED, () =>
        {
            if (cancelLoadingScreenCallback == cancel) cancelLoadingScreenCallback = null;
            cancel?.Invoke();
        });
    }

    private void OnYesPressed()
    {
        var answer = callback;
        if (_keepDialog)
        {
            answer?.Invoke(true, false);
            return;
        }
        if (!TakeAnswer()) return;
        UiSound.PlayOneShot(AudioClips.Slide);
        var immediate = skipCallbackDelay;
        if (immediate) Report(answer, true, false);
        var generation = _generation;
        Fade(dialogScreenCanvasGroup, 1f, 0f, Ease.InCirc, onComplete: () =>
        {
            if (!immediate) Report(answer, true, false, generation);
        });
        dialogPanelAnimator?.Play(PANEL_EXIT_STATE);
    }

    private void OnNoPressed()
    {
        var answer = callback;
        if (_keepDialog)
        {
            answer?.Invoke(false, false);
            return;
        }
        if (!TakeAnswer()) return;
        UiSound.PlayOneShot(AudioClips.Slide);
        var generation = _generation;
        Fade(dialogScreenCanvasGroup, 1f, 0f, Ease.InCirc, onComplete: () => Report(answer, false, false, generation));
        dialogPanelAnimator?.Play(PANEL_EXIT_STATE);
    }

    /// <summary>A dialog answers once: presses during its fade-out are ignored.</summary>
    private bool TakeAnswer()
    {
        if (!_showingDialog || _answeredGeneration == _generation) return false;
        _answeredGeneration = _generation;
        return true;
    }

    private void Report(Callback? answer, bool response, bool didCancel, int? generation = null)
    {
        if (!_keepDialog && (generation is null || generation == _generation)) ForceHideDialog();
        answer?.Invoke(response, didCancel);
    }

    private void FadeInDialog()
    {
        _dialogShownInFrame = Context.Time.FrameCount;
        var generation = _generation;
        Fade(dialogScreenCanvasGroup, 0f, 1f, Ease.OutCirc, onStart: () =>
        {
            if (generation != _generation) return;
            if (dialogPanelAnimatorRect is not null) dialogPanelAnimatorRect.AnchoredPosition = PANEL_ENTRY_POSITION;
            dialogPanel?.SetActive(true);
            dialogPanelAnimator?.Play(PANEL_ENTRY_STATE);
        });
    }

    private void SetTexts(string title, string body)
    {
        SetText(this.title, title.ToUpperInvariant());
        SetText(this.body, body);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private void Fade(CanvasGroup? group, float from, float to, Ease ease, Action? onStart = null, Action? onComplete = null)
    {
        if (group is null)
        {
            onStart?.Invoke();
            onComplete?.Invoke();
            return;
        }
        var tween = Context.Tweens.To(from, to, TWEENSPEED, a => group.Alpha = a).SetEase(ease).SetOwner(Node);
        if (onStart is not null) tween.OnStart(onStart);
        if (onComplete is not null) tween.OnComplete(onComplete);
    }
}
