/*
 * Checks the questions a seat answers about its pawns, and what the player's panel shows: die
 * face, name, chat and emoji. The seat queries run on positions placed by Draw, without rolling or
 * moving. The panel tests need a local seat and move the clock with Advance in half-second frames,
 * because chat lines and emojis expire with time.
 */
using Ludo.Engine.Core;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class PlayerQueryTests
{
    /// <summary>
    /// Home is at 56 and must be hit exactly: from 55 a 1 is playable and a 2 is not. The first row
    /// shows that pawns in base don't count as playable here, even on a 6. In the fifth row pawn 1
    /// would overshoot (54 + 4 = 58), which leaves pawn 2 as the only choice.
    /// </summary>
    [Theory]
    // position, roll, playable, only one movable, first movable slot, all in base, first base slot, finished
    [InlineData("", 6, false, false, -1, true, 0, false)]
    [InlineData("0:55", 1, true, true, 0, false, 1, false)]
    [InlineData("0:55", 2, false, false, -1, false, 1, false)]
    [InlineData("0:home 1:20 2:30", 3, true, false, 1, false, 3, false)]
    [InlineData("0:home 1:54 2:30 3:base", 4, true, true, 2, false, 3, false)]
    [InlineData("0:home 1:home 2:home 3:home", 1, false, false, -1, false, -1, true)]
    public void Seat_queries_on_a_drawn_position(string drawn, int roll, bool playable, bool onlyOne, int firstMovable, bool allInBase, int firstInBase, bool finished)
    {
        using var m = new MatchFixture();
        m.Draw(drawn);
        var seat = m.Game.players[0];

        Assert.Equal(playable, seat.HasPlayablePawns(roll));
        Assert.Equal(onlyOne, seat.HasOnlyOnePlayablePawn(roll));
        // Despite its name, this returns the first movable pawn even when several can move, as in
        // the fourth row. Seat 0's ids equal its slots, and -1 stands for null.
        Assert.Equal(firstMovable, seat.GetOnlyActivePawn(roll)?.id ?? -1);
        Assert.Equal(allInBase, seat.AllPawnsAtBase());
        Assert.Equal(firstInBase >= 0, seat.HasAnyPawnAtBase());
        Assert.Equal(firstInBase, seat.GetPawnAtBase()?.id ?? -1);
        Assert.Equal(finished, seat.DidFinishGame());
    }

    [Fact]
    public void A_seat_without_pawns_is_all_in_base_and_not_finished()
    {
        using var m = new MatchFixture(players: 2);
        // Seat 3 exists in the players array even though only two seats play.
        var empty = m.Game.players[3];
        Assert.Empty(empty.pawns);
        Assert.True(empty.AllPawnsAtBase());
        // Having no pawns must not count as having them all home, or an unused seat would look
        // finished.
        Assert.False(empty.DidFinishGame());
        Assert.Equal(-1, empty.rank);
    }

    [Fact]
    public void New_pawns_are_named_by_corner_and_id_and_drawn_above_the_board()
    {
        using var m = new MatchFixture(players: 4, localSeat: 0);
        Assert.Equal(["Blue0", "Red4", "Green8", "Yellow15"], new[] { 0, 4, 8, 15 }.Select(id => m.Pawn(id).Name));
        // Sorting order is the pawn id plus 5.
        Assert.Equal(15 + 5, m.Pawn(15).sortingGroup);
        Assert.True(m.Pawn(0).IsTapEnabled);
        Assert.False(m.Pawn(4).IsTapEnabled);
    }

    [Fact]
    public void The_die_shows_faces_and_states_and_the_panel_cuts_names()
    {
        using var m = new MatchFixture(localSeat: 0);
        var panel = m.Game.players[0].profileController!;
        Assert.Equal(Color.White, panel.diceAnimationController.Tint);
        m.Game.DisplayValue(m.Game.players[0], 4);
        Assert.Equal(4, panel.diceAnimationController.Face);
        // A negative value greys the die and leaves the last face, 4, in place.
        m.Game.DisplayValue(m.Game.players[0], -2);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), panel.diceAnimationController.Tint);
        Assert.Equal(4, panel.diceAnimationController.Face);

        panel.SetProperties(3, "Alexandrina");
        // Eight characters are kept and an ellipsis replaces the rest.
        Assert.Equal("Alexandr\u2026", panel.playerNameLabel);
        panel.ShowChat("Hello");
        // Half-second frames overshoot: eleven of them run, 5.5 seconds in all, past the
        // five-second life of a chat line.
        m.Advance(5.1f, 0.5f);
        Assert.Null(panel.chatLabel);
    }

    [Fact]
    public void A_second_line_or_emoji_stays_its_full_five_seconds()
    {
        using var m = new MatchFixture(localSeat: 0);
        var panel = m.Game.players[0].profileController!;
        panel.ShowChat("Hello");
        panel.ShowEmoji(2);
        m.Advance(3f, 0.5f);
        panel.ShowChat("Good game");
        panel.ShowEmoji(5);
        m.Advance(3f, 0.5f);
        // Six seconds after the first line its own five-second timer would have run out, but the
        // second line is only three seconds old. An old timer must not clear newer content.
        Assert.Equal("Good game", panel.chatLabel);
        Assert.Equal(5, panel.EmojiShown);
        m.Advance(2.5f, 0.5f);
        Assert.Null(panel.chatLabel);
        Assert.Equal(-1, panel.EmojiShown);
    }
}
