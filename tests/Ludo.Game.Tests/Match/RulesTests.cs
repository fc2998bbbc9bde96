/*
 * Checks the match rules without a scene, in the order a turn uses them: drawing the die, deciding
 * what the roll allows, resolving the landing, and spreading pawns that share a tile. Positions
 * are drawn as text such as "0:10 1:home", where the number before the colon is the pawn id, four
 * to a seat, and pawns not named are in base. Since each seat counts along its own route,
 * Position.Meeting gives the position at which one seat stands on another seat's tile.
 */
using System.Numerics;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class DiceRulesTests
{
    /// <summary>
    /// In the first row both earlier rolls are sixes, so the scripted 6 is dropped and the next
    /// number, 3, is returned. With only one earlier six the 6 stands, and a 4 after two sixes
    /// needs no second draw.
    /// </summary>
    [Theory]
    [InlineData(6, 6, new[] { 6, 3 }, 3)]
    [InlineData(6, 5, new[] { 6 }, 6)]
    [InlineData(5, 6, new[] { 6 }, 6)]
    [InlineData(6, 6, new[] { 4 }, 4)]
    public void A_third_six_in_a_row_is_redrawn_from_one_to_five(int previous, int previousx2, int[] draws, int expected) =>
        Assert.Equal(expected, DiceRules.Draw(new ScriptedRandom(draws), previous, previousx2));

    [Fact]
    public void Rolls_are_uniform_and_never_three_sixes_in_a_row()
    {
        var random = new Random(3);
        var counts = new int[7];
        // Zero is no face of the die, so the first two rolls have no sixes behind them.
        int a = 0, b = 0;
        for (var i = 0; i < 60_000; i++)
        {
            var r = DiceRules.Draw(random, a, b);
            Assert.False(a == 6 && b == 6 && r == 6);
            counts[r]++;
            (a, b) = (b, r);
        }
        // A six cannot follow two sixes, so in the long run it comes up in 7 of 43 rolls, about
        // 9,770 of 60,000. Each other face gets about 10,050, and the ranges leave room for chance
        // around these values.
        for (var face = 1; face <= 5; face++) Assert.InRange(counts[face], 9_400, 10_700);
        Assert.InRange(counts[6], 8_900, 10_000);
    }
}

