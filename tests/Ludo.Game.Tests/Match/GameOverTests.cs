/*
 * Checks what happens when a match ends: ranks, result screen, coins, win and loss counts, and the
 * reset for a rematch. Each test sets up a MatchFixture, draws a position just before the end and
 * triggers the finish with a roll or a direct CheckGameOver call. PlayerProfile is static and
 * shared between tests, so totals are read first and compared as differences.
 */
using PlayerProfile = Zorvik.PlayerProfile;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class GameOverTests
{
    [Fact]
    public void Offline_against_three_bots_the_player_finishing_first_ends_the_match_and_takes_four_stakes()
    {
        using var m = new MatchFixture(players: 4, localSeat: 0);
        m.Unreachable();
        m.Game.BetAmount = 50;
        var coins = PlayerProfile.totalCoins;
        var won = PlayerProfile.gamesWon;
        // Three pawns are home and the fourth needs 56 - 53 = 3, so the roll finishes seat 0. The
        // other seats are still playing, yet the match ends here.
        m.Draw("0:home 1:home 2:home 3:53 4:20");
        m.Roll(3);

        Assert.Equal(GameManager.GameState.PostGame, m.Game.currentGameState);
        Assert.True(m.Game.ResultScreen!.ActiveSelf);
        // The prize is the stake times the number of seats: 4 x 50 = 200.
        Assert.Equal(("CONGRATULATIONS", "You won 200 coins"), (m.Game.resultLabel, m.Game.resultLabelx2));
        Assert.True(m.Game.crownObject);
        // Only the winner has a rank at this point, so a single result card is shown.
        Assert.Equal([true, false, false, false], m.Game.resultProfiles.Select(c => c.ActiveSelf));
        Assert.True(m.Game.resultProfiles[0].panelBackground);
        // A balance below zero counts as zero before the prize is added.
        Assert.Equal(Math.Max(0, coins) + 200, PlayerProfile.totalCoins);
        Assert.Equal(won + 1, PlayerProfile.gamesWon);
    }

    [Fact]
    public void The_match_ends_when_one_seat_is_left_and_the_last_seat_gets_its_stake_back()
    {
        using var m = new MatchFixture(players: 3, mode: PlayModes.OnlinePrivate, localSeat: 2);
        m.Unreachable();
        m.Game.BetAmount = 100;
        var coins = PlayerProfile.totalCoins;
        var lost = PlayerProfile.gamesLost;
        // Ranks start at 0 for first place. Seats 0 and 1 are ranked by hand and the check is
        // called directly, leaving seat 2, the local player, as the only one unfinished.
        m.Game.players[0].SetRank(0);
        m.Game.players[1].SetRank(1);
        m.Draw("0:home 1:home 2:home 3:home 4:home 5:home 6:home 7:home");
        m.Game.CheckGameOver(m.Game.players[1]);

        Assert.Equal(("YOU LOST", "Good luck next time!"), (m.Game.resultLabel, m.Game.resultLabelx2));
        Assert.False(m.Game.crownObject);
        Assert.Equal([true, true, true, false], m.Game.resultProfiles.Select(c => c.ActiveSelf));
        Assert.Equal(m.Game.players[2].Name, m.Game.resultProfiles[2].playerNameLabel);
        Assert.True(m.Game.resultProfiles[2].panelBackground);
        Assert.False(m.Game.resultProfiles[0].panelBackground);
        Assert.Equal(m.Game.GetPlayerColor(m.Game.players[1]), m.Game.resultProfiles[1].pawnColor);
        // The last seat is counted as a loss but still receives its stake of 100.
        Assert.Equal(Math.Max(0, coins) + 100, PlayerProfile.totalCoins);
        Assert.Equal(lost + 1, PlayerProfile.gamesLost);
    }

    [Fact]
    public void A_match_without_a_local_seat_pays_and_counts_nothing()
    {
        using var m = new MatchFixture(players: 2);
        m.Game.BetAmount = 50;
        var (coins, won, lost) = (PlayerProfile.totalCoins, PlayerProfile.gamesWon, PlayerProfile.gamesLost);
        // Collects the argument of each event, so the assertion below also proves that it is
        // raised only once. It carries the seat left over, not the winner.
        var over = new List<Player>();
        m.Game.GameOverReached += over.Add;
        m.Draw("0:home 1:home 2:home 3:55");
        m.Roll(1);

        Assert.Equal([m.Game.players[1]], over);
        // The winner takes rank 0, while the seat left over keeps -1, the value for unranked.
        Assert.Equal(0, m.Game.players[0].rank);
        Assert.Equal(-1, m.Game.players[1].rank);
        Assert.Equal((coins, won, lost), (PlayerProfile.totalCoins, PlayerProfile.gamesWon, PlayerProfile.gamesLost));
        Assert.Equal([true, true, false, false], m.Game.resultProfiles.Select(c => c.ActiveSelf));
    }

    [Fact]
    public void A_rematch_puts_every_pawn_back_in_base_and_clears_the_ranks()
    {
        using var m = new MatchFixture(players: 2);
        // Pawn 3 gets home with the 1 and ends the match, so the rematch has a rank, finished
        // pawns and a pawn out on the board to clear.
        m.Draw("0:home 1:home 2:home 3:55 4:30");
        m.Roll(1);
        m.Game.BeginMatch(1);

        Assert.Equal(GameManager.GameState.InGame, m.Game.currentGameState);
        Assert.Equal(0, m.Game.currentFinishingRank);
        Assert.All(m.Game.players.Take(2), p => Assert.Equal(-1, p.rank));
        Assert.All(m.Game.players.Take(2).SelectMany(p => p.pawns), p => Assert.True(!p.isAlive && !p.reachedHome && p.AnchoredPosition == p.basePosition));
        // The argument of BeginMatch is the seat that has the first turn.
        Assert.Equal(1, m.Game.currentTurnId);
    }
}
