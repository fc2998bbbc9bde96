/*
 * Checks how an online match applies messages from the room: rolls, pawn choices and local taps. A
 * roll goes in through OnRemoteRolledDice and a choice through OnRemotePlayPawn, each with a
 * callback that reports back when the message has been handled. True means the play still waits
 * for a pawn choice, false that it is over.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class RemotePlayTests
{
    [Fact]
    public void A_roll_message_for_another_seat_is_applied_to_the_seat_it_names()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate);
        m.Draw("4:10");
        bool? answer = null;
        // The message names seat 1, so pawn 4 must move from 10 to 13. The third argument switches
        // on autoPlay, which is checked before time runs.
        m.Game.OnRemoteRolledDice(3, false, true, 1, b => answer = b);
        Assert.True(m.Game.autoPlay);
        Assert.False(m.Game.timerEnabled);
        m.Settle();

        Assert.Equal(13, m.Pawn(4).indexOfPath);
        Assert.False(answer);
        Assert.Equal(0, m.Game.currentTurnId);
    }

    [Fact]
    public void A_pawn_choice_from_the_room_moves_the_pawn_and_completes_the_play_once()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate);
        m.Draw("0:10 1:20");
        var answers = new List<bool>();
        m.Game.OnRemoteRolledDice(2, false, false, 0, answers.Add);
        m.Settle();
        // Both pawns can move 2, so the roll stops here and waits for a choice.
        Assert.Equal([true], answers);

        // The choice carries no roll; the pending 2 is used, taking pawn 1 from 20 to 22.
        m.Game.OnRemotePlayPawn(1, answers.Add);
        m.Settle();
        Assert.Equal([true, false], answers);
        Assert.Equal(22, m.Pawn(1).indexOfPath);
        Assert.Equal(1, m.Game.currentTurnId);
    }

    [Fact]
    public void A_choice_naming_a_pawn_not_in_the_match_moves_nothing_and_releases_the_play()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate);
        var answers = new List<bool>();
        // Two seats own ids 0 to 7, so 12 matches no pawn. The callback must still answer, and at
        // once, or the play would stay blocked.
        m.Game.OnRemotePlayPawn(12, answers.Add);
        Assert.Equal([false], answers);
        Assert.All(m.Game.players.Take(2).SelectMany(p => p.pawns), p => Assert.False(p.isAlive));
    }

    [Fact]
    public void Online_a_tapped_pawn_is_only_sent_to_the_room()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate, localSeat: 0);
        m.Draw("0:10 1:20");
        m.Roll(2);
        m.Pawn(0).OnTapped();
        m.Settle();
        // The tap ends the choice but doesn't move the pawn; the move waits for the room's
        // message.
        Assert.Equal(10, m.Pawn(0).indexOfPath);
        Assert.False(m.Pawn(0).isPlayable);
    }
}
