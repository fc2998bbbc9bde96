/*
 * Checks the main menu's offer to continue a saved match, for both answers. The harness stores
 * SavedMatchFileTests.Sample before the intro runs, passes the splash and answers the dialog.
 * Accepting must open the match scene with the saved state; declining must return to a settled
 * screen and delete the save.
 */
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using Zorvik.Ludo;
using GameManager = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Match.Resume;

/// <summary>The main menu offers to continue a saved match; continuing opens it, declining forgets it.</summary>
public sealed class ContinueOfferTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_main_menu_offers_the_saved_match(bool resume)
    {
        // The seed callback fills the profile and the save store first, because the menu looks for
        // a saved match when it opens.
        var intro = new IntroHarness(1, realMatchScenes: true, seed: ctx =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.coins = 400;
            MatchSaveStore.For(ctx).Save(SavedMatchFileTests.Sample);
        }).PassSplash();
        intro.SettledScreen();
        Assert.Equal("Continue match", intro.DialogTitle, ignoreCase: true);
        intro.Answer(resume);

        if (resume)
        {
            intro.WaitFor(() => GameManager.instance is { gameStarted: true, currentGameState: GameManager.GameState.InGame }, "the continued match");
            intro.Run(() =>
            {
                var match = GameManager.instance!;
                // The stake is restored with the match but not charged again, so the coins stay at
                // 400 below.
                Assert.Equal(SavedMatchFileTests.Sample.Stake, match.BetAmount);
                Assert.Equal(1, match.currentTurnId);
                Assert.Equal(7, match.players[0].pawns[0].indexOfPath);
                Assert.True(match.players[1].IsAI);
                // The quotes in the name show that it survives saving and loading.
                Assert.Equal("Meera \"M\"", match.players[1].Name);
            });
        }
        else intro.SettledScreen();
        Assert.Equal(400, intro.Run(() => PlayerPreference.coins));
        // The save stays after continuing and is gone after declining.
        Assert.Equal(resume, intro.Run(() => MatchSaveStore.For(intro.Context).Load()) is not null);
    }
}
