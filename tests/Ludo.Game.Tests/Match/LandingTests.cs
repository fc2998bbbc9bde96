/*
 * Checks what happens when a pawn lands: captures, shared tiles, reaching home, and the timing of
 * walks. Each test builds its own MatchFixture, places pawns with Draw, then either rolls through
 * the turn logic with Roll or calls a pawn's OnMove directly to leave the die out. Settle runs the
 * pending timers before the end state is read. Pawn ids count four to a seat, so 0 to 3 belong to
 * seat 0 and 4 to 7 to seat 1.
 */
using System.Numerics;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class LandingTests
{
    [Fact]
    public void A_capture_sends_every_opponent_back_and_the_capturer_plays_again_after_any_roll()
    {
        using var m = new MatchFixture(players: 4);
        var captured = new List<int>();
        m.Game.PawnCaptured += p => captured.Add(p.id);
        // Each seat counts positions along its own route, so Meeting converts seat 0's position 20
        // into the index that seats 2 and 3 use for the same tile. Pawn 0 stands at 18 and reaches
        // it with a 2.
        m.Draw($"0:18 9:{Position.Meeting(2, 0, 20, 4)} 11:{Position.Meeting(2, 0, 20, 4)} 13:{Position.Meeting(3, 0, 20, 4)}");

        m.Roll(2);

        Assert.Equal([9, 11, 13], captured);
        Assert.All(new[] { 9, 11, 13 }, id => Assert.False(m.Pawn(id).isAlive));
        Assert.All(new[] { 9, 11, 13 }, id => Assert.Equal(m.Pawn(id).basePosition, m.Pawn(id).AnchoredPosition));
        // A captured pawn keeps its old position until it wakes up again.
        Assert.Equal(Position.Meeting(2, 0, 20, 4), m.Pawn(9).indexOfPath);
        // A roll of 2 earns nothing by itself, so the turn staying with seat 0 comes from the
        // capture.
        Assert.Equal(0, m.Game.currentTurnId);
    }

    [Fact]
    public void Landing_on_a_safe_tile_with_an_opponent_spreads_both_and_the_turn_passes()
    {
        using var m = new MatchFixture();
        // Pawn 0 goes from 5 to 8, where seat 1's pawn 4 already stands. Position 8 is a safe
        // tile, so pawn 4 must stay alive.
        m.Draw($"0:5 4:{Position.Meeting(1, 0, 8, 2)}");
        m.Roll(3);

        var tile = m.Game.GetTileInPath(8, Team.Blue)!;
        Assert.True(m.Pawn(4).isAlive);
        Assert.Equal(tile.AnchoredPosition + m.Pawn(0).offSet + m.Game.board.TwoPawnPosition[0], m.Pawn(0).AnchoredPosition);
        Assert.Equal(tile.AnchoredPosition + m.Pawn(4).offSet + m.Game.board.TwoPawnPosition[1], m.Pawn(4).AnchoredPosition);
        Assert.Equal(1, m.Game.currentTurnId);
    }

    [Fact]
    public void Own_pawns_stack_and_the_pawns_left_behind_close_up()
    {
        using var m = new MatchFixture();
        m.Draw("0:20 1:20 2:17");
        var tile = m.Game.GetTileInPath(20, Team.Blue)!;
        var route = m.Game.GetAllMoves(Team.Blue);
        // Expected place of a pawn on the shared tile: tile centre, plus the pawn's own offset,
        // plus the slot offset for the size of the group.
        Vector2 At(int id, Vector2 offset) => tile.AnchoredPosition + m.Pawn(id).offSet + offset;
        Assert.Equal(At(0, m.Game.board.TwoPawnPosition[0]), m.Pawn(0).AnchoredPosition);

        // Passing OnMovementComplete makes the game handle the landing at 17 + 3 = 20 as it would
        // after a roll; that is where the stack is rearranged.
        m.Pawn(2).OnMove(3, route, m.Game.OnMovementComplete);
        m.Settle();
        // The pawn id doubles as the slot index here, because pawns 0, 1 and 2 fill the three
        // slots in id order.
        Assert.All(new[] { 0, 1, 2 }, id => Assert.Equal(At(id, m.Game.board.ThreePawnPosition[id]), m.Pawn(id).AnchoredPosition));
        Assert.All(new[] { 0, 1, 2 }, id => Assert.True(m.Pawn(id).isAlive));

        // There is no Settle after this move: with animation off, the two pawns left behind must
        // have closed up by the time OnMove returns.
        m.Pawn(1).OnMove(2, route, m.Game.OnMovementComplete);
        Assert.Equal(At(0, m.Game.board.TwoPawnPosition[0]), m.Pawn(0).AnchoredPosition);
        Assert.Equal(At(2, m.Game.board.TwoPawnPosition[1]), m.Pawn(2).AnchoredPosition);
    }

    [Fact]
    public void A_captured_pawn_at_its_entry_square_takes_one_step_back_then_jumps_to_base()
    {
        using var m = new MatchFixture(animate: true);
        m.Draw($"0:0");
        var pawn = m.Pawn(0);
        var start = m.Context.Time.Time;
        pawn.SendHome(null);
        // Read before time runs, while the way back is still queued. At route position 0 there is
        // just one step to take.
        Assert.Single(pawn.moves);
        m.Settle();
        // Total time is one send-home step plus one normal step time for the jump to base, within
        // a millisecond.
        Assert.InRange(m.Context.Time.Time - start, Pawn.SEND_HOME_STEP_TIME + pawn.timer - 0.001, Pawn.SEND_HOME_STEP_TIME + pawn.timer + 0.001);
        Assert.Equal(pawn.basePosition, pawn.AnchoredPosition);
    }

    [Fact]
    public void A_pawn_at_50_rolling_6_enters_home_without_a_tile_and_earns_another_turn()
    {
        using var m = new MatchFixture(animate: true);
        m.Draw("0:50");
        var walked = false;
        // 50 + 6 = 56, the home position. The callback only records whether it was called, and
        // reaching home must not call it.
        m.Pawn(0).OnMove(6, m.Game.GetAllMoves(Team.Blue), (_, _) => walked = true);
        m.Settle();

        Assert.False(walked);
        Assert.True(m.Pawn(0).reachedHome);
        Assert.Equal(56, m.Pawn(0).indexOfPath);
        Assert.Equal(m.Game.GetHomeBasePoint(Team.Blue), m.Pawn(0).AnchoredPosition);
        Assert.Equal(0, m.Game.currentTurnId);
        // 52 + 5 = 57 overshoots home, so the move is refused with an exception. Draw leaves pawns
        // it doesn't name alone, so pawn 0 stays home.
        Assert.Throws<InvalidOperationException>(() => m.Draw("1:52").Pawn(1).OnMove(5, m.Game.GetAllMoves(Team.Blue), null));
    }

    [Fact]
    public void The_third_pawn_home_gives_another_turn_the_fourth_a_rank_and_the_turn_passes()
    {
        using var m = new MatchFixture(players: 3);
        m.Draw("0:home 1:home 2:53 3:54");
        // Only pawn 2 can use a 3, since 53 + 3 = 56 while 54 + 3 = 57 overshoots. The move
        // therefore needs no choice.
        m.Roll(3);
        Assert.Equal(0, m.Game.currentTurnId);
        Assert.Equal(-1, m.Game.players[0].rank);
        // With three pawns home the slots are those for a group of three, so the two that arrived
        // earlier must have been moved to fit.
        Assert.Equal(new[] { 0, 1 }.Select(i => m.Game.board.HomePositions(0, 3)[i]), m.Game.players[0].pawns.Take(2).Select(p => p.AnchoredPosition));

        // 54 + 2 = 56 brings the last pawn home. Ranks count from 0 and -1 means not finished; two
        // seats are still playing, so the match goes on.
        m.Roll(2);
        Assert.Equal(0, m.Game.players[0].rank);
        Assert.Equal(1, m.Game.currentFinishingRank);
        Assert.Equal(1, m.Game.currentTurnId);
        Assert.Equal(GameManager.GameState.InGame, m.Game.currentGameState);
    }

    [Fact]
    public void A_walk_takes_its_steps_in_time_and_leaves_the_tiles_at_rest()
    {
        using var m = new MatchFixture(animate: true);
        m.Draw("0:10");
        var start = m.Context.Time.Time;
        var arrived = -1.0;
        m.Pawn(0).OnMove(3, m.Game.GetAllMoves(Team.Blue), (_, tile) => arrived = m.Context.Time.Time);
        // The route index jumps to the destination as soon as the move starts; only the drawn
        // position takes time to catch up.
        Assert.Equal(13, m.Pawn(0).indexOfPath);
        m.Settle();

        Assert.InRange(arrived - start, 3 * m.Pawn(0).timer - 0.001, 3 * m.Pawn(0).timer + 0.001);
        var last = m.Game.GetTileInPath(13, Team.Blue)!;
        Assert.Equal(last.AnchoredPosition + m.Pawn(0).offSet, m.Pawn(0).AnchoredPosition);
        Assert.Equal(last.sortingOrder + 5, m.Pawn(0).sortingGroup);
        // Scales must be back to one after the walk, on the tiles as well as on the pawn.
        Assert.All(m.Game.tiles, t => Assert.Equal(System.Numerics.Vector2.One, t.LocalScale));
        Assert.Equal(System.Numerics.Vector2.One, m.Pawn(0).LocalScale);
    }
}
