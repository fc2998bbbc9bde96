/*
 * Plays the free-coins flow as a player sees it: the offer dialog, the video, and the reward
 * dialog whose OK leads to the coins. Menu brings a logged-in guest to the main menu, and
 * WatchAndCollect goes through the dialogs and the video. One test runs without a server on
 * built-in test ads; the other uses a real in-process server with a campaign, where the app's
 * clock and the server's clock move separately. Both compare the balance before and after with the
 * skin's reward.
 */
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Ludo.Server.Backend.Ads;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.Ads;

using Game = Zorvik.Game;

/// <summary>The main menu's free-coins button: a rewarded video watched to its end pays, through the dialogs.</summary>
public sealed class FreeCoinsTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    /// <summary>
    /// The offline test passes skin 1 and no address, the online one skin 0 and the server's
    /// address. With testAds the manager is added up front with test providers; otherwise the app's
    /// own set-up supplies them.
    /// </summary>
    private static IntroHarness Menu(int skin, Uri? address, bool testAds = false) => new IntroHarness(skin, address, seed: context =>
    {
        if (testAds)
        {
            var ads = Ludo.Engine.Scenes.Stage.For(context).Persistent.AddChild(new Ludo.Engine.Nodes.Node("AdsManager")).AddComponent(new AdsManager());
            ads.providers = (new HouseAdProvider(context, "main") { UseTestAds = true }, new HouseAdProvider(context, "fallback") { UseTestAds = true });
        }
        PlayerPreference.isLoggedIn = true;
        PlayerPreference.loginType = LoginType.Guest;
        PlayerPreference.playerName = "Lena";
        PlayerProfile.guestAvatarIndex = 0;
        PlayerPreference.coins = 200;
    }).PassSplash();

    /// <summary>
    /// The clock moves 10 s and then 5.5 s, which together pass a 15 s video. The beforeTheEnd
    /// action runs between the two, while the video is still playing.
    /// </summary>
    private static void WatchAndCollect(IntroHarness h, Action? beforeTheEnd = null)
    {
        h.Run(() => h.UI.ShowRewardAd());
        Assert.Equal(h.Text(LKeys.FREECOINS).ToUpperInvariant(), h.DialogTitle);
        h.Answer(true);
        h.WaitFor(() => AdsManager.instance!.showingFullScreenAd, "the video");
        h.Advance(10f);
        beforeTheEnd?.Invoke();
        h.Advance(5.5f);
        // Being closable isn't enough, since a video can be closed early without a reward; the
        // remaining time must have run out too.
        h.WaitFor(() => AdsManager.instance!.view.canClose && AdsManager.instance.view.secondsLeft <= 0, "the end of the video");
        h.Run(() => AdsManager.instance!.view.Close());
        h.WaitFor(() => DialogBox.showingDialog && !AdsManager.instance!.showingFullScreenAd, "the reward dialog");
        Assert.StartsWith(h.Text(LKeys.YOUGOT), h.DialogBody);
        h.Answer(true);
    }

    [Fact]
    public void Offline_a_test_video_pays_the_reward_on_ok()
    {
        var h = Menu(1, null, testAds: true);
        h.SettledScreen();
        h.WaitFor(() => AdsManager.instance!.rewardVideoReady, "a test video");
        var (before, reward) = h.Run(() => (PlayerProfile.totalCoins, GameSkinData.gameSkin.currentGameData.rewardAdCoins));
        WatchAndCollect(h);
        Assert.Equal(before + reward, h.Run(() => PlayerProfile.totalCoins));
    }

    [Fact]
    public async Task Online_a_campaign_video_watched_on_the_servers_clock_pays_and_is_counted()
    {
        var campaign = await server.AddAdCampaignAsync(new AdCampaign(0, "spring", "main", "rewarded", "Spring Cup", "Play this week", null,
            "https://example.com/spring", 1, 15, null, null, 0, 0, 0));
        var h = Menu(0, server.Address);
        h.SettledScreen();
        h.WaitForAnswer(() => AdsManager.instance?.providers is { } p && p.Main.IsReady(AdKind.Rewarded), "the campaign's video");
        // The balance arrives from the server some time after login. Reading it too early would
        // give 0 as the starting point and spoil the sum at the end.
        h.WaitForAnswer(() => PlayerProfile.totalCoins > 0, "the balance");
        var (before, reward) = h.Run(() => (PlayerProfile.totalCoins, GameSkinData.gameSkin.currentGameData.rewardAdCoins));

        // The impression is reported as the video starts; the server's clock moves on once it has been counted.
        WatchAndCollect(h, () =>
        {
            h.WaitForAnswer(() => server.GetAdCampaignAsync(campaign).Result!.Impressions == 1, "the impression");
            // Advancing the harness doesn't move the server's clock. Without this shift the server
            // would see the 15 s video finished almost at once after its impression; 16 s puts the
            // completion past its length.
            server.Clock.Shift(TimeSpan.FromSeconds(16));
        });
        Assert.Equal(before + reward, h.Run(() => PlayerProfile.totalCoins));
        var counted = await server.GetAdCampaignAsync(campaign);
        // Exactly one impression and one completion: a report sent twice would show here even if
        // the coins were right.
        Assert.Equal((1L, 1L), (counted!.Impressions, counted.Completions));
        await h.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }
}
