using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Ludo;

namespace Zorvik.Art;

/// <summary>
/// Paints the board: frame, four coloured bases with their pawn slots, the 72 squares of the cross with coloured start
/// squares, home columns, star and entry marks. The centre is left for <see cref="CenterPiece"/>, which is a sprite of
/// its own so that it can be turned.
/// </summary>
public static class BoardArt
{
    public const int DefaultSize = 1024;

    /// <summary>The board with <paramref name="cornerColors"/> (by corner 0..3) in its bases, start squares and home columns.</summary>
    public static Sprite Board(IReadOnlyList<Color> cornerColors, int size = DefaultSize)
    {
        if (cornerColors.Count != 4) throw new ArgumentException("A board has four corner colours.", nameof(cornerColors));
        var colors = cornerColors.ToArray();
        return new Sprite("board", size, size, canvas => PaintBoard(canvas, new BoardGeometry(size), colors));
    }

    /// <summary>
    /// The centre piece: four triangles, corner k's facing corner k's home column, in <paramref name="cornerColors"/>.
    /// Painted with the seat colours in seat order and turned by <see cref="BoardGeometry.CenterPieceRotation"/>, it
    /// shows the local player's colour next to corner 0.
    /// </summary>
    public static Sprite CenterPiece(IReadOnlyList<Color> cornerColors, int size = 3 * DefaultSize / 15)
    {
        if (cornerColors.Count != 4) throw new ArgumentException("The centre has four colours.", nameof(cornerColors));
        var colors = cornerColors.ToArray();
        return new Sprite("board_center", size, size, canvas => PaintCenter(canvas, size, colors));
    }

    /// <summary>A white rounded square the size of one cell; the renderer lays it over a tile and pulses it as a pawn steps on.</summary>
    public static Sprite TileFlash(int size = 64) => new("tile_flash", size, size, canvas =>
    {
        var r = size * 0.18f;
        canvas.FillRoundedRect(size * 0.06f, size * 0.06f, size * 0.88f, size * 0.88f, r, Color.White.Fade(0.55f));
        canvas.StrokeRoundedRect(size * 0.08f, size * 0.08f, size * 0.84f, size * 0.84f, r, size * 0.06f, Color.White);
    });

    private static void PaintBoard(ICanvas canvas, BoardGeometry g, Color[] colors)
    {
        var s = g.Size;
        // Frame: a wooden rim with a light bevel, then the board's face.
        canvas.FillRoundedRect(0, 0, s, s, g.Frame * 1.2f, ArtPalette.FrameDark);
        canvas.FillRoundedRectGradient(g.Frame * 0.18f, g.Frame * 0.18f, s - g.Frame * 0.36f, s - g.Frame * 0.36f, g.Frame, ArtPalette.FrameLight.Lighten(0.12f), ArtPalette.FrameLight.Darken(0.18f));
        canvas.FillRect(g.Frame * 0.85f, g.Frame * 0.85f, s - g.Frame * 1.7f, s - g.Frame * 1.7f, ArtPalette.FrameDark.Darken(0.2f));
        canvas.FillRect(g.Frame, g.Frame, s - 2 * g.Frame, s - 2 * g.Frame, ArtPalette.BoardFace);

        for (var k = 0; k < 4; k++) PaintBase(canvas, g, k, colors[k]);
        PaintSquares(canvas, g, colors);

        // A soft shade under where the centre piece sits.
        var (cx, cy, side) = g.CenterPieceRect;
        canvas.FillRect(cx - 1, cy - 1, side + 2, side + 2, ArtPalette.SquareEdge);
    }

    private static void PaintBase(ICanvas canvas, BoardGeometry g, int corner, Color color)
    {
        var cs = g.CellSize;
        var o = g.CellOrigin(BoardLayout.BaseOrigin(corner));
        var side = 6 * cs;
        canvas.FillRect(o.X, o.Y, side, side, color.Darken(0.15f));
        canvas.FillRoundedRectGradient(o.X + cs * 0.12f, o.Y + cs * 0.12f, side - cs * 0.24f, side - cs * 0.24f, cs * 0.5f, color.Lighten(0.12f), color.Darken(0.05f));

        // The yard where the four pawns wait.
        var yard = 4.3f * cs;
        var c = g.ToPixels(BoardLayout.BaseCenter(corner));
        canvas.FillRoundedRect(c.X - yard / 2 + cs * 0.06f, c.Y - yard / 2 + cs * 0.12f, yard, yard, cs * 0.6f, color.Darken(0.35f).Fade(0.5f));
        canvas.FillRoundedRectGradient(c.X - yard / 2, c.Y - yard / 2, yard, yard, cs * 0.6f, ArtPalette.Square, ArtPalette.BoardFace);

        foreach (var slot in BoardLayout.BaseSlots(corner))
        {
            var p = g.ToPixels(slot);
            var r = cs * 0.62f;
            canvas.FillCircle(p.X, p.Y + cs * 0.05f, r, color.Darken(0.4f).Fade(0.35f));
            canvas.FillCircleGradient(p.X, p.Y, r, color.Lighten(0.2f), color.Darken(0.1f));
            canvas.FillCircleGradient(p.X, p.Y, r * 0.7f, ArtPalette.BoardFace.Darken(0.08f), ArtPalette.Square);
            canvas.StrokeCircle(p.X, p.Y, r, cs * 0.05f, color.Darken(0.3f));
        }
    }

