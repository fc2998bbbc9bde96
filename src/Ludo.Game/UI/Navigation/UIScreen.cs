/*
 * Shows and hides one full-screen panel by tweening its anchored position and, when the node has a
 * canvas group, its alpha. ShowScreen and CloseScreen both return at once while the shared lock
 * Game.tweeningUI is set; otherwise they either start a slide, whose start callback takes the lock
 * and whose end callback releases it, or apply the end state directly. Showing records this screen
 * in Game.activeScreen on request, while the UI state changes only when the show completes.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>A full-screen panel: slides and fades in and out; its node is the panel.</summary>
public sealed class UIScreen : Component
{
    /// <summary>Length of the entry slide; the exit takes half of it.</summary>
    public const float SCREENANIMATIONTIME = 0.4f;

    private bool _cached;
    private Node? _myRect;
    private CanvasGroup? _canvasGroup;

    public UIScreens screenName { get; set; }

    /// <summary>Anchored position the panel slides in from.</summary>
    public Vector2 panelEntryPos { get; set; }

    /// <summary>Anchored position the panel slides out to.</summary>
    public Vector2 panelExitPos { get; set; }

    public bool hasEntryAnimation { get; set; } = true;
    public bool hasExitAnimation { get; set; } = true;

    /// <summary>Whether the advertising banner is wanted while this screen is shown.</summary>
    public bool showBannerAd { get; set; } = true;

    public UIScreens ScreenName => screenName;
    public bool hasBannerAd => showBannerAd;

    /// <summary>The panel's own active flag (a destroyed panel is never active).</summary>
    public bool IsActive => Node.ActiveSelf && !Node.IsDestroyed;

    public bool tweening
    {
        get => Game.tweeningUI;
        set => Game.tweeningUI = value;
    }

    public void ShowScreen(ScreenTweenCallback? onBeginCallback = null, ScreenTweenCallback? onCompleteCallback = null)
    {
        // A dropped request runs neither callback, so a caller can't count on completion.
        if (tweening) return;
        Cache();
        var panel = _myRect!;
        if (!hasEntryAnimation)
        {
            tweening = false;
            panel.AnchoredPosition = Vector2.Zero;
            panel.SetActive(true);
            // An earlier close may have left the group at alpha 0, so it is made opaque again.
            if (_canvasGroup is not null) _canvasGroup.Alpha = 1f;
            Game.SetUIState(screenName);
            onCompleteCallback?.Invoke();
        }
        else
        {
            // The panel is moved to its entry position and made transparent before it is
            // activated, so it doesn't appear at rest first.
            panel.AnchoredPosition = panelEntryPos;
            if (_canvasGroup is not null)
            {
                _canvasGroup.Alpha = 0f;
                _canvasGroup.TweenAlpha(1f, SCREENANIMATIONTIME).SetEase(Ease.OutCirc);
            }
            UiSound.PlayOneShot(AudioClips.Slide);
            panel.SetActive(true);
            panel.TweenAnchoredPosition(Vector2.Zero, SCREENANIMATIONTIME).SetEase(Ease.OutCirc)
                .OnStart(() =>
                {
                    UiAds.SetBanner(showBannerAd);
                    tweening = true;
                    onBeginCallback?.Invoke();
                })
                .OnComplete(() =>
                {
                    tweening = false;
                    Game.SetUIState(screenName);
                    onCompleteCallback?.Invoke();
                });
        }
        Game.activeScreen = this;
        if (onCompleteCallback is null) Game.GCCollect();
    }

    public void CloseScreen(bool forceClose, ScreenTweenCallback? onBeginCallback = null, ScreenTweenCallback? onCompleteCallback = null)
    {
        if (tweening) return;
        if (!hasExitAnimation)
        {
            tweening = false;
            if (Node.GetComponent<CanvasGroup>() is { } group) group.Alpha = 0f;
            Node.SetActive(false);
            onCompleteCallback?.Invoke();
        }
        else if (!forceClose && IsActive)
        {
            Cache();
            var exitTime = SCREENANIMATIONTIME / 2;
            if (_canvasGroup is not null)
            {
                _canvasGroup.Alpha = 1f;
                _canvasGroup.TweenAlpha(0f, exitTime).SetEase(Ease.InCirc);
            }
            var panel = _myRect!;
            panel.AnchoredPosition = Vector2.Zero;
            panel.TweenAnchoredPosition(panelExitPos, exitTime).SetEase(Ease.InCirc)
                .OnStart(() =>
                {
                    tweening = true;
                    onBeginCallback?.Invoke();
                })
                .OnComplete(() =>
                {
                    // Released before the callback, because UIController.ShowScreen passes the
                    // next screen's show as that callback, and ShowScreen would drop it while the
                    // lock is held.
                    tweening = false;
                    panel.SetActive(false);
                    onCompleteCallback?.Invoke();
                });
        }
        else
        {
            // Reached when the close is forced or the panel is already inactive. The complete
            // callback still runs, so a screen waiting on this close is shown even when
            // Game.activeScreen, which closing doesn't clear, names a hidden panel.
            tweening = false;
            Node.SetActive(false);
            onCompleteCallback?.Invoke();
        }
        if (onCompleteCallback is null) Game.GCCollect();
    }

    private void Cache()
    {
        // A flag marks the lookup as done, since a null group is a valid result. A canvas group
        // added after the first lookup isn't picked up.
        if (_cached) return;
        _cached = true;
        _myRect = Node;
        _canvasGroup = Node.GetComponent<CanvasGroup>();
    }
}
