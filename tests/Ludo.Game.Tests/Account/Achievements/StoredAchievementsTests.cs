/*
 * Feeds stored JSON to the achievements handler and compares the progress it ends up with,
 * condensed by Describe into a line such as "win5games 5/5 done". The definitions are fixed here,
 * so the expected texts don't depend on the game's real list. Whether a save follows is part of
 * the contract: a document with at least one readable record is loaded without a save, while one
 * with none is replaced by fresh progress that is written at once. The last test closes the circle
 * by reading back what the handler wrote.
 */
using Zorvik;

namespace Ludo.Game.Tests.Account.Achievements;

/// <summary>Reading a stored progress document against the definitions: whatever it holds, no earned step is lost.</summary>
public class StoredAchievementsTests
{
    /// <summary>
    /// The order matters: progress lists these ids in this order and puts stored ids without a
    /// definition after them. The two numbers are the steps to complete and the reward.
    /// </summary>
    private static readonly Achievement[] Definitions =
    [
        new(AchievementID.add1friend, ZorvikUiFramework.GameTexts.ACHADDFRIEND, "", 1, 50),
        new(AchievementID.play25games, ZorvikUiFramework.GameTexts.ACHPLAYGAMES, "", 25, 300),
        new(AchievementID.win5games, ZorvikUiFramework.GameTexts.ACHWINGAMES, "", 5, 100),
    ];

    private const string FRESH = "add1friend 0/1, play25games 0/25, win5games 0/5";

