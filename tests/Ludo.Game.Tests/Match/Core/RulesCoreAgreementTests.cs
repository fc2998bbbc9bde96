/*
 * Plays the same seeded matches twice, once through the match scene and once on the rules core,
 * and compares them as lists of text lines, one for each roll. SceneLog collects its lines from
 * the simulator's callback, CoreLog from the PlayedRoll filled by each call; both use Line, so
 * equal text means equal rolls. The digest tests use the same two logs. Two further tests cover
 * the core alone: that playing allocates no memory and that illegal moves leave the pawns as they
 * were.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Core;

/// <summary>
/// The rules core and the match scene play by the same rules: from the same seed, matches played on the core and by
/// <see cref="GameManager"/> in fast-forward give the same rolls, choices, captures and turns, roll by roll.
/// </summary>
public class RulesCoreAgreementTests
{
    public static TheoryData<BotLevel[], int> Tables => new()
    {
        { [BotLevel.Normal, BotLevel.Normal], 11 },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], 12 },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], 13 },
        { [BotLevel.Hard, BotLevel.Easy, BotLevel.Normal, BotLevel.Hard], 14 },
        { [BotLevel.Easy, BotLevel.Hard], 15 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Core_and_scene_logs_agree_roll_by_roll(BotLevel[] levels, int seed)
    {
        const int matches = 25;
        // Each side gets its own generator with the same seed; sharing one would let the second
        // side continue where the first stopped.
        var scene = SceneLog(levels, new Random(seed), matches);
        var core = CoreLog(levels, new Random(seed), matches);
        // Two empty or very short logs would agree too easily, so 25 matches must give more than
        // 2,500 rolls.
        Assert.True(scene.Count > matches * 100, $"only {scene.Count} rolls");
        // The common stretch is compared before the lengths, so a failure names the first roll
        // that differs and not just two counts.
        for (var i = 0; i < Math.Min(scene.Count, core.Count); i++)
            Assert.True(scene[i] == core[i], $"roll {i}: scene {scene[i]}, core {core[i]}");
        Assert.Equal(scene.Count, core.Count);
    }

    [Fact]
    public void Core_matches_allocate_nothing()
    {
        var random = new Random(5);
        BotLevel[] levels = [BotLevel.Normal, BotLevel.Hard, BotLevel.Easy, BotLevel.Normal];
        var state = CoreMatch.StartAllBots(4);
        // Counts bytes for the current thread only, so work on other threads does not disturb the
        // result. The state is handed from match to match.
        long Allocated(int matches)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var m = 0; m < matches; m++)
            {
                state = CoreMatch.StartAllBots(4, state);
                CoreMatch.PlayToEnd(ref state, levels, random, RouteTable.Standard);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A warm-up whose result is dropped, so that what is allocated only on first use stays out
        // of the measured rounds.
        Allocated(50);
        // The runtime may still allocate once while it recompiles hot methods; a match that allocates does so in every
        // round.
        var rounds = Enumerable.Range(0, 3).Select(_ => Allocated(50)).ToList();
        // One round of three at zero bytes is enough.
        Assert.Contains(0L, rounds);
    }

    [Fact]
    public void An_illegal_move_is_refused_and_changes_nothing()
    {
        var state = CoreMatch.StartAllBots(2);
        var played = new PlayedRoll();
        var before = state;
        // Every pawn is in base: only a six brings one out, and only the seat whose turn it is may move.
        Assert.Throws<InvalidOperationException>(() => MatchRules.Apply(ref state, 5, 0, RouteTable.Standard, ref played));
        // The roll is a six, so the base is no obstacle; the move is refused because pawn 4
        // belongs to seat 1 while seat 0 has the turn.
        Assert.Throws<InvalidOperationException>(() => MatchRules.Apply(ref state, 6, 4, RouteTable.Standard, ref played));
        Assert.Equal(before.All.ToArray(), state.All.ToArray());
        MatchRules.Apply(ref state, 6, 0, RouteTable.Standard, ref played);
        // From -1 is the base and To 0 the entry square. The next seat is still 0, since a six
        // keeps the turn.
        Assert.Equal((0, -1, 0, 0), (played.PawnId, played.From, played.To, played.NextSeat));
    }

    internal static List<string> SceneLog(BotLevel[] levels, Random random, int matches)
    {
        var log = new List<string>();
        var simulator = new MatchSimulator(levels.Length, seed: 0);
        // The caller's generator and levels must be in place before the first match, or the rolls
        // would not follow the caller's seed. It runs on through all the matches.
        simulator.Game.random = random;
        simulator.SetLevels(levels);
        simulator.RollPlayed = r => log.Add(Line(r.Seat, r.Roll, r.PawnId, r.From, r.To, r.Tile, r.Captured, r.NextSeat));
        for (var m = 0; m < matches; m++) simulator.PlayMatch();
        return log;
    }

    internal static List<string> CoreLog(BotLevel[] levels, Random random, int matches)
    {
        var log = new List<string>();
        var state = default(MatchState);
        var played = new PlayedRoll();
        for (var m = 0; m < matches; m++)
        {
            // The finished state goes into the start of the next match; the first one starts from
            // the default value.
            state = CoreMatch.StartAllBots(levels.Length, state);
            while (!state.IsOver)
            {
                CoreMatch.PlayRoll(ref state, levels, random, RouteTable.Standard, ref played);
                // The line is written at once because the next PlayRoll fills the same PlayedRoll
                // again.
                log.Add(Line(played.Seat, played.Roll, played.PawnId, played.From, played.To, played.Tile, played.CapturedIds.ToArray(), played.NextSeat));
            }
        }
        return log;
    }

    private static string Line(int seat, int roll, int pawn, int from, int to, int tile, IEnumerable<int> captured, int next) =>
        $"seat {seat} rolls {roll}: pawn {pawn} {from}->{to} on {tile}, captured [{string.Join(",", captured)}], next {next}";
}
