using SkiaSharp;
using Zorvik.Art;

namespace Ludo.Game.Tests.Art;

/// <summary>Writes the art to /tmp/art so it can be looked at; run with --filter ContactSheet.</summary>
public class ContactSheetTests
{
    [Fact]
    public void Board_sheet_is_written()
    {
        var size = 800;
        var board = BoardArt.Board(ArtPalette.CornerColors(0), size);
        var center = BoardArt.CenterPiece(ArtPalette.SeatColors, 160);
        using var bitmap = new SKBitmap(size, size);
        using (var canvas = new SkiaTestCanvas(size, size))
        {
            board.Paint(canvas);
            var g = new BoardGeometry(size);
            var (x, y, side) = g.CenterPieceRect;
            canvas.DrawSprite(center, x, y, side, side);
            Assert.True(File.Exists(ContactSheet.Save("board", canvas.Bitmap)));
        }
    }
}
