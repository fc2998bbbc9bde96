/*
 * Checks the display that lies over a running match: the coin label, the count of games played,
 * the pause screen, the ways back to the menu, the rematch countdown and invitations. Most tests
 * start from OfflineMatch, act through HUD methods or the Escape key, and advance the simulated
 * clock. IntroLoads, the number of times the menu scene was loaded, is the main evidence that a
 * return happened, and happened once. Coins and counters are compared with values read earlier in
 * the same test.
 */
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Game.Tests.Account.Ads;
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;
using MatchController = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Shell.Hud;

using Game = Zorvik.Game;

/// <summary>The heads-up display over a match: coins, the game-played count, pause, quitting and invitations.</summary>
public class HudTests
{
    /// <summary>
    /// Walks through the setup screens in their order and accepts the preselected player count and
    /// colour, so the match is running when the harness is returned.
    /// </summary>
    private static MatchSceneHarness OfflineMatch(int coins = 1000)
    {
        var h = new MatchSceneHarness(PlayModes.Offline, coins);
        h.Run(() =>
        {
            h.Match.SelectedBet();
            h.Match.StartOfflineGame();
            h.Match.OnSelectedColor();
        });
        return h;
    }

    [Fact]
    public void A_game_counts_once_when_its_match_starts_not_when_a_setup_screen_is_opened()
    {
        var h = new MatchSceneHarness(PlayModes.Offline);
        (int, int) Counters() => h.Run(() => (PlayerProfile.gamesPlayed, PlayerProfile.playerXP));
        var (played, xp) = Counters();
        // Three seconds on the stake screen must change nothing: opening the scene is not yet a
        // game.
        h.Advance(3f);
        Assert.Equal((played, xp), Counters());

        h.Run(() =>
        {
            h.Match.SelectedBet();
            h.Match.StartOfflineGame();
            h.Match.OnSelectedColor();
        });
        Assert.Equal((played + 1, xp + GameSceneUIController.GAME_PLAYED_XP), Counters());
        // The second wait shows that the count is tied to the start of the match and does not
        // repeat while it runs.
        h.Advance(3f);
        Assert.Equal((played + 1, xp + GameSceneUIController.GAME_PLAYED_XP), Counters());
    }

