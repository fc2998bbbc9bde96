/*
 * Follows a finished match from recording to file and back. The first test plays a whole match in
 * the scene harness and compares the stored replay with what the match's events reported. The
 * codec tests write a small fixed Sample, then cut or alter the text to see that it is refused.
 * The last test fills a ReplayStore in a temporary folder to check its limit, order and handling
 * of damaged files.
 */
using Ludo.Game.Tests.Shell.GameScene;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Replays;

/// <summary>Finished matches kept as replays: what the recorder keeps, the file's codec and the store's limit.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets a folder name of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the store test writes to this folder, so it may not exist.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_finished_match_is_kept_with_every_roll_and_choice_in_order_and_its_result()
    {
        var h = new MatchSceneHarness(PlayModes.Offline, seed: 5);
        var rolls = new List<(int, int)>();
        var moved = new List<int>();
        h.Run(() =>
        {
            // Subscribed before the match starts, so the lists hold the rolls and moves from the
            // first one on.
            h.Match.DiceRolled += (seat, roll) => rolls.Add((seat, roll));
            h.Match.PawnMoveStarted += (pawn, _) => moved.Add(pawn.id);
            h.Match.SelectedBet();
            h.Match.OnSelectNumberOfPlayers(3);
            h.Match.StartOfflineGame();
            h.Match.OnSelectedColor();
        });
        h.PlayToGameOver();
        // Results are read in a single Run, inside the harness's context, and compared afterwards.
        var (replays, final, ranks, names) = h.Run(() => (ReplayStore.For(h.Context).LoadAll(), h.Match.GetGameState(),
            h.Match.players.Take(3).Select(p => p.rank).ToList(), h.Match.players.Take(3).Select(p => p.Name).ToList()));

        var replay = Assert.Single(replays);
        Assert.Equal(PlayModes.Offline, replay.Mode);
        Assert.Equal(names, replay.Seats.Select(s => s.Name));
        Assert.Equal([true, false, false], replay.Seats.Select(s => s.IsLocal));
        Assert.Equal(rolls, replay.Plays.Select(p => (p.Seat, p.Roll)));
        // A play with pawn -1 is a roll that moved nothing. It counts among the rolls above but
        // has no move event to match.
        Assert.Equal(moved, replay.Plays.Where(p => p.Pawn >= 0).Select(p => p.Pawn));
        Assert.Equal(ranks, replay.Ranks);
        Assert.Equal(final, replay.FinalBoard);
        Assert.True(SnapshotCodec.TryRead(replay.StartBoard, out var start, out _));
        // The start board must be from before the first roll, with no pawn on the track or home.
        Assert.All(start!.Players.SelectMany(p => p.PawnData.pawnDatas), d => Assert.False(d.isAlive || d.reachedHome));
    }

    /// <summary>
    /// A two-seat match with one pawn per seat, ids 0 and 4, and three plays: seat 0 rolls 6 and 3
    /// with pawn 0, seat 1 rolls 2 without moving. The broken-replay cases search for exact pieces
    /// of its written form, so a change here must be carried over to them.
    /// </summary>
    private static MatchReplay Sample(DateTime at)
    {
        const string board = "{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[" +
                             "{\"PawnData\":{\"pawnDatas\":[{\"id\":0,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"1\",\"Finish\":\"-1\"}," +
                             "{\"PawnData\":{\"pawnDatas\":[{\"id\":4,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"1\",\"Finish\":\"-1\"}]}]}";
        return new MatchReplay(PlayModes.OnlinePrivate, at,
            [new ReplaySeat("Asha", 1, "A1B2", true, false, BotLevel.Normal, 0), new ReplaySeat("Bot", 4, "", false, true, BotLevel.Hard, 2)],
            board, [new ReplayPlay(0, 6, 0), new ReplayPlay(0, 3, 0), new ReplayPlay(1, 2, -1)], [0, -1], board,
            new ReplayDice("room-7:1", "9f2c", [(0, "00ff"), (1, "ee11")], [6, 3, 2], "c0de"));
    }

    [Fact]
    public void A_replay_reads_back_the_same_and_every_truncation_is_refused()
    {
        var replay = Sample(new DateTime(2026, 12, 25, 1, 0, 0, DateTimeKind.Utc));
        var text = MatchReplayCodec.Write(replay);
        Assert.True(MatchReplayCodec.TryRead(text, out var read, out var error), error);
        // Lists are compared one by one because xUnit then checks them element by element; the
        // simple values fit into tuples.
        Assert.Equal(replay.Seats, read!.Seats);
        Assert.Equal(replay.Plays, read.Plays);
        Assert.Equal(replay.Ranks, read.Ranks);
        Assert.Equal((replay.Mode, replay.FinishedAt, replay.StartBoard, replay.FinalBoard), (read.Mode, read.FinishedAt, read.StartBoard, read.FinalBoard));
        Assert.Equal((replay.Dice!.Match, replay.Dice.Commitment, replay.Dice.Seed), (read.Dice!.Match, read.Dice.Commitment, read.Dice.Seed));
        Assert.Equal(replay.Dice.Nonces, read.Dice.Nonces);
        Assert.Equal(replay.Dice.Rolls, read.Dice.Rolls);
        // Cuts run from the empty text to the text without its last character. TryRead must return
        // false each time, not throw.
        for (var length = 0; length < text.Length; length++)
            Assert.False(MatchReplayCodec.TryRead(text[..length], out _, out _), $"cut at {length}");
    }

    /// <summary>
    /// Each case changes one fragment. Limits follow from the two seats: pawn 4 belongs to seat 1,
    /// so seat 0 can't move it; seat 2 isn't in play; and ranks may only be -1, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData("another version", "\"version\":1", "\"version\":9")]
    [InlineData("a roll of seven", "[0,6,0]", "[0,7,0]")]
    [InlineData("another seat's pawn", "[0,3,0]", "[0,3,4]")]
    [InlineData("a seat out of play", "[1,2,-1]", "[2,2,-1]")]
    [InlineData("a rank out of range", "\"ranks\":[0,-1]", "\"ranks\":[0,2]")]
    [InlineData("a missing rank", "\"ranks\":[0,-1]", "\"ranks\":[0]")]
    [InlineData("an unknown mode", "\"mode\":\"OnlinePrivate\"", "\"mode\":\"Tournament\"")]
    [InlineData("a dice record's roll of seven", "\"rolls\":[6,3,2]", "\"rolls\":[6,3,7]")]
    [InlineData("a dice record without its commitment", "\"commitment\":", "\"committed\":")]
    public void A_broken_replay_is_refused_with_a_reason(string what, string from, string to)
    {
        var text = MatchReplayCodec.Write(Sample(DateTime.UtcNow));
        // Guards the case itself: if the fragment were missing, Replace would change nothing and
        // the replay would read back as valid.
        Assert.Contains(from, text);
        Assert.False(MatchReplayCodec.TryRead(text.Replace(from, to), out var replay, out var error), what);
        Assert.Null(replay);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_store_keeps_the_newest_fifty_and_skips_a_broken_file()
    {
        var store = new ReplayStore(_folder);
        var start = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);
        for (var i = 0; i < ReplayStore.MAX_REPLAYS + 3; i++) store.Add(Sample(start.AddMinutes(i)));
        // A second replay with the same finishing time as the newest one. It must get its own
        // entry and not overwrite the first.
        store.Add(Sample(start.AddMinutes(ReplayStore.MAX_REPLAYS + 2)));

        var kept = store.LoadAll();
        Assert.Equal(ReplayStore.MAX_REPLAYS, kept.Count);
        Assert.Equal(start.AddMinutes(ReplayStore.MAX_REPLAYS + 2), kept[0].FinishedAt);
        // Minutes 0 to 52 were added, with 52 twice. The newest fifty are that pair plus minutes
        // 51 down to 4, so minute 4 is the oldest left; without the duplicate it would be 3.
        Assert.Equal(start.AddMinutes(4), kept[^1].FinishedAt);
        // No temporary file may be left behind by the writes.
        Assert.Empty(Directory.GetFiles(store.Folder!, "*.tmp"));

        // Overwrites one kept file with cut-off JSON. Loading must drop that entry and still
        // return the rest.
        File.WriteAllText(Path.Combine(store.Folder!, store.Names()[^1]), "{\"version\":1,");
        Assert.Equal(ReplayStore.MAX_REPLAYS - 1, store.LoadAll().Count);
    }
}
