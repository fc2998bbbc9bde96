/*
 * Composes the game's art into pictures through ContactSheet, so that proportions and layering can
 * be judged by eye. The assertions only confirm that a PNG exists; a change in appearance does not
 * fail them, though art code that throws does. The board sheet paints onto a raster canvas using
 * the board's geometry, the interface and pieces sheets hand lists of sprites to the grid writer,
 * and the mock screen places sprites at fixed pixel positions. Names that include the skin keep
 * the two skins' files apart.
 */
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
        using var raster = new SkiaTestCanvas(size, size);
        var canvas = raster.Canvas;
        board.Paint(canvas);
        var (x, y, side) = g.CenterPieceRect;
        // The centre piece is a sprite of its own, so it is laid over the painted board in the
        // square that the geometry reserves for it.
        canvas.DrawSprite(center, x, y, side, side);

        // A few pawns in play, at the size the match draws them.
        var pawns = PawnArt.SeatPawns();
        var shadow = PawnArt.Shadow();
        var ring = PawnArt.Highlight();
        var pw = g.CellSize * PawnArt.WidthInCells;
        var ph = pw / PawnArt.Aspect;
        // Draws one pawn with its foot on the given point, back to front: ring, shadow, figure.
        // Another order would put the shadow or the ring over the pawn.
        void Stand(Sprite pawn, System.Numerics.Vector2 at, bool lit)
        {
            // The ring is 1.5 pawn widths wide and half as high as that; subtracting half of each
            // size centres it on the foot.
            if (lit) canvas.DrawSprite(ring, at.X - pw * 0.75f, at.Y - pw * 0.375f, pw * 1.5f, pw * 0.75f);
            canvas.DrawSprite(shadow, at.X - pw / 2, at.Y - pw / 4, pw, pw / 2);
            // Raising the picture by FootY of its height brings the foot, rather than the
            // picture's bottom edge, onto the point.
            canvas.DrawSprite(pawn, at.X - pw / 2, at.Y - ph * PawnArt.FootY, pw, ph);
        }
        // Three slots of each base are filled and one stays empty, so the bare slot can be seen as
        // well; only corner 0's pawns are lit.
        for (var k = 0; k < 4; k++)
            foreach (var slot in BoardLayout.BaseSlots(k).Take(3))
                Stand(pawns[k], g.ToPixels(slot), k == 0);
        Stand(pawns[0], g.CellCenter(BoardLayout.RouteCell(0, 3)), true);
        Stand(pawns[1], g.CellCenter(BoardLayout.RouteCell(1, 20)), false);
        // A route has 56 cells and ends with the five of the home column, so index 52 shows a pawn
        // on its own colour.
        Stand(pawns[2], g.CellCenter(BoardLayout.RouteCell(2, 52)), false);
        foreach (var spot in BoardLayout.HomeSpots(3, 2)) Stand(pawns[3], g.ToPixels(spot), false);
        foreach (var spot in BoardLayout.HomeSpots(0, 1)) Stand(pawns[0], g.ToPixels(spot), false);
        Assert.True(File.Exists(ContactSheet.Save("board", raster.Bitmap)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Interface_sheet_is_written_for_each_skin(int skin)
    {
        var catalogue = UiSprites.Build(UiSkinPalette.Skins[skin]);
        Assert.True(File.Exists(ContactSheet.Write($"ui_{UiSkinPalette.Skins[skin].Name}", catalogue.All, columns: 10)));
        Assert.True(File.Exists(ContactSheet.WriteStretched($"ui_{UiSkinPalette.Skins[skin].Name}_stretched", catalogue.All)));
        // In 40-pixel cells a sprite gets at most 32 pixels, which shows whether the icons stay
        // readable when small.
        Assert.True(File.Exists(ContactSheet.Write($"ui_{UiSkinPalette.Skins[skin].Name}_small", catalogue.All, cell: 40, columns: 12)));
    }

    // Sprites put together the way the screens use them, to judge them side by side.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Mock_screen_is_written_for_each_skin(int skin)
    {
        var palette = UiSkinPalette.Skins[skin];
        var ui = UiSprites.Build(palette);
        var match = new MatchArt(2);
        using var bitmap = new SKBitmap(1200, 700);
        using var c = new SKCanvas(bitmap);
        // Palette channels run from 0 to 1 and Skia wants bytes, hence the factor of 255.
        var backdrop = new SKColor((byte)(palette.Backdrop.R * 255), (byte)(palette.Backdrop.G * 255), (byte)(palette.Backdrop.B * 255));
        c.Clear(backdrop);
        var text = new SKColor((byte)(palette.Text.R * 255), (byte)(palette.Text.G * 255), (byte)(palette.Text.B * 255));

        // A dialog.
        ContactSheet.Draw(c, ui.Get("panel"), 30, 30, 420, 300);
        // Starts 20 pixels above the panel and is drawn after it, so the header overlaps the
        // panel's top edge.
        ContactSheet.Draw(c, ui.Get("panel_header"), 60, 10, 360, 64);
        ContactSheet.Text(c, "SETTINGS", 240, 40, 26, SKColors.White);
        ContactSheet.Draw(c, ui.Get("icon_music"), 70, 100, 40, 40);
        ContactSheet.Draw(c, ui.Get("slider_track"), 130, 108, 220, 26);
        ContactSheet.Draw(c, ui.Get("slider_fill"), 130, 108, 140, 26);
        // The handle's middle, at 250 + 24 = 274, sits close to the fill's right end at 130 + 140
        // = 270; move both together.
        ContactSheet.Draw(c, ui.Get("slider_handle"), 250, 97, 48, 48);
        ContactSheet.Draw(c, ui.Get("toggle_box"), 70, 160, 44, 44);
        ContactSheet.Draw(c, ui.Get("toggle_tick"), 70, 158, 44, 44);
        ContactSheet.Text(c, "Vibrate", 170, 182, 20, text);
        ContactSheet.Draw(c, ui.Get("button_positive"), 60, 240, 170, 64);
        ContactSheet.Text(c, "OK", 145, 266, 24, SKColors.White);
        ContactSheet.Draw(c, ui.Get("button_danger"), 250, 240, 170, 64);
        ContactSheet.Text(c, "CANCEL", 335, 266, 22, SKColors.White);
        ContactSheet.Draw(c, ui.Get("button_round_secondary"), 400, 12, 56, 56);
        ContactSheet.Draw(c, ui.Get("icon_close"), 412, 22, 32, 32);

        // A seat panel: avatar in its frame with the timer ring two-thirds full, the die, the arrow, an emoji and a line.
        ContactSheet.Draw(c, ui.Get("turn_glow"), 470, 360, 200, 200, 0.7f);
        ContactSheet.Draw(c, ui.Get("seat_panel"), 500, 410, 260, 110);
        using (var avatar = new SKPaint { Color = new SKColor(0xF5, 0xD0, 0xA0), IsAntialias = true }) c.DrawCircle(565, 465, 40, avatar);
        ContactSheet.Draw(c, ui.Get("avatar_frame"), 515, 415, 100, 100);
        ContactSheet.Draw(c, ui.Get("timer_ring_back"), 510, 410, 110, 110);
        // Skia measures angles clockwise from three o'clock, so -90 starts at the top, and 240 of
        // 360 degrees is the two-thirds. The stroke of 10 reaches 5 pixels beyond the 100-pixel
        // rectangle and so fills the 110-pixel ring behind it.
        using (var ring = new SKPaint { Color = new SKColor(0x6C, 0xE0, 0x5A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round })
            c.DrawArc(SKRect.Create(515, 415, 100, 100), -90, 240, false, ring);
        ContactSheet.Draw(c, match.DiceFaces[5], 650, 430, 72, 72);
        ContactSheet.Draw(c, ui.Get("arrow_indicator"), 660, 370, 52, 52);
        ContactSheet.Draw(c, match.Emoji.Sprites[0], 520, 560, 56, 56);
        ContactSheet.Draw(c, ui.Get("chat_bubble"), 590, 550, 200, 80);
        ContactSheet.Text(c, "Good game!", 690, 580, 20, new SKColor(0x40, 0x30, 0x20));

        // The result card: rays, confetti, crown and a coin line.
        ContactSheet.Draw(c, ui.Get("result_rays"), 760, 0, 420, 420, 0.8f);
        ContactSheet.Draw(c, ui.Get("result_confetti"), 760, 0, 420, 420);
        ContactSheet.Draw(c, ui.Get("panel"), 840, 180, 260, 170);
        ContactSheet.Draw(c, ui.Get("crown"), 910, 110, 120, 90);
        ContactSheet.Draw(c, match.Pawns[2], 950, 220, 40, 52);
        ContactSheet.Text(c, "CONGRATULATIONS", 970, 300, 20, text);
        ContactSheet.Draw(c, ui.Get("icon_coin"), 900, 315, 30, 30);
        ContactSheet.Text(c, "+ 300", 990, 330, 20, text);

        // The fortune wheel and the loading wheel.
        ContactSheet.Draw(c, ui.Get("fortune_wheel"), 830, 430, 250, 250);
        // The pointer's middle, 937 + 18 = 955, matches the wheel's, 830 + 125 = 955, and it
        // starts 20 pixels above the wheel to overlap the rim.
        ContactSheet.Draw(c, ui.Get("wheel_pointer"), 937, 410, 36, 48);
        ContactSheet.Draw(c, ui.Get("loading_wheel"), 80, 420, 96, 96);
        ContactSheet.Draw(c, ui.Get("toast"), 40, 560, 360, 60);
        ContactSheet.Text(c, "You timed out.", 220, 588, 20, SKColors.White);
        // Steps of 42 pixels leave a gap of 4 between icons 38 wide.
        for (var i = 0; i < 6; i++) ContactSheet.Draw(c, ui.Get(UiSpriteNames.Icon(IconArt.ItemNames[i])), 220 + i * 42, 440, 38, 38);

        Assert.True(File.Exists(ContactSheet.Save($"mock_{palette.Name}", bitmap)));
    }

    [Fact]
    public void Pieces_sheet_is_written()
    {
        // Gathered into one array so that both sheets show the same sprites in the same order, and
        // a piece can be compared at full and at small size.
        Sprite[] sprites = [.. PawnArt.SeatPawns(), PawnArt.Tintable(), PawnArt.Shadow(), PawnArt.Highlight(), .. DiceArt.Faces(), .. DiceArt.RollFrames(), .. EmojiArt.All()];
        Assert.True(File.Exists(ContactSheet.Write("pieces", sprites)));
        Assert.True(File.Exists(ContactSheet.Write("pieces_small", sprites, cell: 48)));
    }
}
