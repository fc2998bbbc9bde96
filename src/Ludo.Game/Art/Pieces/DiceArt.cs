using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>
/// The die: six faces with pips, a short run of tumbling frames for the roll animation, and the tint that dims the
/// die while it is not the seat's turn.
/// </summary>
public static class DiceArt
{
    public const int DefaultSize = 96;

    /// <summary>Number of frames in the rolling animation.</summary>
    public const int RollFrameCount = 6;

    /// <summary>Tint of the die while the seat may not roll; white shows it bright.</summary>
    public static readonly Color DimmedTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Face 1..6, named "dice_{value}".</summary>
    public static Sprite Face(int value, int size = DefaultSize)
    {
        if (value is < 1 or > 6) throw new ArgumentOutOfRangeException(nameof(value), value, "A die shows 1 to 6.");
        return new Sprite($"dice_{value}", size, size, canvas =>
        {
            canvas.Save();
            canvas.Scale(size / 100f, size / 100f);
            PaintDie(canvas, value, 1f);
            canvas.Restore();
        });
    }

    /// <summary>Faces 1..6 at indices 0..5, the order the match controller keeps its die sprites in.</summary>
    public static IReadOnlyList<Sprite> Faces(int size = DefaultSize) => [.. Enumerable.Range(1, 6).Select(v => Face(v, size))];

    /// <summary>Frame 0..5 of the roll: the die tumbling, turned and smeared by motion, named "dice_roll_{frame}".</summary>
    public static Sprite RollFrame(int frame, int size = DefaultSize)
    {
        if (frame < 0 || frame >= RollFrameCount) throw new ArgumentOutOfRangeException(nameof(frame), frame, "No such roll frame.");
        // A fixed tumble: each frame turns further and shows another face.
        int[] faces = [3, 5, 2, 6, 1, 4];
        var angle = 25f + frame * 60f;
        return new Sprite($"dice_roll_{frame}", size, size, canvas =>
        {
            canvas.Save();
            canvas.Scale(size / 100f, size / 100f);
            for (var ghost = 2; ghost >= 0; ghost--)
            {
                canvas.Save();
                canvas.Translate(50, 50);
                canvas.Rotate(angle - ghost * 22f);
                canvas.Scale(0.78f, 0.78f);
                canvas.Translate(-50, -50);
                PaintDie(canvas, faces[frame], ghost == 0 ? 1f : 0.28f / ghost);
                canvas.Restore();
            }
            canvas.Restore();
        });
    }

    public static IReadOnlyList<Sprite> RollFrames(int size = DefaultSize) => [.. Enumerable.Range(0, RollFrameCount).Select(f => RollFrame(f, size))];

    /// <summary>Pip centres of a face in a 100 x 100 die.</summary>
    public static IReadOnlyList<Vector2> Pips(int value)
    {
        const float lo = 28, mid = 50, hi = 72;
        return value switch
        {
            1 => [new(mid, mid)],
            2 => [new(lo, lo), new(hi, hi)],
            3 => [new(lo, lo), new(mid, mid), new(hi, hi)],
            4 => [new(lo, lo), new(hi, lo), new(lo, hi), new(hi, hi)],
            5 => [new(lo, lo), new(hi, lo), new(mid, mid), new(lo, hi), new(hi, hi)],
            6 => [new(lo, lo), new(hi, lo), new(lo, mid), new(hi, mid), new(lo, hi), new(hi, hi)],
            _ => throw new ArgumentOutOfRangeException(nameof(value), value, "A die shows 1 to 6."),
        };
    }

    private static void PaintDie(ICanvas canvas, int value, float alpha)
    {
        var edge = Color.FromHex("#B8AFA3").Fade(alpha);
        canvas.FillRoundedRect(4, 7, 92, 91, 22, new Color(0, 0, 0, 0.25f * alpha));
        canvas.FillRoundedRect(4, 3, 92, 92, 22, edge);
        canvas.FillRoundedRectGradient(6, 4, 88, 86, 20, Color.FromHex("#FFFFFF").Fade(alpha), Color.FromHex("#E9E3DA").Fade(alpha));
        canvas.FillRoundedRect(12, 8, 76, 30, 15, Color.White.Fade(0.55f * alpha));
        var pip = value == 1 ? ArtPalette.Red : ArtPalette.Ink;
        var r = value == 1 ? 11f : 8.5f;
        foreach (var p in Pips(value))
        {
            canvas.FillCircle(p.X, p.Y - 2 + 1.2f, r, Color.White.Fade(alpha));
            canvas.FillCircleGradient(p.X, p.Y - 2, r, pip.Darken(0.35f).Fade(alpha), pip.Fade(alpha));
        }
    }
}
