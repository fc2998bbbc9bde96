/*
 * Checks which colour and which board corner each seat gets. The first two tests call the pure
 * SeatColors functions; the other two build a GameManager inside an entered EngineContext, seat
 * the players, and read back corners, colours and the turn of the board centre.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class SeatColorTests
{
    /// <summary>
    /// Two players sit opposite each other, on colours 0 and 2; three or four take the colours in
    /// seat order.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 0, 2 })]
    [InlineData(3, new[] { 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3 })]
    public void Online_seat_colours(int players, int[] colors) =>
        Assert.Equal(colors, Enumerable.Range(0, players).Select(s => SeatColors.Online(s, players)));

    /// <summary>
    /// Seat 0 holds the picked colour, so bots start at seat 1. With four players and colour 2
    /// picked they get 3, 0 and 1, wrapping after 3; with two players the bot sits two colours on.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 2 })]
    [InlineData(2, 1, new[] { 3 })]
    [InlineData(2, 2, new[] { 0 })]
    [InlineData(2, 3, new[] { 1 })]
    [InlineData(3, 0, new[] { 1, 2 })]
    [InlineData(3, 3, new[] { 0, 1 })]
    [InlineData(4, 2, new[] { 3, 0, 1 })]
    [InlineData(4, 1, new[] { 2, 3, 0 })]
    public void Offline_bot_colours_follow_the_picked_colour(int players, int picked, int[] bots) =>
        Assert.Equal(bots, Enumerable.Range(1, players - 1).Select(s => SeatColors.OfflineBot(s, picked, players)));

    /// <summary>
    /// Corner c shows colour (home + c) % 4, and the centre turns -90 degrees for each step of
    /// home.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3 }, 0f)]
    [InlineData(1, new[] { 1, 2, 3, 0 }, -90f)]
    [InlineData(2, new[] { 2, 3, 0, 1 }, -180f)]
    [InlineData(3, new[] { 3, 0, 1, 2 }, -270f)]
    public void Localising_colours_recolours_every_corner_and_turns_the_centre(int home, int[] cornerColors, float rotation)
    {
        var context = new EngineContext("colors");
        using var _ = context.Enter();
        var game = GameManager.Build(new Node("GameScene"));
        game.SeatBots(4);
        game.BeginMatch();

        game.LocalizeColor(home);

        Assert.Equal(cornerColors, game.regionColors);
        Assert.Equal(rotation, game.boardCenter!.LocalRotation);
        foreach (var p in game.players)
            Assert.All(p.pawns, pawn => Assert.Equal(game.SeatColor(cornerColors[(int)p.team]), pawn.teamColor));
    }

    /// <summary>
    /// A seat's corner is its colour minus the local seat's colour, modulo 4. With three players
    /// and local seat 1, seat 0 gives 0 - 1, which wraps to corner 3.
    /// </summary>
    [Theory]
    [InlineData(2, 0, new[] { 0, 2 })]
    [InlineData(2, 1, new[] { 2, 0 })]
    [InlineData(3, 0, new[] { 0, 1, 2 })]
    [InlineData(3, 1, new[] { 3, 0, 1 })]
    [InlineData(3, 2, new[] { 2, 3, 0 })]
    [InlineData(4, 2, new[] { 2, 3, 0, 1 })]
    public void Local_seat_sits_in_corner_0_and_the_others_where_their_colour_is_drawn(int players, int local, int[] corners)
    {
        var context = new EngineContext("corners");
        using var _ = context.Enter();
        var game = GameManager.Build(new Node("GameScene"));
        game.SeatBots(players);
        game.SeatLocalPlayer(local, SeatColors.Online(local, players));

        Assert.Equal(corners, game.players.Take(players).Select(p => (int)p.team));
        // The local seat must use the blue controller whatever its seat number.
        Assert.Same(game.blueProfileController, game.players[local].profileController);
    }
}
