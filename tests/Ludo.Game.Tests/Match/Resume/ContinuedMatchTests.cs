/*
 * Plays a match to its end in one MatchSceneHarness, keeping the save read back at the start of
 * the fifteenth turn, then hands that save to a second harness and lets it play on. Finish turns
 * each played-out match into a Run, and the two runs must agree in rolls, board, ranks and coins.
 * A second test checks that quitting a match removes its save.
 */
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;
using GameManager = Zorvik.Ludo.GameManager;

namespace Ludo.Game.Tests.Match.Resume;

/// <summary>An offline match saved mid-way and continued in a fresh client plays out exactly as the uninterrupted one.</summary>
public sealed class ContinuedMatchTests
{
    private const int SAVED_AT_TURN = 15;

    /// <summary>
    /// The test compares the members one at a time, because record equality would compare the list
    /// and the array by reference.
    /// </summary>
    private sealed record Run(List<(int Seat, int Roll)> Rolls, string FinalBoard, int[] Ranks, int Coins);

    [Theory]
    [InlineData(PlayModes.Offline, 3)]
    [InlineData(PlayModes.Offline, 4)]
    [InlineData(PlayModes.LocalMultiplayer, 2)]
    public void A_continued_match_ends_as_the_uninterrupted_one(PlayModes mode, int players)
    {
        var first = new MatchSceneHarness(mode, coins: 1000, seed: null);
        SavedMatch? saved = null;
        var rollsAtSave = 0;
        var coinsAtSave = 0;
        var rolls = new List<(int, int)>();
        first.Run(() =>
        {
            var match = first.Match;
            // Set before the match starts, so that the whole first run draws from a source whose
            // state can be saved and continued.
            match.random = new MatchRandom(20261225);
            var turns = 0;
            // Both handlers are attached before StartMatch, so no early roll or turn is missing
            // from the counts.
            match.DiceRolled += (seat, roll) => rolls.Add((seat, roll));
            match.TurnStarted += _ =>
            {
                if (++turns != SAVED_AT_TURN) return;
                // What a kill at this moment would leave behind.
                saved = MatchSaveStore.For(first.Context).Load();
                rollsAtSave = rolls.Count;
                coinsAtSave = PlayerPreference.coins;
            };
            StartMatch(match, mode, players);
        });
        first.PlayToGameOver();
        var uninterrupted = Finish(first, rolls);
        Assert.NotNull(saved);
        // Reaching game over must leave no save behind to continue.
        Assert.Null(first.Run(() => MatchSaveStore.For(first.Context).Load()));

        var resumedRolls = new List<(int, int)>();
        // StartMatch is not called for this harness: the scene has to pick up Pending by itself.
        // The coins start from the amount held at the save, not from 1000.
        var second = new MatchSceneHarness(mode, coins: coinsAtSave, seed: null, setup: ctx => MatchSaveStore.For(ctx).Pending = saved);
        second.Run(() =>
        {
            var match = second.Match;
            Assert.Equal(GameManager.GameState.InGame, match.currentGameState);
            Assert.Equal(Board(saved!.Snapshot), Board(match.GetGameState()));
            Assert.Equal(saved.Stake, match.BetAmount);
            Assert.Equal(coinsAtSave, PlayerPreference.coins);
            Assert.Equal(players, match.NumberOfPlayers);
            Assert.Equal(saved.Seats.Select(s => s.Name), match.players.Take(players).Select(p => p.Name));
            match.DiceRolled += (seat, roll) => resumedRolls.Add((seat, roll));
        });
        second.PlayToGameOver();
        var resumed = Finish(second, resumedRolls);

        // If 17 rolls had been made at the save, the resumed list must equal the first list from
        // its eighteenth entry on.
        Assert.Equal(uninterrupted.Rolls.Skip(rollsAtSave), resumed.Rolls);
        Assert.Equal(uninterrupted.FinalBoard, resumed.FinalBoard);
        Assert.Equal(uninterrupted.Ranks, resumed.Ranks);
        Assert.Equal(uninterrupted.Coins, resumed.Coins);
    }

    [Fact]
    public void Quitting_the_match_forgets_it()
    {
        var h = new MatchSceneHarness(PlayModes.Offline, seed: null);
        h.Run(() => StartMatch(h.Match, PlayModes.Offline, 2));
        // Waits for seat 1's turn, when a save must exist; otherwise its absence after quitting
        // would prove nothing.
        h.PlayUntil(() => h.Match.currentTurnId == 1);
        Assert.NotNull(h.Run(() => MatchSaveStore.For(h.Context).Load()));
        h.Run(h.Hud.QuitGame);
        h.Answer(yes: true);
        Assert.Null(h.Run(() => MatchSaveStore.For(h.Context).Load()));
    }

    private static void StartMatch(GameManager match, PlayModes mode, int players)
    {
        // Offline play goes through bet, player count, start and colour in this order; local
        // multiplayer takes only the count and the start.
        if (mode == PlayModes.Offline)
        {
            match.OnIncreaseBet();
            match.SelectedBet();
            match.OnSelectNumberOfPlayers(players);
            match.StartOfflineGame();
            match.OnSelectColor(1);
            match.OnSelectedColor();
        }
        else
        {
            match.OnSelectedNumberOfPlayerInLocalMultiplayer(players);
            match.OnStartLocalMultiplayer();
        }
    }

    private static Run Finish(MatchSceneHarness h, List<(int, int)> rolls) => h.Run(() =>
    {
        var match = h.Match;
        match.StopRematchCountdown();
        return new Run(rolls, Board(match.GetGameState()), match.players.Take(match.NumberOfPlayers).Select(p => p.rank).ToArray(), PlayerPreference.coins);
    });

    // The board and turn of a snapshot, without the die faces shown (a fresh scene's dice show their own).
    private static string Board(string snapshot)
    {
        Assert.True(SnapshotCodec.TryRead(snapshot, out var s, out var error), error);
        // The timer is left out too. A living pawn 0 on index 7 reads 0@7a, and a pawn that is
        // home also gets an h.
        return $"{s!.CurrentTurnId}/{s.LastMatchFirstTurn}/{s.CurrentFinishingRank}/" +
               string.Join("|", s.Players.Select(p => $"{p.Finish}:" + string.Join(",", p.PawnData.pawnDatas.Select(d => $"{d.id}@{d.indexOfPath}{(d.isAlive ? "a" : "")}{(d.reachedHome ? "h" : "")}"))));
    }
}
