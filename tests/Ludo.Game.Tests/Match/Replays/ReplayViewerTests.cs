/*
 * Plays recorded matches back through the match scene with ReplayViewer. PlayedMatch first runs a
 * real match to its end in one harness and returns the stored replay with the final board. A
 * second harness then hosts the viewer, so its profile and stores show whether watching left any
 * trace. Boards are compared in the short form made by Board.
 */
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Replays;

/// <summary>A replay played through the match scene by the viewer.</summary>
public sealed class ReplayViewerTests
{
    /// <summary>
    /// The seed fixes the match, so a test gets the same replay on each run. Single also fails if
    /// the match was stored more than once.
    /// </summary>
    private static (MatchReplay Replay, string Board) PlayedMatch(int players, int seed)
    {
        var h = new MatchSceneHarness(PlayModes.Offline, seed: seed);
        h.Run(() =>
        {
            h.Match.SelectedBet();
            h.Match.OnSelectNumberOfPlayers(players);
            h.Match.StartOfflineGame();
            h.Match.OnSelectColor(2);
            h.Match.OnSelectedColor();
        });
        h.PlayToGameOver();
        return h.Run(() => (ReplayStore.For(h.Context).LoadAll().Single(), Board(h.Match.GetGameState())));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 8)]
    public void A_replay_plays_to_the_final_board_of_its_match_and_changes_nothing_of_the_player(int players, int seed)
    {
        var (replay, final) = PlayedMatch(players, seed);
        var h = new MatchSceneHarness(PlayModes.Offline, coins: 700);
        // Taken before the viewer exists, to be compared with the same values after the replay.
        var before = h.Run(() => (PlayerPreference.coins, PlayerProfile.gamesPlayed, PlayerProfile.gamesWon, PlayerProfile.gamesLost, PlayerProfile.playerXP));
        var viewer = h.Run(() => h.Match.Node.AddComponent(new ReplayViewer(h.Match, replay)));
        h.Run(() =>
        {
            // Adding the viewer already sets up the start board, before Play is called.
            Assert.Equal(Board(replay.StartBoard), Board(h.Match.GetGameState()));
            viewer.SetSpeed(4f);
            viewer.Play();
        });
        h.WaitFor(() => h.Run(() => viewer.Finished), "the end of the replay");

        h.Run(() =>
        {
            Assert.Equal(final, Board(h.Match.GetGameState()));
            Assert.Equal(replay.Ranks, h.Match.players.Take(players).Select(p => p.rank));
            Assert.Equal(1f, viewer.Progress);
            Assert.Equal(before, (PlayerPreference.coins, PlayerProfile.gamesPlayed, PlayerProfile.gamesWon, PlayerProfile.gamesLost, PlayerProfile.playerXP));
            // Watching must not store a new replay, leave a match to continue or start the next
            // game, although the scene reaches the end of a match.
            Assert.Empty(ReplayStore.For(h.Context).Names());
            Assert.Null(MatchSaveStore.For(h.Context).Load());
            Assert.False(h.Match.StartNewGameRoutine);
        });
    }

    [Fact]
    public void Paused_the_replay_stands_still_and_a_step_shows_one_roll()
    {
        var (replay, _) = PlayedMatch(2, 3);
        var h = new MatchSceneHarness(PlayModes.Offline);
        var viewer = h.Run(() => h.Match.Node.AddComponent(new ReplayViewer(h.Match, replay)));
        // The viewer starts paused: three seconds pass without a play being shown.
        h.Advance(3f);
        Assert.Equal(0, h.Run(() => viewer.PlaysShown));

        h.Run(viewer.Play);
        h.WaitFor(() => h.Run(() => viewer.PlaysShown) == 3, "three rolls");
        h.Run(viewer.Pause);
        // The full snapshot is kept here, not the short form, so nothing in it may change during
        // the pause.
        var board = h.Run(() => h.Match.GetGameState());
        h.Advance(5f);
        Assert.Equal(3, h.Run(() => viewer.PlaysShown));
        Assert.Equal(board, h.Run(() => h.Match.GetGameState()));

        for (var step = 4; step <= 6; step++)
        {
            h.Run(viewer.Step);
            var expected = step;
            // Waiting for the count alone would be too early. A step is over when time stands
            // still again, with a time scale of 0.
            h.WaitFor(() => h.Run(() => viewer.PlaysShown == expected && h.Context.Time.TimeScale == 0f), $"step {step}");
        }
        Assert.Equal(6f / replay.Plays.Count, h.Run(() => viewer.Progress), 3);
        h.Run(() =>
        {
            viewer.CycleSpeed();
            Assert.Equal(2f, viewer.Speed);
            // The speeds form a ring of three: one call gives 2, and two more return to 1.
            viewer.CycleSpeed();
            viewer.CycleSpeed();
            Assert.Equal(1f, viewer.Speed);
        });
    }

    /// <summary>
    /// Reduces a snapshot to each seat's finish and its pawns, leaving out the turn and timer. A
    /// seat with one pawn in base and one at 7 reads "-1:0,7a"; "h" marks a pawn that is home.
    /// </summary>
    private static string Board(string snapshot)
    {
        Assert.True(SnapshotCodec.TryRead(snapshot, out var s, out var error), error);
        return string.Join("|", s!.Players.Select(p => $"{p.Finish}:" + string.Join(",", p.PawnData.pawnDatas.Select(d => $"{d.indexOfPath}{(d.isAlive ? "a" : "")}{(d.reachedHome ? "h" : "")}"))));
    }
}
