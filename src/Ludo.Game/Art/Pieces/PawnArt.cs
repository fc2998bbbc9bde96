using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>
/// A classic pawn seen from the front and a little above, plus the ground shadow and the "can be tapped" ring that
/// the game lays under it and pulses. The pawn's foot is at <see cref="FootY"/> of its height, so it stands on a
/// tile when that point is put on the tile's centre.
/// </summary>
public static class PawnArt
{
    public const int DefaultWidth = 80;

    /// <summary>Width to height of the pawn sprite.</summary>
    public const float Aspect = 100f / 130f;

    /// <summary>Where the middle of the pawn's foot lies, as a share of the sprite's height from the top.</summary>
    public const float FootY = 112f / 130f;

    /// <summary>A pawn in <paramref name="color"/>, named "pawn_{name}".</summary>
    public static Sprite Pawn(string name, Color color, int width = DefaultWidth) =>
        new($"pawn_{name}", width, Height(width), canvas => Paint(canvas, width / 100f, color));

    /// <summary>The four seat-coloured pawns in seat order.</summary>
    public static IReadOnlyList<Sprite> SeatPawns(int width = DefaultWidth) =>
    [
        Pawn("blue", ArtPalette.Blue, width), Pawn("red", ArtPalette.Red, width),
        Pawn("green", ArtPalette.Green, width), Pawn("yellow", ArtPalette.Yellow, width),
    ];

    /// <summary>A light grey pawn meant to be tinted with a seat colour.</summary>
    public static Sprite Tintable(int width = DefaultWidth) => Pawn("tintable", Color.FromHex("#F4F4F4"), width);

    /// <summary>A soft dark ellipse for under the pawn's foot.</summary>
    public static Sprite Shadow(int width = DefaultWidth) => new("pawn_shadow", width, width / 2, canvas =>
        Shapes.SoftEllipse(canvas, width / 2f, width / 4f, width * 0.46f, width * 0.2f, new Color(0, 0, 0, 0.5f), 6));

    /// <summary>
    /// A white glowing ring lying on the ground, meant to be tinted and pulsed (scale and alpha) under a pawn that can
    /// be tapped.
    /// </summary>
    public static Sprite Highlight(int width = DefaultWidth * 3 / 2) => new("pawn_highlight", width, width / 2, canvas =>
    {
        var w = width;
        canvas.Save();
        canvas.Translate(w / 2f, w / 4f);
        canvas.Scale(1f, 0.45f);
        var r = w * 0.4f;
        for (var i = 0; i < 4; i++)
            canvas.StrokeCircle(0, 0, r, w * (0.16f - i * 0.035f), Color.White.Fade(0.18f + i * 0.12f));
        canvas.StrokeCircle(0, 0, r, w * 0.035f, Color.White);
        canvas.Restore();
    });

    /// <summary>How wide a pawn stands on the board, in cells.</summary>
    public const float WidthInCells = 1.05f;

    public static int Height(int width) => (int)MathF.Round(width / Aspect);

    // Painted in a 100 x 130 design space.
    private static void Paint(ICanvas canvas, float scale, Color color)
    {
        canvas.Save();
        canvas.Scale(scale, scale);
        var dark = color.Darken(0.45f);
        var outline = color.Darken(0.6f);

        // Foot: a thick disc.
        canvas.FillEllipse(50, 113, 41, 13, outline);
        canvas.FillRect(11, 103, 78, 10, color.Darken(0.3f));
        canvas.FillEllipse(50, 113, 39, 11, color.Darken(0.3f));
        canvas.FillEllipse(50, 103, 39, 12, color.Lighten(0.1f));

        // Body: a waisted cone from the foot to the collar, lit from the left.
        Vector2[] body = [new(20, 104), new(31, 80), new(37, 60), new(63, 60), new(69, 80), new(80, 104)];
        canvas.FillPolygon(Shapes.Offset(body, 0, 0), outline);
        Vector2[] bodyInner = [new(22.5f, 103), new(33, 80), new(38.5f, 61), new(61.5f, 61), new(67, 80), new(77.5f, 103)];
        canvas.FillPolygon(bodyInner, color);
        Vector2[] shade = [new(56, 61), new(61.5f, 61), new(67, 80), new(77.5f, 103), new(62, 104), new(58, 80)];
        canvas.FillPolygon(shade, dark.Fade(0.45f));
        Vector2[] gloss = [new(36, 80), new(41, 63), new(45, 63), new(41, 82), new(34, 100), new(29, 100)];
        canvas.FillPolygon(gloss, Color.White.Fade(0.4f));
        canvas.FillEllipse(50, 104, 28, 7, color.Darken(0.12f).Fade(0.7f));

        // Collar.
        canvas.FillEllipse(50, 60, 21, 7.5f, outline);
        canvas.FillEllipse(50, 59, 19, 6, color.Lighten(0.15f));

        // Head: a glossy ball.
        canvas.FillCircle(50, 34, 25, outline);
        canvas.FillCircleGradient(50, 34, 22.5f, color.Lighten(0.3f), color.Darken(0.15f));
        canvas.FillCircleGradient(45, 29, 13, color.Lighten(0.35f), color.Lighten(0.3f).Fade(0));
        canvas.FillEllipse(41, 24, 9, 6, Color.White.Fade(0.75f));
        canvas.FillCircle(38, 22, 3, Color.White);
        canvas.Restore();
    }
}
