/*
 * Shows and hides one pop-up panel by sliding it and, when the node has a canvas group, fading it.
 * It shares the Game.tweeningUI lock with the screens: a slide takes it in its start callback and
 * releases it at its end, and requests made in between are dropped without running their
 * callbacks. Both ways of closing, animated and immediate, hand the advertising banner back to the
 * active screen. Game.activeWindow is set as soon as a show is accepted.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>A pop-up panel: becomes active when its slide starts, slides and fades in and out; its node is the panel.</summary>
public sealed class UIWindow : Component
{
    public const float WINDOWANIMATIONTIME = 0.5f;

    /// <summary>The fade of a window's exit; its slide takes <see cref="WINDOWANIMATIONTIME"/>.</summary>
    private const float EXIT_FADE_TIME = 0.4f;

    private bool _cached;
    private CanvasGroup? _canvasGroup;
    private Node? _myTrans;

    public UIWindows windowName { get; set; }
    public Vector2 panelEntryPos { get; set; }
    public Vector2 panelExitPos { get; set; }
    public bool showBannerAd { get; set; } = true;

    public UIWindows WindowName => windowName;
    public bool hasBannerAd => showBannerAd;

    /// <summary>The panel's own active flag (a destroyed panel is never active).</summary>
    public bool IsActive => Node.ActiveSelf && !Node.IsDestroyed;

    public bool tweening
    {
        get => Game.tweeningUI;
        set => Game.tweeningUI = value;
    }

    public void ShowWindow(WindowTweenCallback? onBeginCallback = null, WindowTweenCallback? onCompleteCallback = null)
    {
        // UIController.ShowWindow closes the old window and shows the new one in the same call.
        // Both pass this check because the lock is taken when a slide starts, not when it is
        // requested.
        if (tweening) return;
        Cache();
        var panel = _myTrans!;
        if (_canvasGroup is not null)
        {
            UiSound.PlayOneShot(AudioClips.Slide);
            _canvasGroup.Alpha = 0f;
            _canvasGroup.TweenAlpha(1f, WINDOWANIMATIONTIME).SetEase(Ease.OutCirc);
        }
        panel.AnchoredPosition = panelEntryPos;
        panel.TweenAnchoredPosition(Vector2.Zero, WINDOWANIMATIONTIME).SetEase(Ease.OutCirc)
            .OnStart(() =>
            {
                panel.SetActive(true);
                UiAds.SetBanner(showBannerAd);
                onBeginCallback?.Invoke();
                tweening = true;
            })
            .OnComplete(() =>
            {
                tweening = false;
                onCompleteCallback?.Invoke();
            });
        Game.activeWindow = this;
        if (onCompleteCallback is null) Game.GCCollect();
    }

    public void CloseWindow(bool forceClose) => CloseWindow(forceClose, null, null);

    public void CloseWindow(bool forceClose, WindowTweenCallback? onBeginCallback, WindowTweenCallback? onCompleteCallback)
    {
        if (tweening) return;
        if (!forceClose && IsActive)
        {
            Cache();
            if (_canvasGroup is not null)
            {
                _canvasGroup.Alpha = 1f;
                // The fade ends 0.5 - 0.4 = 0.1 seconds before the slide, so the panel covers the
                // last stretch fully transparent.
                _canvasGroup.TweenAlpha(0f, EXIT_FADE_TIME).SetEase(Ease.InCirc);
            }
            var panel = _myTrans!;
            panel.AnchoredPosition = Vector2.Zero;
            panel.TweenAnchoredPosition(panelExitPos, WINDOWANIMATIONTIME).SetEase(Ease.InCirc)
                .OnStart(() =>
                {
                    // With no active screen the pattern in ApplyScreenBanner doesn't match, so the
                    // banner is asked to be off.
                    ApplyScreenBanner();
                    onBeginCallback?.Invoke();
                    tweening = true;
                })
                .OnComplete(() =>
                {
                    // The lock opens first so that the callback can start another transition.
                    tweening = false;
                    panel.SetActive(false);
                    onCompleteCallback?.Invoke();
                });
        }
        else
        {
            // Runs for a forced close or an already inactive window, whose complete callback still
            // fires so that a caller waiting on it goes on.
            ApplyScreenBanner();
            tweening = false;
            Node.SetActive(false);
            onCompleteCallback?.Invoke();
        }
        if (onCompleteCallback is null) Game.GCCollect();
    }

    /// <summary>Closing a window gives the banner back to the current screen's wish.</summary>
    private static void ApplyScreenBanner() => UiAds.SetBanner(Game.activeScreen is { showBannerAd: true });

    private void Cache()
    {
        if (_cached) return;
        _cached = true;
        _myTrans = Node;
        _canvasGroup = Node.GetComponent<CanvasGroup>();
    }
}
