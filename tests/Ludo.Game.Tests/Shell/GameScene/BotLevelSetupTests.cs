/*
 * Follows the bot level from the setup screen to the players of a running match, checking the
 * stored preference, the highlighted button and the seats in turn.
 */
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Shell.GameScene;

/// <summary>The bot level picked on the number-of-players screen: remembered, shown, and played by the offline bots.</summary>
public class BotLevelSetupTests
{
    [Fact]
    public void The_picked_level_is_remembered_shown_and_given_to_every_offline_bot()
    {
        var h = new MatchSceneHarness(PlayModes.Offline);
        var game = h.Match;
        h.Run(game.SelectedBet);
        // No level has been picked yet, so this pins Normal as the starting choice.
        Assert.Equal(BotLevel.Normal, h.Run(() => PlayerPreference.botLevel));
        Assert.Equal(game.selectedColor, game.botLevelBackgrounds[(int)BotLevel.Normal]!.Color);

        h.Run(() => game.OnSelectBotLevel(BotLevel.Hard));
        h.Run(() => game.OnSelectNumberOfPlayers(4));
        Assert.Equal(BotLevel.Hard, h.Run(() => PlayerPreference.botLevel));
        Assert.Equal(game.selectedColor, game.botLevelBackgrounds[(int)BotLevel.Hard]!.Color);
        // The old button has to lose the highlight, or two levels would look picked at once.
        Assert.NotEqual(game.selectedColor, game.botLevelBackgrounds[(int)BotLevel.Normal]!.Color);

        h.Run(game.StartOfflineGame);
        h.Run(game.OnSelectedColor);
        // Seat 0 is the local player, so the check starts at seat 1.
        Assert.All(game.players.Skip(1), p => Assert.Equal((true, BotLevel.Hard), (p.IsAI, p.botLevel)));
        Assert.True(h.PlayToGameOver() > 0);
    }
}
