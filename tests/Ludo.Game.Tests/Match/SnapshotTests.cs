/*
 * Checks the text form of a running match: what GetGameState writes, what ParseGameState restores,
 * and what it must refuse. Valid text has to bring back pawns, ranks and turn, while refused text
 * must leave the game writing the same snapshot as before. Some tests go through a MatchFixture
 * with a real game, and one uses SnapshotCodec alone. ParsePlayerData, the entry for seat data
 * without the header, is covered last.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class SnapshotTests
{
    /// <summary>
    /// Compared character by character, so key order, spacing and the quotes around Rolls and
    /// Finish are all part of the format. Finish -1 means the seat has no rank yet.
    /// </summary>
    private const string FRESH_TWO_SEAT =
        "{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[" +
        "{\"PawnData\":{\"pawnDatas\":[{\"id\":0,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":1,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":2,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":3,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"1\",\"Finish\":\"-1\"}," +
        "{\"PawnData\":{\"pawnDatas\":[{\"id\":4,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":5,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":6,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false},{\"id\":7,\"indexOfPath\":0,\"isAlive\":false,\"reachedHome\":false}]},\"Rolls\":\"1\",\"Finish\":\"-1\"}]}]}";

    [Fact]
    public void A_fresh_two_seat_online_match_writes_exactly_the_expected_text()
    {
        using var m = new MatchFixture(mode: PlayModes.OnlineRandom, localSeat: 0);
        Assert.Equal(FRESH_TWO_SEAT, m.Game.GetGameState());
    }

    [Fact]
    public void Writing_and_applying_a_snapshot_keeps_every_pawn_and_restarts_the_turn()
    {
        using var m = new MatchFixture(players: 3, mode: PlayModes.OnlinePrivate, localSeat: 1);
        // Mixes the cases that are drawn differently: two pawns of one seat and pawn 8 of another
        // on one tile, pawns at home, and pawns standing alone. AnchoredPosition is compared
        // below, so the spread must be rebuilt as well.
        m.Draw($"0:20 1:20 2:home 3:home 5:7 8:{Position.Meeting(2, 0, 20, 3)} 9:40");
        // Puts pawn 6 in base with an old index of 33, which the text must keep instead of
        // resetting it to 0.
        m.Pawn(6).isAlive = false;
        m.Pawn(6).indexOfPath = 33;
        m.TurnOf(2);
        m.Game.players[2].SetRank(0);
        // ToList copies the values now; a lazy query would read the pawns after the board has
        // changed.
        var before = m.Game.players.Take(3).SelectMany(p => p.pawns).Select(p => (p.indexOfPath, p.isAlive, p.reachedHome, p.AnchoredPosition)).ToList();
        var text = m.Game.GetGameState();

        // Clears the drawn pawns from the board, so that a match with before can only come from
        // the parsed text.
        m.Draw("0:base 1:base 2:base 3:base 5:base 8:base 9:base");
        Assert.True(m.Game.ParseGameState(text));

        Assert.Equal(before, m.Game.players.Take(3).SelectMany(p => p.pawns).Select(p => (p.indexOfPath, p.isAlive, p.reachedHome, p.AnchoredPosition)));
        // Writing again must give the same text, which also covers the header and the roll of each
        // seat.
        Assert.Equal(text, m.Game.GetGameState());
        Assert.Equal(2, m.Game.currentTurnId);
        Assert.Equal(0, m.Game.players[2].rank);
        Assert.Contains("\"isAlive\":false", m.Game.players[1].GetPawnsData());
        // The restored seat starts its turn afresh, with no roll made and the timer running from
        // 15.
        Assert.False(m.Game.rolledThisRound);
        Assert.Equal(15f, m.Game.currentTimer);
        Assert.True(m.Game.timerEnabled);
    }

    [Fact]
    public void Rolls_and_finish_are_texts_holding_integers()
    {
        // A negative fraction shows that the timer keeps its sign and decimals, and that it stays
        // a number while Rolls and Finish become texts.
        var snapshot = new MatchSnapshot(1, 0, 1, -0.25f, [
            new SeatSnapshot(new AllPawnsData([new PawnData(0, 56, true, true)]), 6, 0),
            new SeatSnapshot(new AllPawnsData([new PawnData(4, 12, false, false)]), 1, -1),
        ]);
        var text = SnapshotCodec.Write(snapshot);

        Assert.Contains("\"Rolls\":\"6\",\"Finish\":\"0\"", text);
        Assert.Contains("{\"currentTimer\":-0.25}", text);
        Assert.True(SnapshotCodec.TryRead(text, out var read, out _));
        // Compares the single pawn of each seat by value, because the lists inside the two
        // snapshots are different objects.
        Assert.Equal(snapshot.Players.Select(p => (p.Rolls, p.Finish, p.PawnData.pawnDatas.Single())), read!.Players.Select(p => (p.Rolls, p.Finish, p.PawnData.pawnDatas.Single())));
        Assert.Equal(-0.25f, read.CurrentTimer);
    }

    /// <summary>
    /// The rows run from unreadable text through missing entries to wrong values: a turn of 9 with
    /// no seats, a timer given as text, Rolls as a bare number, and index 80, which is past the end
    /// of the route at 56. The last row lists three seats for a match of two.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"GameData\":[]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15}]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":9},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[]}]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":\"x\"},{\"Players\":[]}]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[{\"PawnData\":{\"pawnDatas\":[]},\"Rolls\":7,\"Finish\":\"-1\"}]}]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[{\"PawnData\":{\"pawnDatas\":[{\"id\":0,\"indexOfPath\":80,\"isAlive\":true,\"reachedHome\":false}]},\"Rolls\":\"2\",\"Finish\":\"-1\"}]}]}")]
    [InlineData("{\"GameData\":[{\"CurrentTurnId\":0},{\"lastMatchFirstTurn\":0},{\"currentFinishingRank\":0},{\"currentTimer\":15},{\"Players\":[{\"PawnData\":{\"pawnDatas\":[]},\"Rolls\":\"1\",\"Finish\":\"-1\"},{\"PawnData\":{\"pawnDatas\":[]},\"Rolls\":\"1\",\"Finish\":\"-1\"},{\"PawnData\":{\"pawnDatas\":[]},\"Rolls\":\"1\",\"Finish\":\"-1\"}]}]}")]
    public void A_snapshot_that_is_not_complete_is_refused_and_changes_nothing(string text)
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate, localSeat: 0);
        m.Draw("0:12 4:30");
        // The written snapshot serves as the record of the state, so equal text afterwards shows
        // that pawns, turn, ranks and timer were left alone.
        var before = m.Game.GetGameState();

        Assert.False(m.Game.ParseGameState(text));
        Assert.Equal(before, m.Game.GetGameState());
    }

    /// <summary>
    /// Fills in roll 1 and no rank, so that rows built with it are at fault only in their pawns or
    /// header values.
    /// </summary>
    private static SeatSnapshot Seat(int seat, params PawnData[] pawns) => new(new AllPawnsData([.. pawns]), 1, -1);

    private static PawnData InBase(int id) => new(id, 0, false, false);

    /// <summary>
    /// These can all be written as text, so the refusal has to come from checking the values
    /// against each other. For example, reachedHome and HOME_POSITION must go together: index 30
    /// marked home is refused, and so is the last index without the mark.
    /// </summary>
    public static TheoryData<string, MatchSnapshot> SnapshotsTheBoardCannotHold => new()
    {
        { "alive at the end of the route without being home", new(0, 0, 0, 15, [Seat(0, new PawnData(0, BoardData.HOME_POSITION, true, false))]) },
        { "home short of the end", new(0, 0, 0, 15, [Seat(0, new PawnData(0, 30, true, true))]) },
        { "one pawn in two slots", new(0, 0, 0, 15, [Seat(0, new PawnData(0, 5, true, false), new PawnData(0, 9, true, false))]) },
        { "a pawn of another seat", new(0, 0, 0, 15, [Seat(0, InBase(0)), Seat(1, InBase(0))]) },
        { "a first turn out of range", new(0, 2, 0, 15, [Seat(0, InBase(0))]) },
        { "a turn below zero", new(-1, 0, 0, 15, [Seat(0, InBase(0))]) },
        { "a rank beyond the seats", new(0, 0, 0, 15, [new SeatSnapshot(new AllPawnsData([InBase(0)]), 1, 2)]) },
        { "a next rank beyond the seats", new(0, 0, 3, 15, [Seat(0, InBase(0))]) },
    };

    [Theory]
    [MemberData(nameof(SnapshotsTheBoardCannotHold))]
    public void A_snapshot_the_board_cannot_hold_is_refused_before_anything_changes(string what, MatchSnapshot snapshot)
    {
        using var m = new MatchFixture(mode: PlayModes.OnlinePrivate, localSeat: 0);
        m.Draw("0:12 4:30");
        // No row holds turn 1, so a turn taken over before the refusal would show in the last
        // assertion.
        m.TurnOf(1);
        var before = m.Game.GetGameState();

        Assert.False(m.Game.ParseGameState(SnapshotCodec.Write(snapshot)), what);
        Assert.Equal(before, m.Game.GetGameState());
        Assert.Equal(1, m.Game.currentTurnId);
    }

    [Fact]
    public void Fewer_pawn_entries_update_only_the_pawns_listed()
    {
        using var m = new MatchFixture();
        m.Draw("0:12 1:14");
        // Takes the bare array of seats, without the GameData header. Only pawn 0 is listed, so
        // pawn 1 must stay on 14.
        Assert.True(m.Game.ParsePlayerData("[{\"PawnData\":{\"pawnDatas\":[{\"id\":0,\"indexOfPath\":30,\"isAlive\":true,\"reachedHome\":false}]},\"Rolls\":\"4\",\"Finish\":\"-1\"}]"));
        Assert.Equal((30, 14), (m.Pawn(0).indexOfPath, m.Pawn(1).indexOfPath));
        // The roll is applied as well: the text "4" becomes the face shown on seat 0's die.
        Assert.Equal(4, m.Game.players[0].profileController!.diceAnimationController.Face);
    }
}