public class RollRulesTests
{
    /// <summary>
    /// The end of the route is 56, so a pawn on 55 can use a 1 but not a 2, and 54 with a 4 leaves
    /// pawn 0 as the only mover. A slot is given only for automatic plays; otherwise it is -1.
    /// Choices are offered only to a local seat without the bot flag. With that flag a lone mover
    /// on a 6 is still left as a choice, where a person's pawn moves at once.
    /// </summary>
    public static TheoryData<string, int, bool, bool, RollOutcome, int, ChoiceOffer> Cases => new()
    {
        // position, roll, bot flag, local seat, outcome, slot, offer
        { "", 6, false, true, RollOutcome.AutoWake, 0, ChoiceOffer.None },
        { "", 6, true, false, RollOutcome.AutoWake, 0, ChoiceOffer.None },
        { "", 3, false, true, RollOutcome.Pass, -1, ChoiceOffer.None },
        { "0:home 1:55", 2, false, true, RollOutcome.Pass, -1, ChoiceOffer.None },
        { "0:home 1:55 2:home 3:home", 6, false, true, RollOutcome.Pass, -1, ChoiceOffer.None },
        { "0:55", 1, false, true, RollOutcome.AutoMove, 0, ChoiceOffer.None },
        { "1:10", 6, false, true, RollOutcome.Choose, -1, ChoiceOffer.MoveAndWake },
        { "0:10 1:home 2:home 3:home", 6, false, true, RollOutcome.AutoMove, 0, ChoiceOffer.None },
        { "0:10 1:54", 4, false, true, RollOutcome.AutoMove, 0, ChoiceOffer.None },
        { "0:10 1:20", 4, false, true, RollOutcome.Choose, -1, ChoiceOffer.Move },
        { "0:10 1:20", 4, true, true, RollOutcome.Choose, -1, ChoiceOffer.None },
        { "0:10 1:20", 4, false, false, RollOutcome.Choose, -1, ChoiceOffer.None },
        { "1:10", 6, true, false, RollOutcome.Choose, -1, ChoiceOffer.None },
        { "0:10 1:home 2:home 3:home", 6, true, false, RollOutcome.Choose, -1, ChoiceOffer.None },
        { "2:3", 5, false, true, RollOutcome.AutoMove, 2, ChoiceOffer.None },
        { "0:base 1:4 2:home 3:51", 6, false, false, RollOutcome.Choose, -1, ChoiceOffer.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_roll_moves_wakes_offers_or_passes(string drawn, int roll, bool makeItUnplayable, bool isLocal, RollOutcome outcome, int slot, ChoiceOffer offer)
    {
        // The position has two seats; the first four spots are the pawns of seat 0, the seat that
        // rolls.
        var decision = RollRules.Decide(Position.Of(2, drawn).AsSpan(0, 4), roll, makeItUnplayable, isLocal);

        Assert.Equal(new RollDecision(outcome, slot, offer), decision);
        Assert.Equal(outcome is RollOutcome.Choose or RollOutcome.Pass, decision.LeavesDecision);
    }
}

public class LandingRulesTests
{
    private static readonly RouteTable Routes = RouteTable.Standard;

    [Fact]
    public void Landing_alone_spread_on_safe_or_own_tiles_and_capture_elsewhere()
    {
        // Seat 1 (corner Red) lands at its position 10; seat 0 stands on that tile at its own position.
        var tile = Routes.TileAt(Team.Red, 10);
        // The spots already include the pawn that landed, so Alone means that nobody but the mover
        // is on the tile.
        Assert.Equal(LandingOutcome.Alone, Resolve(4, "4:10", tile));
        Assert.Equal(LandingOutcome.Capture, Resolve(4, $"4:10 0:{Position.Meeting(0, 1, 10, 4)}", tile));
        Assert.Equal(LandingOutcome.Spread, Resolve(4, "4:10 5:10", tile));

        // The same meeting of opponents that is a capture on position 10 is a spread on this safe
        // tile and on the entry tile below.
        var star = Routes.TileAt(Team.Red, 8);
        Assert.True(Routes.IsSafe(star));
        Assert.Equal(LandingOutcome.Spread, Resolve(4, $"4:8 0:{Position.Meeting(0, 1, 8, 4)}", star));
        var entry = Routes.TileAt(Team.Red, 0);
        Assert.Equal(LandingOutcome.Spread, Resolve(4, $"4:0 0:{Position.Meeting(0, 1, 0, 4)}", entry));
    }

    [Fact]
    public void Every_opponent_on_the_tile_is_captured_in_seat_and_slot_order()
    {
        // Seat 0 lands on its position 20 where two pawns of seat 2 and one of seat 3 stand; its own pawn 1 is there too.
        var at2 = Position.Meeting(2, 0, 20, 4);
        var at3 = Position.Meeting(3, 0, 20, 4);
        // Pawn 5 stands one step further on, at seat 0's position 21, and so must be neither
        // captured nor counted.
        var spots = Position.Of(4, $"0:20 1:20 9:{at2} 11:{at2} 13:{at3} 5:{Position.Meeting(1, 0, 21, 4)}");
        var tile = Routes.TileAt(Team.Blue, 20);

        Assert.Equal(LandingOutcome.Capture, LandingRules.Resolve(spots, tile, Team.Blue, Routes));
        Span<int> victims = stackalloc int[16];
        // The victims are written to the caller's buffer and only the first n entries are valid.
        // Sixteen places hold all the pawns of four seats.
        var n = LandingRules.CollectVictims(spots, tile, Team.Blue, victims);
        Assert.Equal([9, 11, 13], victims[..n].ToArray());
        // Counts both sides: pawns 0 and 1 of the mover and the three victims.
        Assert.Equal(5, LandingRules.CountOnTile(spots, tile));
    }

    [Fact]
    public void Pawns_in_base_and_home_stand_on_no_tile()
    {
        // A base pawn keeps a stale position that must not count; home pawns are on no tile.
        var spots = new[] { PawnSpot.InBaseAt(0, Team.Blue, 12), PawnSpot.Home(1, Team.Blue), PawnSpot.OnBoardAt(4, Team.Green, Position.Meeting(1, 0, 12, 2), Routes) };
        // Only pawn 4 counts, although pawn 0 holds the same position 12 while in base.
        Assert.Equal(1, LandingRules.CountOnTile(spots, Routes.TileAt(Team.Blue, 12)));
    }

    /// <summary>
    /// The mover is fixed as Red, which is seat 1 here, so its pawns have the ids 4 to 7.
    /// </summary>
    private static LandingOutcome Resolve(int players, string drawn, int tile) => LandingRules.Resolve(Position.Of(players, drawn), tile, Team.Red, Routes);
}

public class SpreadRulesTests
{
    private static readonly BoardData Board = BoardData.Standard;

    /// <summary>
    /// Up to four pawns take their offsets in list order, whatever their corners. In the row with
    /// three Yellows, Blue and Green, five pawns stand for three corners, so the three-pawn table
    /// is used: Blue 30, Green 31 and each Yellow 32. Five Reds are one group and stay in the
    /// middle.
    /// </summary>
    public static TheoryData<Team[], int[]> Cases => new()
    {
        { [Team.Red], [-1] },
        { [Team.Red, Team.Blue], [20, 21] },
        { [Team.Blue, Team.Blue, Team.Green], [30, 31, 32] },
        { [Team.Blue, Team.Red, Team.Red, Team.Green], [40, 41, 42, 43] },
        // Five or more: one offset per corner, in the order Blue, Red, Green, Yellow.
        { [Team.Green, Team.Green, Team.Red, Team.Green, Team.Red], [21, 21, 20, 21, 20] },
        { [Team.Yellow, Team.Blue, Team.Blue, Team.Green, Team.Yellow, Team.Red], [43, 40, 40, 42, 43, 41] },
        { [Team.Yellow, Team.Blue, Team.Yellow, Team.Green, Team.Yellow], [32, 30, 32, 31, 32] },
        { [Team.Red, Team.Red, Team.Red, Team.Red, Team.Red], [-1, -1, -1, -1, -1] },
    };

    /// <param name="expected">Offset per pawn: 10 x table size + index, -1 for none.</param>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Pawns_sharing_a_tile_are_spread_by_count_or_grouped_by_corner(Team[] corners, int[] expected)
    {
        // Offsets fills this array, one entry for each pawn, in the order of corners.
        var offsets = new Vector2[corners.Length];
        SpreadRules.Offsets(corners, Board, offsets);
        Assert.Equal(expected.Select(Offset), offsets);
    }

    /// <summary>
    /// The arm for -1 has to come first, since -1 is also below 30 and would index the table at
    /// -21.
    /// </summary>
    private static Vector2 Offset(int code) => code switch
    {
        -1 => Vector2.Zero,
        < 30 => Board.TwoPawnPosition[code - 20],
        < 40 => Board.ThreePawnPosition[code - 30],
        _ => Board.FourPawnPosition[code - 40],
    };
}
