/*
 * Checks the turn rules of one match: who may roll, which pawns a roll can move, when the turn
 * passes and how the clock acts on it. Each test builds its own MatchFixture, usually places pawns
 * with Draw, then feeds a roll and reads the pawns and currentTurnId. Draw takes pawn:place pairs,
 * the place being a path index, base or home. Roll answers false where the game moved a pawn by
 * itself, and true where the turn passed unused or the choice was left to a player or bot.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class TurnTests
{
    [Fact]
    public void A_six_with_all_pawns_in_base_wakes_one_and_keeps_the_turn()
    {
        using var m = new MatchFixture();
        var answer = m.Roll(6);

        Assert.False(answer);
        Assert.True(m.Pawn(0).isAlive);
        Assert.Equal(0, m.Pawn(0).indexOfPath);
        Assert.Equal(m.Game.GetTileInPath(0, Team.Blue)!.AnchoredPosition + m.Pawn(0).offSet, m.Pawn(0).AnchoredPosition);
        Assert.Equal(0, m.Game.currentTurnId);
        Assert.False(m.Game.rolledThisRound);
    }

    [Fact]
    public void A_roll_that_cannot_be_used_passes_at_once_and_answers_true()
    {
        using var m = new MatchFixture();
        Assert.True(m.Roll(3));
        Assert.Equal(1, m.Game.currentTurnId);
        Assert.All(m.Game.players[0].pawns, p => Assert.False(p.isAlive));
    }

    /// <summary>
    /// With a 4, the pawn at 54 would need index 58 and cannot move, so the pawn at 10 is the
    /// single candidate and goes to 14.
    /// </summary>
    [Fact]
    public void A_single_movable_pawn_moves_by_itself_and_the_turn_passes_unless_the_roll_was_six()
    {
        using var m = new MatchFixture();
        m.Draw("0:10 1:54");
        Assert.False(m.Roll(4));
        Assert.Equal(14, m.Pawn(0).indexOfPath);
        Assert.Equal(54, m.Pawn(1).indexOfPath);
        Assert.Equal(1, m.Game.currentTurnId);

        // The first move passed the turn to seat 1, so it is handed back before the six: 10
        // becomes 16 and seat 0 stays on turn.
        m.TurnOf(0).Draw("0:10 1:home 2:home 3:home");
        m.Roll(6);
        Assert.Equal(16, m.Pawn(0).indexOfPath);
        Assert.Equal(0, m.Game.currentTurnId);
    }

    [Fact]
    public void The_local_seat_is_offered_its_choice_and_a_tap_plays_it()
    {
        using var m = new MatchFixture(localSeat: 0);
        m.Draw("0:10 1:20");
        Assert.True(m.Game.canRoll);
        Assert.True(m.Roll(4));
        Assert.Equal([false, false], m.Game.players[0].pawns.Skip(2).Select(p => p.isPlayable));
        Assert.True(m.Pawn(0).isPlayable && m.Pawn(1).isPlayable);
        Assert.True(m.Pawn(1).playableIndicator.ActiveSelf);

        // Pawn 2 was not offered, so tapping it must change nothing; the tap on pawn 1 then plays
        // 20 + 4 = 24.
        m.Pawn(2).OnTapped();
        Assert.Equal(0, m.Game.currentTurnId);
        m.Pawn(1).OnTapped();
        m.Settle();

        Assert.Equal(24, m.Pawn(1).indexOfPath);
        Assert.All(m.Game.players[0].pawns, p => Assert.False(p.isPlayable || p.playableIndicator.ActiveSelf));
        Assert.Equal(1, m.Game.currentTurnId);
    }

    /// <summary>
    /// A six takes the pawn at 50 to 56, the furthest index reachable here; from 51 it would
    /// overshoot, so that pawn is not offered.
    /// </summary>
    [Fact]
    public void A_six_offers_base_pawns_and_board_pawns_at_50_or_lower()
    {
        using var m = new MatchFixture(localSeat: 0);
        m.Draw("0:50 1:51 2:base 3:home");
        m.Roll(6);
        Assert.Equal([true, false, true, false], m.Game.players[0].pawns.Select(p => p.isPlayable));

        // LockPawns takes away the playable flag only: the indicator stays lit, unlike after a
        // played move, which clears both.
        m.Game.players[0].LockPawns();
        Assert.All(m.Game.players[0].pawns, p => Assert.False(p.isPlayable));
        Assert.True(m.Pawn(0).playableIndicator.ActiveSelf);
    }

    [Fact]
    public void A_bot_roll_lights_up_nothing_and_leaves_the_decision_to_the_bot()
    {
        using var m = new MatchFixture(localSeat: 0);
        m.Draw("0:10 1:20");
        Assert.True(m.Roll(6, makeItUnplayable: true));
        Assert.All(m.Game.players[0].pawns, p => Assert.False(p.isPlayable));
    }

    [Fact]
    public void A_second_roll_in_the_same_turn_is_ignored()
    {
        using var m = new MatchFixture(localSeat: 0);
        // Two different values are scripted so that an accepted second roll would show as 5. The 2
        // cannot wake a pawn, so the turn passes.
        m.Game.random = new ScriptedRandom(2, 5);
        m.Game.OnRollTheDice();
        m.Game.OnRollTheDice();
        m.Settle();
        Assert.Equal(2, m.Game.roll);
        Assert.Equal(1, m.Game.currentTurnId);
    }

    [Fact]
    public void Passing_skips_seats_that_have_finished()
    {
        using var m = new MatchFixture(players: 3);
        // Pawns are numbered across seats, four to a seat, so 4 to 7 belong to seat 1.
        m.Draw("4:home 5:home 6:home 7:home");
        m.Game.players[1].SetRank(0);
        m.Game.SwitchTurn();
        Assert.Equal(2, m.Game.currentTurnId);
    }

    [Fact]
    public void Offline_a_bot_plays_three_seconds_after_its_turn_starts_and_its_arrow_shows()
    {
        using var m = new MatchFixture(bots: true);
        Assert.True(m.Game.players[0].profileController!.arrowIndicatorObject);
        // 2.9 seconds stay just short of the bot's three-second delay; 0.2 more cross it.
        m.Advance(2.9f);
        Assert.False(m.Game.rolledThisRound);
        m.Advance(0.2f);
        Assert.True(m.Game.rolledThisRound);
        Assert.True(m.Game.players[0].profileController!.diceAnimationController.IsRolling);
    }

    [Fact]
    public void Online_a_seat_that_does_nothing_is_warned_two_seconds_before_its_time_runs_out()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate, localSeat: 0);
        var warnings = new List<string>();
        m.Game.TimeoutWarned += warnings.Add;
        m.Draw("0:10 1:20");
        m.Roll(4);
        Assert.True(m.Pawn(0).isPlayable);
        // The choice restarts the 15 seconds (the frame that decided already counts against them).
        Assert.InRange(m.Game.currentTimer, 14f, 15f);

        // Stops with 2.1 seconds left, before the warning; the next 0.2 leave 1.9, which warns and
        // locks the pawns while the timer still runs. The last 2.1 take it past zero.
        m.Advance(m.Game.currentTimer - 2.1f);
        Assert.Empty(warnings);
        m.Advance(0.2f);
        Assert.Equal(["You timed out."], warnings);
        Assert.False(m.Pawn(0).isPlayable);
        Assert.InRange(m.Game.players[0].profileController!.turnImage, -0.01f, 0.01f);

        m.Advance(2.1f);
        Assert.False(m.Game.timerEnabled);
    }

    [Fact]
    public void Offline_turns_have_no_time_limit()
    {
        using var m = new MatchFixture(localSeat: 0);
        m.Advance(30f, 0.5f);
        Assert.False(m.Game.timerEnabled);
        Assert.True(m.Game.canRoll);
    }
}