    [Fact]
    public void The_coin_label_counts_up_to_a_new_balance_and_restarts_from_its_own_previous()
    {
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 1000);
        var label = h.Hud._gamePlayScreenCoinsLabel!;
        Assert.Equal("1000", label.Text);
        // From 1000 to 2000 the label needs longer than the 0.6 seconds below, so the figure read
        // there lies strictly between the two balances.
        h.Run(() => PlayerProfile.AddCoins(1000, CoinReason.DailyReward(1)));
        h.Advance(0.6f);
        var midway = int.Parse(label.Text);
        Assert.InRange(midway, 1001, 1999);
        h.Run(() => PlayerProfile.SubtractCoins(500, CoinReason.Stake(2)));
        // A short wait, so that the figure is still close to where the new count began. From 2000
        // down to 1500 it should have lost at most 100 by now.
        h.Advance(0.15f);
        // The new count starts from the balance before this change (2000), not from the figure shown.
        Assert.InRange(int.Parse(label.Text), 1900, 2000);
        // Long enough for the count to end, on 1000 + 1000 - 500 = 1500.
        h.Advance(1.2f);
        Assert.Equal("1500", label.Text);
    }

    [Fact]
    public void The_back_key_pauses_over_the_match_and_resumes()
    {
        var h = OfflineMatch();
        h.Advance(0.5f);
        h.Stroke(Key.Escape);
        h.Advance(1f);
        Assert.True(h.Hud.gamePaused);
        Assert.Equal(UIScreens.PauseScreen, h.Run(() => Game.activeScreen?.ScreenName));
        // The tick marks are compared with the stored preference and not with a fixed value, so
        // the test holds whichever way the setting starts.
        Assert.Equal(h.Run(() => PlayerPreference.isMusicEnabled), h.Hud._toggleMusicTickMark!.ActiveSelf);

        h.Run(h.Hud.ToggleSFX);
        Assert.Equal(h.Run(() => PlayerPreference.isSFXEnabled), h.Hud._toggleSFXTickMark!.ActiveSelf);

        h.Stroke(Key.Escape);
        h.Advance(1f);
        Assert.False(h.Hud.gamePaused);
        Assert.Equal(UIScreens.GameplayScreen, h.Run(() => Game.activeScreen?.ScreenName));
        // Escape during a match only opens and closes the pause screen; it must not lead to the
        // menu.
        Assert.Equal(0, h.IntroLoads);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_from_the_pause_screen_returns_to_the_menu_once_with_no_loading_text_over_the_pause_window(bool adReady)
    {
        var h = OfflineMatch();
        if (adReady)
        {
            var main = new FakeAdProvider("main");
            h.Run(() =>
            {
                // An existing ads manager is reused, and otherwise one is added under the stage's
                // persistent node. The fake providers are set before StartAdManager, which works
                // with them, and only then does the main one report an interstitial as ready.
                var ads = AdsManager.instance ?? Stage.For(h.Context).Persistent.AddChild(new Node("AdsManager")).AddComponent(new AdsManager());
                ads.providers = (main, new FakeAdProvider("fallback"));
                ads.StartAdManager();
                main.SetReady(AdKind.Interstitial, true);
            });
        }
        h.Advance(0.5f);
        h.Run(h.Hud.TogglePauseScreen);
        h.Advance(0.5f);
        h.Run(h.Hud.QuitGame);
        Assert.Equal(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.QUITCONFIRMATION)), h.DialogBody);
        h.Answer(yes: true);
        // The answer alone does not change the scene; the return takes place over the frames that
        // follow.
        Assert.Equal(0, h.IntroLoads);
        var pause = h.Run(() => h.Hud.screens.First(s => s.ScreenName == UIScreens.PauseScreen));
        var loadingTexts = new HashSet<string>();
        // Goes frame by frame, because a loading text may show only briefly and a longer step
        // could jump over it. It stops at the first menu load, or after 30 simulated seconds.
        for (var t = 0f; t < 30f && h.IntroLoads == 0; t += MatchSceneHarness.FRAME)
        {
            h.Frame();
            // The player closes the interstitial as soon as it lets them.
            if (h.Run(() => AdsManager.instance?.view is { canClose: true })) h.Run(() => AdsManager.instance!.view.Close());
            // Frames without a loading text need no check. In the others the pause screen must
            // already be inactive, and the text is kept for the checks after the loop.
            if (!h.Run(() => DialogBox.showingLoadingScreen)) continue;
            Assert.False(h.Run(() => pause.IsActive), "a loading text showed over the pause window");
            loadingTexts.Add(h.Run(() => h.DialogView.loadingText!.Text));
        }
        // Waits on after the first load, so that a second one would be counted too.
        h.Advance(2.5f);
        Assert.Equal(1, h.IntroLoads);
        Assert.Contains(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.PLEASEWAIT)), loadingTexts);
        // The ad's loading text must appear exactly when an ad was ready; the general waiting text
        // is expected in both cases.
        Assert.Equal(adReady, loadingTexts.Contains(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.GameTexts.LOADINGAD))));
        // The HUD went with its scene; a second return asked of a HUD that already left does nothing.
        Assert.Null(h.Run(() => Zorvik.GameManager.instance?.gameSceneUIController));
    }

    [Fact]
    public void Several_returns_to_the_menu_make_one_scene_change()
    {
        var h = OfflineMatch();
        h.Run(() =>
        {
            // Both calls come in one run, with no frame between them, so the second arrives while
            // the first return is still pending.
            h.Hud.ContinueToMainMenu();
            h.Hud.ContinueToMainMenu();
        });
        h.Advance(2.5f);
        Assert.Equal(1, h.IntroLoads);
    }

    [Fact]
    public void The_back_key_on_the_game_over_screen_asks_to_quit()
    {
        var h = OfflineMatch();
        h.PlayToGameOver();
        h.Advance(0.5f);
        h.Stroke(Key.Escape);
        Assert.Equal(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.QUITCONFIRMATION)), h.DialogBody);
        h.Answer(yes: false);
        Assert.Equal(0, h.IntroLoads);
    }

    [Fact]
    public void The_rematch_waits_while_quitting_is_asked_and_a_player_who_quits_pays_no_stake()
    {
        var h = OfflineMatch();
        h.PlayToGameOver();
        h.Advance(1.5f);
        // Read once the result screen has stood for 1.5 seconds, as the balance that a rematch
        // would be paid from.
        var coins = h.Run(() => PlayerProfile.totalCoins);
        h.Stroke(Key.Escape);
        var label = h.Match.rematchLabel;
        // Longer than the whole countdown: had it gone on behind the question, the rematch would
        // have begun and the label would have changed.
        h.Advance(MatchController.REMATCH_COUNTDOWN + 2f);
        Assert.Equal(MatchController.GameState.PostGame, h.Match.currentGameState);
        Assert.Equal(label, h.Match.rematchLabel);

        // Staying: the countdown goes on from where it stood, and the rematch takes its stake.
        h.Answer(yes: false);
        h.WaitFor(() => h.Match.currentGameState == MatchController.GameState.InGame, "the rematch");
        h.Advance(1.5f);
        Assert.Equal(coins - h.Match.BetAmount, h.Run(() => PlayerProfile.totalCoins));

        // Quitting on the next result screen leaves without another stake, however long the answer takes.
        h.PlayToGameOver();
        h.Advance(1.5f);
        coins = h.Run(() => PlayerProfile.totalCoins);
        h.Stroke(Key.Escape);
        // The wait is longer than the countdown both before and after the answer, so a stake taken
        // at either point would show in the balance.
        h.Advance(MatchController.REMATCH_COUNTDOWN + 2f);
        h.Answer(yes: true);
        h.Advance(MatchController.REMATCH_COUNTDOWN + 2f);
        Assert.Equal(1, h.IntroLoads);
        Assert.Equal(coins, h.Run(() => PlayerProfile.totalCoins));
    }

    [Fact]
    public void Accepting_an_invitation_without_network_keeps_the_match()
    {
        var h = OfflineMatch();
        // The harness starts without network here, so accepting gives the connection toast, leaves
        // the invitation flag unset and keeps the match scene.
        h.Run(() => h.Hud.ShowInvite("push-1", "4321", "Ravi", 0, false));
        Assert.Equal("Ravi wants to play with you. Do you want to join?", h.DialogBody);
        h.Answer(yes: true);
        Assert.Equal(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.CHECKCONNECTION)), h.Toast);
        Assert.False(h.Run(() => Game.isInvitationMode));
        h.Advance(1.5f);
        Assert.Equal(0, h.IntroLoads);

        h.Reachability.IsReachable = true;
        // The same invitation is shown again, with the same id and room code: the failed attempt
        // must not have used it up.
        h.Run(() => h.Hud.ShowInvite("push-1", "4321", "Ravi", 0, false));
        h.Answer(yes: true);
        // Read before time advances, as the room code and the flags have to be set by the time the
        // scene changes.
        Assert.True(h.Run(() => Game.isInvitationMode && Game.invitedRoomCode == "4321" && Game.onJoiningNewGame));
        h.Advance(1.5f);
        Assert.Equal(1, h.IntroLoads);
    }
}
