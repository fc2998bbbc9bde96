/*
 * Plays an offline match to its end and restarts it, once with a loaded interstitial and once
 * without. The fake main provider decides which case runs, and the match must be under way again
 * in both, so the ad may cover the new match but never hold it back.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Account.Ads;

/// <summary>Restarting a finished offline match shows an interstitial when one is ready, and starts the match under it.</summary>
public sealed class RematchInterstitialTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_rematch_of_an_offline_match_shows_a_ready_interstitial_after_the_loading_screen(bool ready)
    {
        var main = new FakeAdProvider("main");
        var h = new MatchSceneHarness(PlayModes.Offline);
        h.Run(() =>
        {
            // A manager that the scene already has is reused, otherwise one is added. Either way
            // the fakes are set before StartAdManager, so that it starts with them.
            var ads = AdsManager.instance ?? Stage.For(h.Context).Persistent.AddChild(new Node("AdsManager")).AddComponent(new AdsManager());
            ads.providers = (main, new FakeAdProvider("fallback"));
            ads.StartAdManager();
            main.SetReady(AdKind.Interstitial, ready);
        });
        var game = h.Match;
        h.Run(game.SelectedBet);
        h.Run(game.StartOfflineGame);
        h.Run(game.OnSelectedColor);
        h.PlayToGameOver();

        h.Run(game.RestartGame);
        // The loading screen appears only when an ad is going to follow, and the ad itself comes
        // about a second later. With nothing ready the restart shows neither.
        Assert.Equal(ready, h.Run(() => DialogBox.showingLoadingScreen));
        h.Advance(1.1f);
        Assert.Equal(ready, h.Run(() => AdsManager.instance!.view.fullScreenAd?.Kind == AdKind.Interstitial));
        Assert.Equal(ready ? 1 : 0, main.Shown.Count);
        Assert.Equal(MatchController.GameState.InGame, h.Run(() => game.currentGameState));
    }
}
