/*
 * Checks which pawn the default bot picks for a given roll on drawn positions. Decide draws a
 * two-seat position and asks BotRules for seat 0's choice; GreenAt places an opponent by Blue's
 * own count of squares, so captures can be read off as position plus roll. The cases run from
 * captures down to a random pick among equals.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class BotRulesTests
{
    private static readonly RouteTable Routes = RouteTable.Standard;

    /// <summary>Seat 0's choice in a two-seat match (seat 1 is corner Green) on a drawn position.</summary>
    private static BotChoice Decide(string drawn, int roll, Random? random = null)
    {
        // Pawns 0 to 3 are seat 0's and 4 to 7 seat 1's; the bot gets its own four and the full
        // eight. Pawns not named in the drawing stay in base.
        var all = Position.Of(2, drawn);
        return BotRules.Decide(all.AsSpan(0, 4), all, roll, Routes, random ?? new Random(1));
    }

    /// <summary>
    /// Turns a position on Blue's route into Green's position on the same tile.
    /// </summary>
    private static int GreenAt(int bluePosition) => Position.Meeting(1, 0, bluePosition, 2);

    [Fact]
    public void On_a_six_a_capture_wins_over_bringing_a_pawn_out() =>
        Assert.Equal(new BotChoice(BotAction.Move, 1), Decide($"1:10 4:{GreenAt(16)}", 6));

    [Fact]
    public void On_a_six_without_a_capture_a_pawn_comes_out_rather_than_a_board_pawn_moving() =>
        Assert.Equal(new BotChoice(BotAction.Wake, 0), Decide("1:10 2:40", 6));

    [Fact]
    public void On_a_six_with_nothing_in_base_a_board_pawn_moves() =>
        Assert.Equal(new BotChoice(BotAction.Move, 3), Decide("0:home 1:home 2:home 3:50", 6));

    [Fact]
    public void A_pawn_that_gets_home_exactly_goes_home_unless_another_can_capture()
    {
        // Home is position 56, so pawn 2 at 53 needs exactly 3. In the next case pawn 1 reaches 20
        // + 3 = 23, where a green pawn stands, and the capture comes first.
        Assert.Equal(new BotChoice(BotAction.Move, 2), Decide("1:20 2:53", 3));
        Assert.Equal(new BotChoice(BotAction.Move, 1), Decide($"1:20 2:53 4:{GreenAt(23)}", 3));
    }

    [Fact]
    public void The_capture_taking_most_opponents_wins_and_ties_go_to_the_later_slot()
    {
        // Pawn 1 would take two opponents, pawn 2 one.
        Assert.Equal(new BotChoice(BotAction.Move, 1), Decide($"1:10 2:20 4:{GreenAt(14)} 5:{GreenAt(14)} 6:{GreenAt(24)}", 4));
        // Equal counts: the higher slot.
        Assert.Equal(new BotChoice(BotAction.Move, 2), Decide($"1:10 2:20 4:{GreenAt(14)} 6:{GreenAt(24)}", 4));
    }

    [Fact]
    public void Safe_tiles_and_home_are_never_captures()
    {
        // With a 4, pawn 1 goes from 4 to 8 and pawn 2 from 52 to 56; neither counts, and -1 means
        // no capture.
        var all = Position.Of(2, $"1:4 2:52 4:{GreenAt(8)}");
        // Pawn 1 would land on the star square at 8 holding a green pawn; pawn 2 would go home.
        Assert.True(Routes.IsSafe(Routes.TileAt(Team.Blue, 8)));
        Assert.Equal(-1, BotRules.FindOpportunitiesToKill(all.AsSpan(1, 2), all, 4, Routes));
    }

    [Fact]
    public void Nothing_movable_means_nothing_to_do_and_a_pass_when_asked_to_move_anyway()
    {
        // A 3 cannot wake the pawns in base, and pawn 1 at 55 can only use a 1. In the next line a
        // six finds no pawn in base to wake.
        Assert.Equal(default, Decide("0:home 1:55", 3));
        Assert.Equal(default, Decide("0:home 1:55 2:home 3:home", 6));
        Assert.Equal(new BotChoice(BotAction.Pass), BotRules.MoveBestPawnThatCantKill(Position.Of(2, "1:55").AsSpan(1, 1), 3, new Random(1)));
    }

    [Fact]
    public void With_nothing_better_every_movable_pawn_is_chosen_about_equally_often()
    {
        // One generator serves all the calls; Decide's default would start from the same seed each
        // time and repeat its pick. An even split is 3,000 each, and the range allows 10 percent
        // either way.
        var random = new Random(11);
        var counts = new int[4];
        for (var i = 0; i < 12_000; i++) counts[Decide("0:3 1:17 2:30 3:41", 2, random).PawnId]++;
        Assert.All(counts, c => Assert.InRange(c, 2_700, 3_300));
    }
}
