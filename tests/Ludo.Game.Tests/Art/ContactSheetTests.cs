using Ludo.Engine.Graphics;
using SkiaSharp;
using Zorvik.Art;
using ZorvikUiFramework;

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
        var g = new BoardGeometry(size);
        using var canvas = new SkiaTestCanvas(size, size);
        board.Paint(canvas);
        var (x, y, side) = g.CenterPieceRect;
        canvas.DrawSprite(center, x, y, side, side);

        // A few pawns in play, at the size the match draws them.
        var pawns = PawnArt.SeatPawns();
        var shadow = PawnArt.Shadow();
        var ring = PawnArt.Highlight();
        var pw = g.CellSize * PawnArt.WidthInCells;
        var ph = pw / PawnArt.Aspect;
        void Stand(Sprite pawn, System.Numerics.Vector2 at, bool lit)
        {
            if (lit) canvas.DrawSprite(ring, at.X - pw * 0.75f, at.Y - pw * 0.375f, pw * 1.5f, pw * 0.75f);
            canvas.DrawSprite(shadow, at.X - pw / 2, at.Y - pw / 4, pw, pw / 2);
            canvas.DrawSprite(pawn, at.X - pw / 2, at.Y - ph * PawnArt.FootY, pw, ph);
        }
        for (var k = 0; k < 4; k++)
            foreach (var slot in BoardLayout.BaseSlots(k).Take(3))
                Stand(pawns[k], g.ToPixels(slot), k == 0);
        Stand(pawns[0], g.CellCenter(BoardLayout.RouteCell(0, 3)), true);
        Stand(pawns[1], g.CellCenter(BoardLayout.RouteCell(1, 20)), false);
        Stand(pawns[2], g.CellCenter(BoardLayout.RouteCell(2, 52)), false);
        foreach (var spot in BoardLayout.HomeSpots(3, 2)) Stand(pawns[3], g.ToPixels(spot), false);
        foreach (var spot in BoardLayout.HomeSpots(0, 1)) Stand(pawns[0], g.ToPixels(spot), false);
        Assert.True(File.Exists(ContactSheet.Save("board", canvas.Bitmap)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Interface_sheet_is_written_for_each_skin(int skin)
    {
        var catalogue = UiSprites.Build(UiSkinPalette.Skins[skin]);
        Assert.True(File.Exists(ContactSheet.Write($"ui_{UiSkinPalette.Skins[skin].Name}", catalogue.All, columns: 10)));
        Assert.True(File.Exists(ContactSheet.WriteStretched($"ui_{UiSkinPalette.Skins[skin].Name}_stretched", catalogue.All)));
        Assert.True(File.Exists(ContactSheet.Write($"ui_{UiSkinPalette.Skins[skin].Name}_small", catalogue.All, cell: 40, columns: 12)));
    }

    [Fact]
    public void Pieces_sheet_is_written()
    {
        Sprite[] sprites = [.. PawnArt.SeatPawns(), PawnArt.Tintable(), PawnArt.Shadow(), PawnArt.Highlight(), .. DiceArt.Faces(), .. DiceArt.RollFrames(), .. EmojiArt.All()];
        Assert.True(File.Exists(ContactSheet.Write("pieces", sprites)));
        Assert.True(File.Exists(ContactSheet.Write("pieces_small", sprites, cell: 48)));
    }
}
