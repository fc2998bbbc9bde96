/*
 * Renders the board art to bitmaps and samples single pixels to prove that the seat colours turn
 * with the local player's seat. One test reads the finished board, painted with colours already
 * shifted for that seat; the other paints the centre piece in fixed seat order and rotates the
 * canvas. Both expect corner k to show the colour of seat k + home and compare through AssertNear.
 */
using Ludo.Engine.Core;
using SkiaSharp;
using Zorvik.Art;

namespace Ludo.Game.Tests.Art;

public class BoardColourTests
{
    private const int Size = 600;

    /// <summary>
    /// Measures the straight-line RGB distance on a 0 to 255 scale, where black to white is about
    /// 442. The limit of 70 leaves room for shading and smoothed edges.
    /// </summary>
    private static void AssertNear(Color expected, SKColor actual, string where)
    {
        var e = new[] { expected.R * 255, expected.G * 255, expected.B * 255 };
        var a = new float[] { actual.Red, actual.Green, actual.Blue };
        var distance = MathF.Sqrt(e.Zip(a, (p, q) => (p - q) * (p - q)).Sum());
        Assert.True(distance < 70, $"{where}: expected about {expected}, found {actual}.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_corner_shows_its_localized_colour_in_base_start_square_and_home_column(int home)
    {
        var g = new BoardGeometry(Size);
        using var board = SkiaTestCanvas.Render(BoardArt.Board(ArtPalette.CornerColors(home), Size));
        for (var corner = 0; corner < 4; corner++)
        {
            var expected = ArtPalette.Seat(corner + home);
            // A point inside the base's coloured border, clear of the yard.
            var o = g.CellOrigin(BoardLayout.BaseOrigin(corner));
            AssertNear(expected, board.GetPixel((int)(o.X + g.CellSize * 0.4f), (int)(o.Y + g.CellSize * 3)), $"base of corner {corner}");
            // Index 2 is the middle of the five home column cells, well away from both ends.
            var column = g.CellCenter(BoardLayout.HomeColumn(corner)[2]);
            AssertNear(expected, board.GetPixel((int)column.X, (int)column.Y), $"home column of corner {corner}");
            var start = g.CellOrigin(BoardLayout.StartCell(corner));
            AssertNear(expected, board.GetPixel((int)(start.X + g.CellSize * 0.2f), (int)(start.Y + g.CellSize * 0.2f)), $"start square of corner {corner}");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Turned_centre_piece_shows_the_local_colour_next_to_corner_0(int home)
    {
        const int side = 150;
        var piece = BoardArt.CenterPiece(ArtPalette.SeatColors, side);
        using var raster = new SkiaTestCanvas(side, side);
        var canvas = raster.Canvas;
        // Moving the middle to the origin, rotating and moving back turns the piece about its own
        // centre; without the two shifts it would swing around the top left corner.
        canvas.Translate(side / 2f, side / 2f);
        canvas.Rotate(BoardGeometry.CenterPieceRotation(home));
        canvas.Translate(-side / 2f, -side / 2f);
        piece.Paint(canvas);

        // Corner 0's home column comes up from below; corner 1's from the left, and so on clockwise.
        (int X, int Y)[] sides = [(side / 2, side - 12), (12, side / 2), (side / 2, 12), (side - 12, side / 2)];
        for (var corner = 0; corner < 4; corner++)
            AssertNear(ArtPalette.Seat(corner + home), raster.Bitmap.GetPixel(sides[corner].X, sides[corner].Y), $"centre triangle of corner {corner}");
    }
}
