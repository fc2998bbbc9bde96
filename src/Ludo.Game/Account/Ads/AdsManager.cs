using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Shows the four kinds of ad from two providers, our ad service's main unit set and its fallback: a banner at the
/// foot of the window on the screens that want one, interstitials where the game asks for them, rewarded videos for
/// coins and the app-open ad on every second launch. Which provider serves a kind follows the "adconfig" priorities,
/// with the other one as fallback when the preferred one has nothing loaded. Created once and kept across scenes.
/// </summary>
public sealed class AdsManager : Component, IBannerAds, INativeAds
{
    public delegate void RewardAdCallback(bool completed, int amount);

    public delegate void RewardAdLoaded(bool succes);

    /// <summary>Seconds between the "Loading Ad" screen and the app-open ad.</summary>
    public const float APP_OPEN_DELAY = 1f;

    private IAdProvider? _main;
    private IAdProvider? _fallback;
    private AdView? _view;
    private bool _useTestAds;
    private bool _didInitializeAdsManager;
    private bool _showingBannerAd;
    private Action? _onClosedInter;
    private HouseAd? _shownBanner;

    public static AdsManager? instance => EngineContext.CurrentOrNull?.Get<AdsManager>();

    /// <summary>Reports whether a rewarded video is available after a load attempt.</summary>
    public static event RewardAdLoaded? onRewardAdLoadedEvent
    {
        add => State.RewardAdLoaded += value;
        remove => State.RewardAdLoaded -= value;
    }

    /// <summary>The providers, main then fallback: set before start-up to replace the ad service's two unit sets.</summary>
    public (IAdProvider Main, IAdProvider Fallback)? providers { get; set; }

    /// <summary>The view the ads are drawn in (created on first use under this manager's node).</summary>
    public AdView view => _view ??= AdView.Create(Node, this);

    public bool showingBannerAd => _showingBannerAd;

    public bool didInitializeAdsManager => _didInitializeAdsManager;

    /// <summary>A main interstitial can be shown or the fallback's is ready.</summary>
    public bool interstitialAdReady => Ready(_main, AdKind.Interstitial) || Ready(_fallback, AdKind.Interstitial);

    /// <summary>A main rewarded video can be shown or the fallback's is ready.</summary>
    public bool rewardVideoReady => Ready(_main, AdKind.Rewarded) || Ready(_fallback, AdKind.Rewarded);

    /// <summary>A full-window ad covers the game.</summary>
    public bool showingFullScreenAd => _view?.showingFullScreen == true;