    private static void PaintSquares(ICanvas canvas, BoardGeometry g, Color[] colors)
    {
        var cs = g.CellSize;
        var fills = new Dictionary<BoardCell, Color>();
        for (var k = 0; k < 4; k++)
        {
            fills[BoardLayout.StartCell(k)] = colors[k];
            foreach (var cell in BoardLayout.HomeColumn(k)) fills[cell] = colors[k];
        }

        for (var id = 0; id < BoardData.TILE_COUNT; id++)
        {
            var cell = BoardData.Standard.TileCell(id);
            var o = g.CellOrigin(cell);
            canvas.FillRect(o.X, o.Y, cs, cs, ArtPalette.SquareEdge);
            var inset = cs * 0.045f;
            if (fills.TryGetValue(cell, out var fill))
                canvas.FillRoundedRectGradient(o.X + inset, o.Y + inset, cs - 2 * inset, cs - 2 * inset, cs * 0.12f, fill.Lighten(0.15f), fill.Darken(0.08f));
            else
                canvas.FillRoundedRectGradient(o.X + inset, o.Y + inset, cs - 2 * inset, cs - 2 * inset, cs * 0.12f, ArtPalette.Square, ArtPalette.Square.Darken(0.05f));
        }

        for (var k = 0; k < 4; k++)
        {
            // Stars on the safe squares half way along each arm.
            var star = g.CellCenter(BoardLayout.StarCell(k));
            canvas.FillPolygon(Shapes.Star(star.X, star.Y + cs * 0.03f, cs * 0.36f, cs * 0.15f), ArtPalette.Ink.Fade(0.18f));
            canvas.FillPolygon(Shapes.Star(star.X, star.Y, cs * 0.36f, cs * 0.15f), colors[(k + 1) % 4].Mix(ArtPalette.SquareEdge, 0.35f));

            // Start squares: a white arrow in the walking direction.
            var p = g.CellCenter(BoardLayout.StartCell(k));
            var next = g.CellCenter(BoardLayout.RouteCell(k, 1));
            var angle = MathF.Atan2(next.Y - p.Y, next.X - p.X) * 180f / MathF.PI;
            var arrow = Shapes.Rotate(Shapes.Arrow(p.X, p.Y, cs * 0.62f, cs * 0.46f), p.X, p.Y, angle);
            canvas.FillPolygon(Shapes.Offset(arrow, 0, cs * 0.03f), colors[k].Darken(0.5f).Fade(0.45f));
            canvas.FillPolygon(arrow, Color.White);
            PaintEntryArrow(canvas, g, k, colors[k]);
        }
    }

    // On the square where a corner turns into its home column: an arrow in its colour pointing inwards.
    private static void PaintEntryArrow(ICanvas canvas, BoardGeometry g, int corner, Color color)
    {
        var cs = g.CellSize;
        var p = g.CellCenter(BoardLayout.HomeEntryCell(corner));
        var inward = g.CellCenter(BoardLayout.HomeColumn(corner)[0]) - p;
        var angle = MathF.Atan2(inward.Y, inward.X) * 180f / MathF.PI;
        var arrow = Shapes.Rotate(Shapes.Arrow(p.X, p.Y, cs * 0.62f, cs * 0.46f), p.X, p.Y, angle);
        canvas.FillPolygon(Shapes.Offset(arrow, 0, cs * 0.03f), color.Darken(0.5f).Fade(0.3f));
        canvas.FillPolygon(arrow, color);
    }

    private static void PaintCenter(ICanvas canvas, float size, Color[] colors)
    {
        var c = new Vector2(size / 2, size / 2);
        Vector2 tl = new(0, 0), tr = new(size, 0), br = new(size, size), bl = new(0, size);
        // Corner 0's triangle lies on the bottom edge (its home column comes up from below), then clockwise.
        Vector2[][] triangles = [[bl, br, c], [tl, bl, c], [tr, tl, c], [br, tr, c]];
        for (var k = 0; k < 4; k++)
        {
            var t = triangles[k];
            canvas.FillPolygon(t, colors[k].Darken(0.08f));
            // A lighter inner triangle gives each wedge a bevel.
            var inner = new Vector2[3];
            for (var i = 0; i < 3; i++) inner[i] = Vector2.Lerp(t[i], (t[0] + t[1] + t[2]) / 3, 0.18f);
            canvas.FillPolygon(inner, colors[k].Lighten(0.12f));
        }
        var line = size * 0.012f;
        canvas.DrawLine(tl, br, line, Color.White.Fade(0.7f));
        canvas.DrawLine(tr, bl, line, Color.White.Fade(0.7f));
        canvas.FillCircleGradient(c.X, c.Y, size * 0.13f, Color.White, ArtPalette.BoardFace.Darken(0.1f));
        canvas.FillPolygon(Shapes.Star(c.X, c.Y, size * 0.1f, size * 0.045f), ArtPalette.Yellow.Darken(0.05f));
        canvas.StrokeRoundedRect(line / 2, line / 2, size - line, size - line, 0, line * 1.5f, ArtPalette.SquareEdge.Darken(0.2f));
    }
}
