/*
 * Checks how a match is kept between sessions at three levels: SavedMatchCodec turns it into text
 * and back, MatchSaveStore keeps that text on disk, and MatchRandom goes on from a stored state.
 * The codec and store tests start from Sample, written as it is or damaged on purpose. xUnit
 * creates the class anew for each test case, so each case has its own temporary folder, which
 * Dispose removes.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Resume;

/// <summary>The saved-match file: its codec, the store in the profile folder, and the random source it carries.</summary>
public sealed class SavedMatchFileTests : IDisposable
{
    /// <summary>
    /// A two-seat position with seat 1 to move and pawn 0 on index 7. The number of seats has to
    /// agree with the seat list in Sample.
    /// </summary>
    private const string SNAPSHOT =
        "{\"GameData\":[{\"CurrentTurnId\":1},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[" +
        "{\"PawnData\":{\"pawnDatas\":[{\"id\":0,\"indexOfPath\":7,\"isAlive\":true,\"reachedHome\":false},{\"id\":1,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":2,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":3,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"6\",\"Finish\":\"-1\"}," +
        "{\"PawnData\":{\"pawnDatas\":[{\"id\":4,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":5,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":6,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":7,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"1\",\"Finish\":\"-1\"}]}]}";

    /// <summary>
    /// Broken finds parts of this match's written text by exact replacement. If the stake, previous
    /// roll, random state, mode or local seat changes here, the replacement there matches nothing
    /// and the row holds a good file. The quotes in the second name make the codec escape and
    /// restore them.
    /// </summary>
    internal static readonly SavedMatch Sample = new(PlayModes.Offline, 100, 0, GameSpeed.Fast, 0xDEADBEEF01234567UL, 6, 1,
        [new SavedSeat("Tester", 3, true, false, BotLevel.Normal, 1), new SavedSeat("Meera \"M\"", 7, false, true, BotLevel.Hard, 3)],
        SNAPSHOT, new DateTime(2026, 12, 25, 1, 30, 0, DateTimeKind.Utc));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-saved-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never save create no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_written_match_reads_back_the_same_with_its_snapshot_text_untouched()
    {
        var text = SavedMatchCodec.Write(Sample);
        Assert.True(SavedMatchCodec.TryRead(text, out var read, out var error), error);
        Assert.Equal(SNAPSHOT, read!.Snapshot);
        Assert.Equal(Sample.Seats, read.Seats);
        // Record equality compares the Seats collections by reference, so the copy borrows the
        // list just read; the line above has already compared the seats by value.
        Assert.Equal(Sample with { Seats = read.Seats }, read);
    }

    public static TheoryData<string, string> Broken()
    {
        var good = SavedMatchCodec.Write(Sample);
        return new TheoryData<string, string>
        {
            { "empty", "" },
            { "not an object", "[1,2]" },
            { "another version", good.Replace("\"version\":1", "\"version\":2") },
            { "an online mode", good.Replace("\"mode\":\"Offline\"", "\"mode\":\"OnlineRandom\"") },
            { "a mode by number", good.Replace("\"mode\":\"Offline\"", "\"mode\":\"0\"") },
            { "a negative stake", good.Replace("\"stake\":100", "\"stake\":-50") },
            { "a random state that is not hex", good.Replace("deadbeef01234567", "not-a-number") },
            { "a roll of seven", good.Replace("\"previousRoll\":6", "\"previousRoll\":7") },
            { "the local seat on a bot", good.Replace("\"localSeat\":0", "\"localSeat\":1") },
            { "one seat", SavedMatchCodec.Write(Sample with { Seats = [Sample.Seats[0]] }) },
            { "a broken snapshot", good.Replace("\\u0022GameData\\u0022", "\\u0022Data\\u0022").Replace("\\\"GameData\\\"", "\\\"Data\\\"") },
            { "a snapshot of three seats", SavedMatchCodec.Write(Sample with { Seats = [.. Sample.Seats, Sample.Seats[1]] }) },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_a_reason(string what, string text)
    {
        Assert.False(SavedMatchCodec.TryRead(text, out var match, out var error), what);
        Assert.Null(match);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Every_truncation_of_a_file_is_refused()
    {
        var good = SavedMatchCodec.Write(Sample);
        // Runs from the empty text up to a text that lacks only its last character.
        for (var length = 0; length < good.Length; length++)
            Assert.False(SavedMatchCodec.TryRead(good[..length], out _, out _), $"cut at {length}");
    }

    [Fact]
    public void The_store_replaces_the_file_whole_and_sets_a_refused_one_aside()
    {
        var store = new MatchSaveStore(_folder);
        // The folder does not exist yet, so loading must cope with that and the first Save must
        // create it.
        Assert.Null(store.Load());
        store.Save(Sample);
        store.Save(Sample with { Stake = 150 });
        Assert.Equal(150, store.Load()!.Stake);
        // Exactly one file after two saves means that no temporary or backup file stays behind.
        Assert.Equal([MatchSaveStore.FILE_NAME], Directory.GetFiles(_folder).Select(Path.GetFileName));

        var text = File.ReadAllText(store.FilePath!);
        File.WriteAllText(store.FilePath!, text[..(text.Length / 2)]);
        // Loading the halved file returns null and moves it to the refused name with its text
        // unchanged, so the next Load finds nothing to read.
        Assert.Null(store.Load());
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal(text[..(text.Length / 2)], File.ReadAllText(Path.Combine(_folder, MatchSaveStore.REFUSED_FILE_NAME)));
        Assert.Null(store.Load());

        store.Save(Sample);
        store.Discard();
        Assert.Null(store.Load());
    }

    [Fact]
    public void The_random_source_repeats_itself_from_a_saved_state()
    {
        var random = new MatchRandom(42);
        for (var i = 0; i < 10; i++) random.Next(1, 7);
        // Taken after ten draws and before the 200 that are compared, so the state stands in
        // mid-sequence and again must produce the same 200.
        var state = random.State;
        var ahead = Enumerable.Range(0, 200).Select(_ => random.Next(1, 7)).ToArray();
        var again = new MatchRandom(state);
        Assert.Equal(ahead, Enumerable.Range(0, 200).Select(_ => again.Next(1, 7)));
        // The upper bound of Next is exclusive, so Next(1, 7) gives 1 to 6, and 200 draws are
        // enough here to show all six faces.
        Assert.Equal([1, 2, 3, 4, 5, 6], ahead.Distinct().Order());
        Assert.All(Enumerable.Range(0, 1000).Select(_ => again.Next(3)), v => Assert.InRange(v, 0, 2));
    }
}
