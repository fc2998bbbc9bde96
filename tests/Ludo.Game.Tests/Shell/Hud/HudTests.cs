using Ludo.Engine.Input;
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Shell.Hud;

using Game = Zorvik.Game;

/// <summary>The heads-up display over a match: coins, the game-played count, pause, quitting and invitations.</summary>
public class HudTests
{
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
    public void Each_entry_counts_a_game_played_two_seconds_later()
    {
        var h = new MatchSceneHarness(PlayModes.Offline);
        var (played, xp) = h.Run(() => (PlayerProfile.gamesPlayed, PlayerProfile.playerXP));
        h.Advance(1.5f);
        Assert.Equal(played, h.Run(() => PlayerProfile.gamesPlayed));
        h.Advance(0.6f);
        Assert.Equal((played + 1, xp + GameSceneUIController.GAME_PLAYED_XP), h.Run(() => (PlayerProfile.gamesPlayed, PlayerProfile.playerXP)));
    }

    [Fact]
    public void The_coin_label_counts_up_to_a_new_balance_and_restarts_from_its_own_previous()
    {
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 1000);
        var label = h.Hud._gamePlayScreenCoinsLabel!;
        Assert.Equal("1000", label.Text);
        h.Run(() => PlayerProfile.AddCoins(1000));
        h.Advance(0.6f);
        var midway = int.Parse(label.Text);
        Assert.InRange(midway, 1001, 1999);
        h.Run(() => PlayerProfile.SubtractCoins(500));
        h.Advance(0.15f);
        // The new count starts from the balance before this change (2000), not from the figure shown.
        Assert.InRange(int.Parse(label.Text), 1900, 2000);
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
        Assert.Equal(h.Run(() => PlayerPreference.isMusicEnabled), h.Hud._toggleMusicTickMark!.ActiveSelf);

        h.Run(h.Hud.ToggleSFX);
        Assert.Equal(h.Run(() => PlayerPreference.isSFXEnabled), h.Hud._toggleSFXTickMark!.ActiveSelf);

        h.Stroke(Key.Escape);
        h.Advance(1f);
        Assert.False(h.Hud.gamePaused);
        Assert.Equal(UIScreens.GameplayScreen, h.Run(() => Game.activeScreen?.ScreenName));
        Assert.Equal(0, h.IntroLoads);
    }

    [Fact]
    public void Quitting_from_the_pause_screen_returns_to_the_menu_once()
    {
        var h = OfflineMatch();
        h.Advance(0.5f);
        h.Run(h.Hud.TogglePauseScreen);
        h.Advance(0.5f);
        h.Run(h.Hud.QuitGame);
        Assert.Equal(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.QUITCONFIRMATION)), h.DialogBody);
        h.Answer(yes: true);
        Assert.Equal(0, h.IntroLoads);
        h.Advance(2.5f);
        Assert.Equal(1, h.IntroLoads);
        // The HUD went with its scene; a second return asked of a HUD that already left does nothing.
        Assert.Null(h.Run(() => Zorvik.GameManager.instance?.gameSceneUIController));
    }

    [Fact]
    public void Several_returns_to_the_menu_make_one_scene_change()
    {
        var h = OfflineMatch();
        h.Run(() =>
        {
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
    public void Accepting_an_invitation_without_network_keeps_the_match()
    {
        var h = OfflineMatch();
        h.Run(() => h.Hud.ShowInvite("push-1", "4321", "Ravi", 0, false));
        Assert.Equal("Ravi wants to play with you. Do you want to join?", h.DialogBody);
        h.Answer(yes: true);
        Assert.Equal(h.Run(() => Game.GetLocTxt(ZorvikUiFramework.LKeys.CHECKCONNECTION)), h.Toast);
        Assert.False(h.Run(() => Game.isInvitationMode));
        h.Advance(1.5f);
        Assert.Equal(0, h.IntroLoads);

        h.Reachability.IsReachable = true;
        h.Run(() => h.Hud.ShowInvite("push-1", "4321", "Ravi", 0, false));
        h.Answer(yes: true);
        Assert.True(h.Run(() => Game.isInvitationMode && Game.invitedRoomCode == "4321" && Game.onJoiningNewGame));
        h.Advance(1.5f);
        Assert.Equal(1, h.IntroLoads);
    }
}
