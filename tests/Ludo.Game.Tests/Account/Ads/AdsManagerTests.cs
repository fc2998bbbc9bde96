/*
 * Runs the ads manager inside the intro harness with two fake providers, "main" and "fallback",
 * whose readiness each test sets by hand. Start brings the app past its splash with a guest logged
 * in and hands back the manager and both fakes. The tests then set readiness and the static
 * switches on Game, ask the manager for an ad, and read from its view which provider's ad is on
 * screen. Ads run on the harness's clock, so a countdown passes only when a test advances it.
 * Loads and Shown on the fakes tell what the manager asked of them.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.Ads;

using Game = Zorvik.Game;

/// <summary>Which provider serves each kind of ad, what a rewarded video pays, and when the app-open ad shows.</summary>
public sealed class AdsManagerTests
{
    private sealed record Setup(IntroHarness H, AdsManager Ads, FakeAdProvider Main, FakeAdProvider Fallback);

    /// <summary>
    /// The fakes are assigned as the manager is created in the seed, so it has them when it
    /// initialises. The launches value is handed to the harness and matters only to the app-open
    /// test.
    /// </summary>
    private static Setup Start(int launches = 0)
    {
        var main = new FakeAdProvider("main");
        var fallback = new FakeAdProvider("fallback");
        var h = new IntroHarness(1, launches: launches, seed: context =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Lena";
            PlayerProfile.guestAvatarIndex = 0;
            Stage.For(context).Persistent.AddChild(new Node("AdsManager")).AddComponent(new AdsManager { providers = (main, fallback) });
        }).PassSplash();
        h.SettledScreen();
        var ads = h.Run(() => AdsManager.instance!);
        Assert.True(h.Run(() => ads.didInitializeAdsManager));
        return new Setup(h, ads, main, fallback);
    }

    /// <summary>
    /// Priority 1 prefers main and 0 prefers fallback; if the preferred one has nothing loaded, the
    /// other serves. In these rows -1 gives the same result as 1: main when it is ready, otherwise
    /// fallback. The last row has no ad to show.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, "main")]
    [InlineData(1, false, true, "fallback")]
    [InlineData(0, true, true, "fallback")]
    [InlineData(0, true, false, "main")]
    [InlineData(-1, true, true, "main")]
    [InlineData(-1, false, true, "fallback")]
    [InlineData(-1, false, false, null)]
    public void A_rewarded_video_comes_from_the_preferred_provider_else_the_loaded_one(int priority, bool mainReady, bool fallbackReady, string? expected)
    {
        var (h, ads, main, fallback) = Start();
        var loadedEvents = new List<bool>();
        var calls = new List<(bool, int)>();
        h.Run(() =>
        {
            Game.admobPriority = priority;
            main.SetReady(AdKind.Rewarded, mainReady);
            fallback.SetReady(AdKind.Rewarded, fallbackReady);
            // Subscribed after both SetReady calls, so the list holds only what the request itself
            // raises and not the events from loading.
            AdsManager.onRewardAdLoadedEvent += loadedEvents.Add;
            ads.ShowRewardVideo((done, amount) => calls.Add((done, amount)));
        });
        var shown = h.Run(() => ads.view.fullScreenAd);
        Assert.Equal(expected, shown?.Provider.Name);
        // With nothing loaded the request raises one "not loaded" event. The reward callback stays
        // silent even 20 s later, so a caller can't rely on it to learn of the failure.
        if (expected is null)
        {
            Assert.Equal([false], loadedEvents);
            h.Advance(20f);
            Assert.Empty(calls);
        }
    }

    /// <summary>
    /// Here admobBannerPriority decides, not the admobPriority used for rewarded videos. Forcing
    /// leaves only the fallback: in the last row main is ready, yet nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, false, "main")]
    [InlineData(0, true, true, false, "fallback")]
    [InlineData(0, true, false, false, "main")]
    [InlineData(-1, false, true, false, "fallback")]
    [InlineData(1, true, true, true, "fallback")]
    [InlineData(1, true, false, true, null)]
    public void An_interstitial_follows_the_banner_priority_and_the_forced_fallback(int priority, bool mainReady, bool fallbackReady, bool force, string? expected)
    {
        var (h, ads, main, fallback) = Start();
        h.Run(() =>
        {
            Game.admobBannerPriority = priority;
            main.SetReady(AdKind.Interstitial, mainReady);
            fallback.SetReady(AdKind.Interstitial, fallbackReady);
            ads.ShowInterstitial(force, null);
        });
        Assert.Equal(expected, h.Run(() => ads.view.fullScreenAd)?.Provider.Name);
    }

    [Fact]
    public void An_interstitial_closes_after_its_countdown_runs_the_closing_action_for_the_main_provider_and_reloads()
    {
        var (h, ads, main, _) = Start();
        var closed = 0;
        h.Run(() =>
        {
            main.SetReady(AdKind.Interstitial, true);
            ads.ShowInterstitial(false, () => closed++);
        });
        Assert.Single(main.Shown);
        // Close has no effect while the countdown runs. The fake gives every kind except rewarded
        // 5 seconds, so advancing 5.1 s is enough for the next Close to work.
        h.Run(ads.view.Close);
        Assert.True(h.Run(() => ads.showingFullScreenAd), "closed before its countdown");
        h.Advance(5.1f);
        h.Run(ads.view.Close);
        Assert.False(h.Run(() => ads.showingFullScreenAd));
        Assert.Equal(1, closed);
        // The second load is the reload that follows the shown ad; without it the next request
        // would find nothing.
        Assert.Equal(2, main.Loads.Count(k => k == AdKind.Interstitial));

        // With the switch off, an ad that is ready is still not shown.
        h.Run(() => Game.showInterstial = false);
        h.Run(() =>
        {
            main.SetReady(AdKind.Interstitial, true);
            ads.ShowInterstitial(false, () => closed++);
        });
        Assert.False(h.Run(() => ads.showingFullScreenAd));
    }

    /// <summary>
    /// A rewarded ad from the fake lasts 15 s. After 16 s it counts as watched and pays if the
    /// provider confirms it; after 6 s it can be closed but pays nothing. In the third row it is
    /// watched to the end and the provider refuses, which also gives (false, 0).
    /// </summary>
    [Theory]
    [InlineData(16f, true, true)]
    [InlineData(6f, true, false)]
    [InlineData(16f, false, false)]
    public void A_rewarded_video_pays_once_and_only_when_watched_to_the_end(float watched, bool serviceEarns, bool paid)
    {
        var (h, ads, main, _) = Start();
        main.Earns = serviceEarns;
        var calls = new List<(bool Done, int Amount)>();
        h.Run(() =>
        {
            main.SetReady(AdKind.Rewarded, true);
            ads.ShowRewardVideo((done, amount) => calls.Add((done, amount)));
        });
        h.Advance(watched);
        h.Run(ads.view.Close);
        // The second Close must do nothing: the expected list has one entry, so a repeated
        // callback, and with it a double payment, would fail the test.
        h.Run(ads.view.Close);
        var reward = h.Run(() => GameSkinData.gameSkin.currentGameData.rewardAdCoins);
        Assert.Equal([paid ? (true, reward) : (false, 0)], calls);
        Assert.Equal(2, main.Loads.Count(k => k == AdKind.Rewarded));
    }

    [Fact]
    public void Closing_while_the_reward_is_being_checked_waits_for_the_answer()
    {
        var (h, ads, main, _) = Start();
        // With null the fake keeps the earned callback until Answer is called, which stands for a
        // provider that is slow to confirm.
        main.Earns = null;
        var calls = new List<(bool, int)>();
        h.Run(() =>
        {
            main.SetReady(AdKind.Rewarded, true);
            ads.ShowRewardVideo((done, amount) => calls.Add((done, amount)));
        });
        h.Advance(16f);
        // This Close is remembered rather than dropped: the ad stays up with no result, and once
        // the answer arrives it closes by itself and pays.
        h.Run(ads.view.Close);
        Assert.True(h.Run(() => ads.showingFullScreenAd));
        Assert.Empty(calls);
        h.Run(() => main.Answer(true));
        Assert.False(h.Run(() => ads.showingFullScreenAd));
        Assert.Equal([(true, h.Run(() => GameSkinData.gameSkin.currentGameData.rewardAdCoins))], calls);
    }

    [Fact]
    public void The_banner_follows_its_switch_and_priority()
    {
        var (h, ads, main, fallback) = Start();
        h.Run(() =>
        {
            // Both providers are ready, so the priority alone decides between them.
            main.SetReady(AdKind.Banner, true);
            fallback.SetReady(AdKind.Banner, true);
            Game.admobBannerPriority = 1;
            ads.ShowBanner();
        });
        Assert.Equal("main", h.Run(() => ads.view.bannerAd)?.Provider.Name);
        h.Run(() =>
        {
            // Calling ShowBanner again without hiding first replaces the banner on screen with the
            // one from the newly preferred provider.
            Game.admobBannerPriority = 0;
            ads.ShowBanner();
        });
        Assert.Equal("fallback", h.Run(() => ads.view.bannerAd)?.Provider.Name);
        h.Run(ads.HideBanner);
        // The view and the manager each keep a flag of their own, and both must be down.
        Assert.False(h.Run(() => ads.view.showingBanner || ads.showingBannerAd));
        h.Run(() =>
        {
            Game.showBanner = false;
            ads.ShowBanner();
        });
        Assert.False(h.Run(() => ads.view.showingBanner || ads.showingBannerAd));
    }

    /// <summary>
    /// An even launch count shows the ad: 4 does, 3 and 1 don't.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(1, false)]
    public void The_app_open_ad_shows_on_every_second_launch_once(int launches, bool shows)
    {
        var (h, ads, main, _) = Start(launches);
        // The ad becomes ready only after startup, so it is the load event that sets the showing
        // off. The loading screen appears at once and the ad about a second later, hence the 1.1
        // s.
        h.Run(() => main.SetReady(AdKind.AppOpen, true));
        Assert.Equal(shows, h.Run(() => DialogBox.showingLoadingScreen));
        Assert.False(h.Run(() => ads.showingFullScreenAd));
        h.Advance(1.1f);
        Assert.Equal(shows, h.Run(() => ads.view.fullScreenAd?.Kind == AdKind.AppOpen));
        if (shows)
        {
            h.Advance(5.1f);
            h.Run(ads.view.Close);
            Assert.False(h.Run(() => DialogBox.showingLoadingScreen));
        }
        // At most once per run.
        h.Run(() => main.SetReady(AdKind.AppOpen, true));
        h.Advance(1.1f);
        Assert.False(h.Run(() => ads.view.fullScreenAd?.Kind == AdKind.AppOpen));
    }
}