    protected override void Awake()
    {
        if (Context.Get<AdsManager>() is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        Context.Set(this);
        Context.Set<IBannerAds>(this);
        Context.Set<INativeAds>(this);
        SceneManager.For(Context).DontDestroyOnLoad(Node);
        // The ads cover the whole window.
        Node.Stretch();
    }

    protected override void OnEnable() => PlayFabManager.onPlayfabSetupCompleteEvent += OnSetupComplete;

    protected override void OnDisable() => PlayFabManager.onPlayfabSetupCompleteEvent -= OnSetupComplete;

    protected override void OnDestroy()
    {
        if (Context.Get<AdsManager>() != this) return;
        Context.Set<AdsManager>(null);
        Context.Set<IBannerAds>(null);
        Context.Set<INativeAds>(null);
    }

    private void OnSetupComplete(bool success)
    {
        if (success) StartAdManager();
    }

    /// <summary>Starts the providers and preloads one ad of each kind; only the first call does anything.</summary>
    public void StartAdManager()
    {
        var data = GameSkinData.gameSkin.currentGameData;
        _useTestAds = data.useTestAds;
        if (_didInitializeAdsManager || !data.useAds) return;
        _didInitializeAdsManager = true;
        var (main, fallback) = providers ?? (
            new HouseAdProvider(Context, "main") { UseTestAds = _useTestAds },
            new HouseAdProvider(Context, "fallback") { UseTestAds = _useTestAds, PromoteWhenEmpty = data.useFallbackAds });
        _main = main;
        _fallback = fallback;
        providers = (main, fallback);
        _main.LoadFinished += (kind, ready) => OnLoaded(_main, kind, ready);
        _fallback.LoadFinished += (kind, ready) => OnLoaded(_fallback, kind, ready);
        foreach (var kind in new[] { AdKind.Banner, AdKind.Interstitial, AdKind.AppOpen, AdKind.Rewarded }) _main.Load(kind);
        foreach (var kind in new[] { AdKind.Banner, AdKind.Interstitial, AdKind.Rewarded }) _fallback.Load(kind);
    }

    private void OnLoaded(IAdProvider provider, AdKind kind, bool ready)
    {
        switch (kind)
        {
            // A banner that arrives late shows on a screen that wants one (the board's screen keeps the window clear).
            case AdKind.Banner when ready && Game.activeScreen is { showBannerAd: true }:
                ShowBanner();
                break;
            case AdKind.Rewarded:
                State.RewardAdLoaded?.Invoke(rewardVideoReady);
                break;
            case AdKind.AppOpen when provider == _main && ready:
                CheckAppOpenOnLaunch();
                break;
        }
    }

    public void ShowBanner()
    {
        if (!Game.showBanner || !_didInitializeAdsManager) return;
        _showingBannerAd = true;
        var mainBanner = _main!.Peek(AdKind.Banner);
        var fallbackBanner = _fallback!.Peek(AdKind.Banner);
        var banner = Game.admobBannerPriority == 1
            ? mainBanner ?? fallbackBanner
            : fallbackBanner ?? mainBanner;
        if (banner is null) return;
        view.ShowBanner(banner);
        if (_shownBanner != banner) banner.Provider.ReportShown(banner);
        _shownBanner = banner;
    }

    public void HideBanner()
    {
        _view?.HideBanner();
        _showingBannerAd = false;
    }

    /// <summary>Shows an interstitial; <paramref name="forceFallback"/> takes the fallback's only.</summary>
    public void ShowInterstitial(bool forceFallback, Action? onClosedInter)
    {
        if (!Game.showInterstial || !_didInitializeAdsManager) return;
        _onClosedInter = onClosedInter;
        if (forceFallback)
        {
            if (Ready(_fallback, AdKind.Interstitial)) Show(_fallback!, AdKind.Interstitial);
            return;
        }
        if (Choose(Game.admobBannerPriority, AdKind.Interstitial) is { } provider) Show(provider, AdKind.Interstitial);
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="callback"/> gets (true, the reward) once it has been watched to the end, or
    /// (false, 0) when it is closed before. With none available the callback stays pending and the loaded event says so.
    /// </summary>
    public void ShowRewardVideo(RewardAdCallback? callback)
    {
        State.LastRewardedViewId = null;
        State.RewardAdCallback = callback;
        if (!_didInitializeAdsManager || Choose(Game.admobPriority, AdKind.Rewarded) is not { } provider)
        {
            State.RewardAdLoaded?.Invoke(false);
            return;
        }
        Show(provider, AdKind.Rewarded);
    }

    /// <summary>
    /// The ad service's view of the rewarded video watched last, which the reward refers to; null for the game's own
    /// creatives (and before any video).
    /// </summary>
    public string? lastRewardedViewId => State.LastRewardedViewId;

    public void ShowNativeAd()
    {
    }

    public void HideNativeAd()
    {
    }

    // Priority 1 prefers the main provider, 0 the fallback; any other value takes whichever is loaded, main first.
    private IAdProvider? Choose(int priority, AdKind kind)
    {
        if (priority == 1 && Ready(_main, kind)) return _main;
        if (priority == 0 && Ready(_fallback, kind)) return _fallback;
        if (Ready(_main, kind)) return _main;
        return Ready(_fallback, kind) ? _fallback : null;
    }

    private void Show(IAdProvider provider, AdKind kind)
    {
        var ad = provider.Take(kind)!;
        provider.ReportShown(ad);
        view.ShowFullScreen(ad);
    }

    /// <summary>The view's report: the full-window ad ran to its end (a rewarded one may now pay).</summary>
    internal void OnWatched(HouseAd ad)
    {
        if (ad.Kind != AdKind.Rewarded) return;
        ad.Provider.ReportWatched(ad, earned =>
        {
            if (earned) State.LastRewardedViewId = ad.ViewId;
            if (earned) PayReward();
            else EngineLog.Warning("The ad service did not count a rewarded view as watched; no reward.");
            view.RewardSettled(earned);
        });
    }

    /// <summary>The view's report: the full-window ad was closed (after the reward was settled, for a rewarded one).</summary>
    internal void OnClosed(HouseAd ad)
    {
        switch (ad.Kind)
        {
            case AdKind.Rewarded:
                // Closed before the end: nothing earned. After a reward the callback has already been cleared.
                CallReward(false, 0);
                break;
            case AdKind.Interstitial when ad.Provider == _main:
                var closed = _onClosedInter;
                _onClosedInter = null;
                closed?.Invoke();
                break;
            case AdKind.AppOpen:
                DialogBox.HideLoadingScreen();
                break;
        }
        if (ad.Kind != AdKind.AppOpen) ad.Provider.Load(ad.Kind);
    }

    internal void OnClicked(HouseAd ad)
    {
        ad.Provider.ReportClicked(ad);
        if (Uri.TryCreate(ad.Target, UriKind.Absolute, out var target)) Context.Platform.UrlOpener.Open(target);
    }

    private void PayReward() => CallReward(true, GameSkinData.gameSkin.currentGameData.rewardAdCoins);

    // The pending callback runs once: it is cleared before it is called.
    private static void CallReward(bool completed, int amount)
    {
        var callback = State.RewardAdCallback;
        State.RewardAdCallback = null;
        callback?.Invoke(completed, amount);
    }

    // Launches 2, 4, 6 ...: the loading screen, one second later the app-open ad; at most once per run.
    private void CheckAppOpenOnLaunch()
    {
        var state = State;
        if (state.ShowedInterstitialAdOnLaunch) return;
        state.ShowedInterstitialAdOnLaunch = true;
        var launches = PlayerPreference.launchCount;
        var ad = _main!.Take(AdKind.AppOpen);
        if (ad is null || launches <= 1 || launches % 2 != 0) return;
        DialogBox.ShowLoadingScreen(Game.GetLocTxt(GameTexts.LOADINGAD));
        Context.Timers.Schedule(Node, APP_OPEN_DELAY, () =>
        {
            ad.Provider.ReportShown(ad);
            view.ShowFullScreen(ad);
        });
    }

    private static bool Ready(IAdProvider? provider, AdKind kind) => provider?.IsReady(kind) == true;

    private static AdsState State => EngineContext.Current.GetOrCreate<AdsState>();

    private sealed class AdsState
    {
        public RewardAdLoaded? RewardAdLoaded;
        public RewardAdCallback? RewardAdCallback;
        public string? LastRewardedViewId;
        public bool ShowedInterstitialAdOnLaunch;
    }
}