    /// <summary>
    /// Each row holds a label, the stored text and the expected line. A count over its goal is
    /// capped and completes even without a flag: 22 of 20 becomes "20/20 done". A completed flag
    /// wins over a low count, so 0 of 1 becomes "1/1 done", and -4 steps become 0. Of the
    /// duplicates 1, 4 and 2 the 4 stays, whatever their order.
    /// </summary>
    public static TheoryData<string, string, string> Documents() => new()
    {
        { "as written", """{"achievements":[{"_achievementID":"add1friend","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"play25games","_completedSteps":7,"_stepsToComplete":25,"_completed":false},{"_achievementID":"win5games","_completedSteps":2,"_stepsToComplete":5,"_completed":false}]}""",
            "add1friend 1/1 done, play25games 7/25, win5games 2/5" },
        { "an older list: a definition added since starts at 0", """{"achievements":[{"_achievementID":"play25games","_completedSteps":7,"_stepsToComplete":25,"_completed":false}]}""",
            "add1friend 0/1, play25games 7/25, win5games 0/5" },
        { "an id no definition knows is kept", """{"achievements":[{"_achievementID":"win100games","_completedSteps":40,"_stepsToComplete":100,"_completed":false},{"_achievementID":"win5games","_completedSteps":5,"_stepsToComplete":5,"_completed":true}]}""",
            "add1friend 0/1, play25games 0/25, win5games 5/5 done, win100games 40/100" },
        { "the goal it was stored with holds; a missing one is the definition's", """{"achievements":[{"_achievementID":"play25games","_completedSteps":22,"_stepsToComplete":20},{"_achievementID":"win5games","_completedSteps":3}]}""",
            "add1friend 0/1, play25games 20/20 done, win5games 3/5" },
        { "cut off inside a record: the records before it stay", """{"achievements":[{"_achievementID":"play25games","_completedSteps":7,"_stepsToComplete":25,"_completed":false},{"_achievementID":"win5games","_completedSt""",
            "add1friend 0/1, play25games 7/25, win5games 0/5" },
        { "numbers as texts, negative and fractional steps, a completed flag over a low count", """{"achievements":[{"_achievementID":"play25games","_completedSteps":"9","_stepsToComplete":"25"},{"_achievementID":"win5games","_completedSteps":-4,"_stepsToComplete":5.0},{"_achievementID":"add1friend","_completedSteps":0,"_stepsToComplete":1,"_completed":true}]}""",
            "add1friend 1/1 done, play25games 9/25, win5games 0/5" },
        { "duplicates keep the furthest; records without an id and stray values are skipped", """{"extra":{"a":[1,2]},"achievements":[5,"x",null,{"_completedSteps":4},{"_achievementID":"win5games","_completedSteps":1,"_stepsToComplete":5},{"_achievementID":"win5games","_completedSteps":4,"_stepsToComplete":5},{"_achievementID":"win5games","_completedSteps":2,"_stepsToComplete":5}]}""",
            "add1friend 0/1, play25games 0/25, win5games 4/5" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_stored_document_is_read_as_far_as_it_goes(string what, string json, string expected)
    {
        using var f = new AchievementsFixture(definitions: Definitions);

        f.Handler.LoadAchievementsData(json);

        // A plain condition with a message is used instead of Assert.Equal so that a failure names
        // the row.
        Assert.True(expected == Describe(f.Handler.achievementsData), $"{what}: {Describe(f.Handler.achievementsData)}");
        // Loading alone writes nothing, even when the handler had to repair values or add missing
        // definitions.
        Assert.Empty(f.Saves);
    }

    /// <summary>
    /// These range from valid JSON of the wrong shape to text that is no JSON. The last one breaks
    /// off before its only record has an id, so nothing can be kept, unlike the cut-off row in
    /// Documents, which has a whole record before the break.
    /// </summary>
    [Theory]
    [InlineData("""{"achievements":[]}""")]
    [InlineData("""{"other":1}""")]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"achievements":[{"_achievementID":""")]
    public void A_document_without_a_readable_record_is_replaced_by_fresh_progress_and_written_back(string json)
    {
        using var f = new AchievementsFixture(definitions: Definitions);

        f.Handler.LoadAchievementsData(json);

        Assert.Equal(FRESH, Describe(f.Handler.achievementsData));
        // The clock isn't advanced, so this save must happen during the load and not after the
        // usual delay. Comparing with a one-element list also rules out a second save.
        Assert.Equal([AchievementsDocument.Write(f.Handler.achievementsData)], f.Saves);
    }

    [Fact]
    public void Written_progress_reads_back_the_same_and_records_of_unknown_ids_are_written_back()
    {
        using var f = new AchievementsFixture(definitions: Definitions);
        // The only stored id has no definition, yet it counts as a readable record: the document
        // is kept, and the three defined achievements start at 0 beside it.
        f.Handler.LoadAchievementsData("""{"achievements":[{"_achievementID":"win100games","_completedSteps":40,"_stepsToComplete":100,"_completed":false}]}""");
        // Both increments fall within one delay, so a single save carries them.
        f.Handler.IncrementAchievement(AchievementID.win5games, 2);
        f.Handler.IncrementAchievement(AchievementID.add1friend, 1);
        f.Advance(1f);

        var saved = Assert.Single(f.Saves);
        // Defined ids come first in definition order, then the unknown one with its 40 of 100
        // untouched. Dropping it would lose progress earned under another list of definitions.
        Assert.Equal(
            """{"achievements":[{"_achievementID":"add1friend","_completedSteps":1,"_stepsToComplete":1,"_completed":true},{"_achievementID":"play25games","_completedSteps":0,"_stepsToComplete":25,"_completed":false},{"_achievementID":"win5games","_completedSteps":2,"_stepsToComplete":5,"_completed":false},{"_achievementID":"win100games","_completedSteps":40,"_stepsToComplete":100,"_completed":false}]}""",
            saved);
        // Reads the text without going through the handler, so the check covers the writer and the
        // reader against each other.
        Assert.Equal(Describe(f.Handler.achievementsData), Describe(AchievementsProgress.FromStored(AchievementsDocument.Read(saved), Definitions)));
    }

    /// <summary>
    /// The suffix comes from the completed flag and not from the counts, so a record at 5/5 whose
    /// flag was left false shows up as a difference.
    /// </summary>
    private static string Describe(AchievementsData data) =>
        string.Join(", ", data.achievements.Select(r => $"{r.achievementID} {r.completedSteps}/{r.stepsToComplete}" + (r.completed ? " done" : "")));
}
