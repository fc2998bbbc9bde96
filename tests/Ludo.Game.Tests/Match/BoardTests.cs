/*
 * Checks the geometry of the standard board: tile numbers, cells, routes, safe squares and base
 * and home points. Some tests read BoardData and RouteTable directly; others build the game scene
 * inside an engine context and compare its tiles and lookups with that data. Throughout, 72 tiles
 * split into a shared track of 52 and four home columns of 5.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

public class BoardTests
{
    private static readonly BoardData Board = BoardData.Standard;

    /// <summary>
    /// The id is 18 for each earlier arm plus the child index: arm 4, child 5 gives 54 + 5 = 59. In
    /// the cases for arms 2 and 3 the sorting order runs backwards, 17 minus the child, so arm 3,
    /// child 4 gives 13; arms 1 and 4 use the child index itself.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(2, 17, 35, 0)]
    [InlineData(4, 5, 59, 5)]
    [InlineData(2, 0, 18, 17)]
    [InlineData(3, 4, 40, 13)]
    [InlineData(4, 17, 71, 17)]
    public void Tile_numbering_follows_arm_group_and_position(int arm, int child, int id, int sortingOrder) =>
        Assert.Equal((id, sortingOrder), Tile.Numbering(arm, child));

    [Fact]
    public void Built_board_numbers_its_tiles_from_the_scene_and_places_each_on_its_own_cell()
    {
        // The context is entered before the scene is built and stays entered until the test ends.
        var context = new EngineContext("board");
        using var _ = context.Enter();
        var game = GameManager.Build(new Node("GameScene"));

        // Equality with 0 to 71 after sorting rules out both gaps and repeated ids.
        Assert.Equal(Enumerable.Range(0, 72), game.tiles.Select(t => t.id).Order());
        Assert.All(game.tiles, t => Assert.Equal($"ludotile_{t.id}", t.Name));
        Assert.Equal(72, game.tiles.Select(t => Board.TileCell(t.id)).Distinct().Count());
        // TileCell and TileId must undo each other for each tile.
        Assert.All(game.tiles, t => Assert.Equal(t.id, BoardData.TileId(Board.TileCell(t.id))));
        Assert.All(game.tiles, t => Assert.Equal(Board.TilePosition(t.id), t.AnchoredPosition));
        // Draw order grows down the screen within each arm.
        foreach (var arm in game.tiles.GroupBy(t => t.id / 18))
            Assert.All(arm, a => Assert.All(arm.Where(b => Board.TileCell(b.id).Row > Board.TileCell(a.id).Row), b => Assert.True(b.sortingOrder > a.sortingOrder)));
    }

    [Fact]
    public void Routes_share_a_52_square_track_each_entering_a_quarter_further_and_end_in_own_home_columns()
    {
        var routes = Board.Routes;
        Assert.All(routes, r => Assert.Equal(56, r.Count));
        // A route leaves the track for its home column after 51 squares, so corner 0 never visits
        // one of the 52. Corner 3 supplies it: its index 12 is track square 13 * 3 + 12 = 51.
        var track = routes[0].Take(51).Append(routes[3][12]).ToList();
        Assert.Equal(52, track.Distinct().Count());
        // Each corner enters 13 squares after the one before, wrapping at 52: corner 3 at step 13
        // is on (39 + 13) % 52 = 0, the entry square of corner 0.
        for (var corner = 1; corner < 4; corner++)
            for (var i = 0; i < 51; i++)
                Assert.Equal(track[(13 * corner + i) % 52], routes[corner][i]);

        // Indexes 51 to 55 are the home column, five squares for each corner. The 20 must be
        // distinct and off the track, which with 52 makes up the 72 tiles.
        var columns = routes.Select(r => r.Skip(51).ToList()).ToList();
        Assert.Equal(20, columns.SelectMany(c => c).Distinct().Count());
        Assert.Empty(columns.SelectMany(c => c).Intersect(track));
        Assert.Equal(72, track.Concat(columns.SelectMany(c => c)).Count());

        // Each step moves to a neighbouring square (the track cuts the corners of the centre diagonally).
        foreach (var route in routes)
            for (var i = 1; i < 56; i++)
            {
                var (a, b) = (Board.TileCell(route[i - 1]), Board.TileCell(route[i]));
                Assert.True(Math.Abs(a.Column - b.Column) <= 1 && Math.Abs(a.Row - b.Row) <= 1, $"{route[i - 1]} -> {route[i]}");
            }
        // Corner 0 starts next to its bottom-left base and its column leads up into the centre.
        Assert.Equal(new BoardCell(6, 13), Board.TileCell(routes[0][0]));
        // Index 55 is the last square with a tile; home itself is one step further and has none.
        Assert.Equal(new BoardCell(7, 9), Board.TileCell(routes[0][55]));
    }

    [Fact]
    public void Safe_tiles_are_the_four_entry_squares_and_the_four_star_squares()
    {
        // On each route index 0 is the entry square and index 8 the star.
        var expected = Enumerable.Range(0, 4).SelectMany(c => new[] { Board.Routes[c][0], Board.Routes[c][8] });
        Assert.Equal(expected.Order(), Board.SafeTiles.Order());
        Assert.Equal(8, Board.SafeTiles.Distinct().Count());
        Assert.All(Board.SafeTiles, t => Assert.True(RouteTable.Standard.IsSafe(t)));
    }

    [Fact]
    public void Route_text_parses_and_refuses_empty_pieces()
    {
        Assert.Equal(Board.Routes[2], RouteTable.ParseRoute(Board.PlayerMoves[2]));
        // A double space or a trailing space leaves an empty piece between separators, which is
        // refused rather than skipped.
        Assert.Throws<FormatException>(() => RouteTable.ParseRoute("1  2"));
        Assert.Throws<FormatException>(() => RouteTable.ParseRoute("1 2 "));
        // The first route is longer than the other three, and the constructor refuses the set.
        Assert.Throws<ArgumentException>(() => new RouteTable([[1, 2], [1], [1], [1]], []));
    }

    [Fact]
    public void Lookups_outside_the_board_fall_back_as_the_board_always_has()
    {
        var context = new EngineContext("board");
        using var _ = context.Enter();
        var game = GameManager.Build(new Node("GameScene"));

        // An unknown team gets Yellow's route, an unknown tile null and an unknown base or home
        // the zero vector; none of these lookups throws.
        Assert.Same(game.GetAllMoves(Team.Yellow), game.GetAllMoves((Team)7));
        Assert.Null(game.GetTile(72));
        Assert.Null(game.GetTile(-1));
        Assert.Equal(System.Numerics.Vector2.Zero, game.GetHomeBasePoint((Team)5));
        Assert.Equal(System.Numerics.Vector2.Zero, game.GetPositionForBase(4, 0));
        Assert.Equal(Board.HomePositions(2, 1)[0], game.GetHomeBasePoint(Team.Green));
        for (var corner = 0; corner < 4; corner++)
        {
            Assert.Equal(4, Board.BasePositions(corner).Distinct().Count());
            // Pawns sharing a home get a layout for their number, so n pawns need n different
            // points.
            for (var n = 1; n <= 4; n++) Assert.Equal(n, Board.HomePositions(corner, n).Distinct().Count());
        }
    }
}
