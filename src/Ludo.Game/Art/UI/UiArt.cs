using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Art;

namespace ZorvikUiFramework;

/// <summary>
/// Painters for the interface's stretchable panels and buttons (nine-slice), its controls, the seat panel's avatar
/// frame and turn-timer ring, the loading wheel, the winner's crown and the result screen's backgrounds.
/// </summary>
public static class UiArt
{
    /// <summary>A rounded panel with a rim and a soft bottom shade; stretches by nine-slice.</summary>
    public static Sprite Panel(string name, Color fill, Color edge, int size = 128, float radius = 30) =>
        new(name, size, size, c =>
        {
            c.FillRoundedRect(0, 6, size, size - 6, radius, new Color(0, 0, 0, 0.22f));
            c.FillRoundedRect(0, 0, size, size - 6, radius, edge);
            c.FillRoundedRectGradient(5, 5, size - 10, size - 16, radius - 5, fill.Lighten(0.1f), fill.Darken(0.06f));
            c.StrokeRoundedRect(7, 7, size - 14, size - 20, radius - 7, 2, Color.White.Fade(0.35f));
        }, Whole(radius + 6, radius + 6, radius + 6, radius + 12));

    /// <summary>A sunken well inside a panel (lists, text fields); stretches by nine-slice.</summary>
    public static Sprite Inset(string name, Color fill, int size = 96, float radius = 20) =>
        new(name, size, size, c =>
        {
            c.FillRoundedRect(0, 0, size, size, radius, fill.Darken(0.2f));
            c.FillRoundedRectGradient(0, 4, size, size - 4, radius, fill.Darken(0.05f), fill.Lighten(0.05f));
        }, Whole(radius + 4, radius + 6, radius + 4, radius + 4));

    /// <summary>A speech bubble with its tail at the bottom left; stretches by nine-slice (the tail stays in its corner).</summary>
    public static Sprite ChatBubble(string name, Color fill, Color edge, int size = 128) =>
        new(name, size, size, c =>
        {
            const float tail = 22;
            var h = size - tail;
            c.FillPolygon([new(18, h - 12), new(14, size - 2), new(46, h - 4)], edge);
            c.FillRoundedRect(0, 0, size, h, 24, edge);
            c.FillRoundedRect(4, 4, size - 8, h - 8, 20, fill);
            c.FillPolygon([new(22, h - 10), new(19, size - 9), new(42, h - 6)], fill);
        }, new SpriteBorder(50, 28, 28, 50));

    /// <summary>A raised, glossy button face with a darker lip; stretches by nine-slice.</summary>
    public static Sprite Button(string name, Color face, int width = 192, int height = 96) =>
        new(name, width, height, c =>
        {
            var r = height * 0.36f;
            var lip = height * 0.1f;
            c.FillRoundedRect(0, lip, width, height - lip, r, new Color(0, 0, 0, 0.25f));
            c.FillRoundedRect(2, lip * 0.6f, width - 4, height - lip * 1.2f, r, UiSkinPalette.Lip(face));
            c.FillRoundedRectGradient(2, 0, width - 4, height - lip * 1.8f, r, face.Lighten(0.22f), face.Darken(0.04f));
            c.FillRoundedRect(r * 0.5f, height * 0.07f, width - r, height * 0.28f, height * 0.14f, Color.White.Fade(0.32f));
            c.StrokeRoundedRect(3, 1, width - 6, height - lip * 1.8f - 2, r - 1, 2, face.Darken(0.45f).Fade(0.6f));
        }, Whole(height * 0.45f, height * 0.4f, height * 0.45f, height * 0.45f));

    /// <summary>A round button for a single icon.</summary>
    public static Sprite RoundButton(string name, Color face, int size = 96) =>
        new(name, size, size, c =>
        {
            var r = size * 0.44f;
            var cx = size / 2f;
            c.FillCircle(cx, cx + size * 0.04f, r, UiSkinPalette.Lip(face));
            c.FillCircleGradient(cx, cx - size * 0.02f, r, face.Lighten(0.25f), face.Darken(0.05f));
            c.FillEllipse(cx, cx - r * 0.55f, r * 0.6f, r * 0.25f, Color.White.Fade(0.32f));
            c.StrokeCircle(cx, cx - size * 0.02f, r - 1, 2, face.Darken(0.45f).Fade(0.6f));
        });

    /// <summary>The empty box of a tick toggle.</summary>
    public static Sprite ToggleBox(string name, Color edge, Color fill, int size = 64) =>
        new(name, size, size, c =>
        {
            c.FillRoundedRect(2, 4, size - 4, size - 6, size * 0.22f, edge.Darken(0.2f));
            c.FillRoundedRect(2, 2, size - 4, size - 6, size * 0.22f, edge);
            c.FillRoundedRectGradient(7, 7, size - 14, size - 16, size * 0.14f, fill.Darken(0.08f), fill);
        });

    /// <summary>The tick shown in a toggle box when it is on.</summary>
    public static Sprite ToggleTick(string name, Color color, int size = 64) =>
        new(name, size, size, c =>
        {
            Vector2[] tick = [new(size * 0.2f, size * 0.5f), new(size * 0.42f, size * 0.72f), new(size * 0.84f, size * 0.2f)];
            c.StrokePolyline(Shapes.Offset(tick, 0, size * 0.04f), size * 0.16f, color.Darken(0.45f).Fade(0.5f));
            c.StrokePolyline(tick, size * 0.14f, color);
        });

    /// <summary>The slider's groove; stretches horizontally by nine-slice.</summary>
    public static Sprite SliderTrack(string name, Color color, int width = 96, int height = 28) =>
        new(name, width, height, c =>
        {
            var r = height / 2f;
            c.FillRoundedRect(0, 0, width, height, r, color.Darken(0.3f));
            c.FillRoundedRect(2, 4, width - 4, height - 6, r - 2, color);
        }, Whole(height / 2f + 2, 0, height / 2f + 2, 0));

    /// <summary>The filled part of a slider; stretches horizontally by nine-slice.</summary>
    public static Sprite SliderFill(string name, Color color, int width = 96, int height = 28) =>
        new(name, width, height, c =>
        {
            var r = height / 2f;
            c.FillRoundedRectGradient(2, 2, width - 4, height - 4, r - 2, color.Lighten(0.25f), color.Darken(0.1f));
            c.FillRoundedRect(r, 5, width - 2 * r, height * 0.22f, height * 0.11f, Color.White.Fade(0.35f));
        }, Whole(height / 2f + 2, 0, height / 2f + 2, 0));

    /// <summary>The slider's knob.</summary>
    public static Sprite SliderHandle(string name, Color color, int size = 56) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            c.FillCircle(cx, cx + 2, size * 0.44f, new Color(0, 0, 0, 0.3f));
            c.FillCircle(cx, cx, size * 0.44f, color.Darken(0.3f));
            c.FillCircleGradient(cx, cx - 1, size * 0.39f, Color.White, color.Lighten(0.45f));
            c.FillCircle(cx, cx, size * 0.14f, color);
        });

    /// <summary>
    /// The turn-timer ring around a seat's avatar, white so it can be tinted; shown with a radial fill that empties
    /// as the turn runs out.
    /// </summary>
    public static Sprite TimerRing(string name = "timer_ring", int size = 128, float thickness = 12) =>
        new(name, size, size, c =>
        {
            var r = size / 2f - thickness / 2f - 1;
            c.StrokeCircle(size / 2f, size / 2f, r, thickness, Color.White);
            c.StrokeCircle(size / 2f, size / 2f, r - thickness * 0.25f, thickness * 0.2f, Color.White.Darken(0.15f));
        });

    /// <summary>The faint full ring behind the timer ring.</summary>
    public static Sprite TimerRingBack(string name = "timer_ring_back", int size = 128, float thickness = 12) =>
        new(name, size, size, c => c.StrokeCircle(size / 2f, size / 2f, size / 2f - thickness / 2f - 1, thickness, new Color(0, 0, 0, 0.35f)));

    /// <summary>The round frame an avatar sits in on a seat panel.</summary>
    public static Sprite AvatarFrame(string name, Color edge, int size = 112) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            c.StrokeCircle(cx, cx + 2, size * 0.43f, size * 0.08f, new Color(0, 0, 0, 0.3f));
            c.StrokeCircle(cx, cx, size * 0.43f, size * 0.08f, edge);
            c.StrokeCircle(cx, cx - 1, size * 0.45f, size * 0.02f, Color.White.Fade(0.45f));
        });

    /// <summary>Twelve dots of rising strength round a circle; the loading screen turns it.</summary>
    public static Sprite LoadingWheel(string name, Color color, int size = 128) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            const int dots = 12;
            for (var i = 0; i < dots; i++)
            {
                var a = (-90f + i * 360f / dots) * MathF.PI / 180f;
                var t = (i + 1) / (float)dots;
                var r = size * (0.045f + 0.045f * t);
                var d = size * 0.38f;
                c.FillCircle(cx + d * MathF.Cos(a), cx + d * MathF.Sin(a), r, color.Fade(0.15f + 0.85f * t));
            }
        });

    /// <summary>A soft white glow, tinted and shown behind the seat whose turn it is.</summary>
    public static Sprite TurnGlow(string name = "turn_glow", int size = 160) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            for (var i = 0; i < 8; i++) c.FillCircle(cx, cx, cx * (1f - i * 0.08f) - 1, Color.White.Fade(0.1f));
        });

    /// <summary>A chunky arrow pointing down, shown over the die the player should tap.</summary>
    public static Sprite ArrowIndicator(string name, Color color, int size = 72) =>
        new(name, size, size, c =>
        {
            c.Save();
            c.Scale(size / 100f, size / 100f);
            Vector2[] arrow = [new(32, 6), new(68, 6), new(68, 46), new(88, 46), new(50, 90), new(12, 46), new(32, 46)];
            c.FillPolygon(Shapes.Offset(arrow, 0, 4), new Color(0, 0, 0, 0.28f));
            c.FillPolygon(arrow, color.Darken(0.4f));
            c.FillPolygon([new(36, 10), new(64, 10), new(64, 50), new(79, 50), new(50, 83), new(21, 50), new(36, 50)], color);
            c.FillPolygon([new(38, 12), new(46, 12), new(46, 50), new(38, 50)], Color.White.Fade(0.4f));
            c.Restore();
        });

    /// <summary>The fortune wheel: <paramref name="sectors"/> coloured sectors, pegs on the rim and a hub; the values are labels laid on top.</summary>
    public static Sprite FortuneWheel(string name, IReadOnlyList<Color> colors, int sectors = 8, int size = 512) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            var rim = size * 0.47f;
            c.FillCircle(cx, cx + size * 0.012f, rim + size * 0.02f, new Color(0, 0, 0, 0.3f));
            c.FillCircleGradient(cx, cx, rim + size * 0.02f, Color.FromHex("#FFD860"), Color.FromHex("#C7831A"));
            var sweep = 360f / sectors;
            for (var i = 0; i < sectors; i++)
            {
                var color = colors[i % colors.Count];
                var start = -90f - sweep / 2 + i * sweep;
                c.FillPie(cx, cx, rim - size * 0.02f, start, sweep, color.Darken(0.1f));
                c.FillPie(cx, cx, rim * 0.8f, start + 1, sweep - 2, color.Lighten(0.08f));
            }
            for (var i = 0; i < sectors; i++)
            {
                var a = (-90f - sweep / 2 + i * sweep) * MathF.PI / 180f;
                var r = rim - size * 0.005f;
                c.FillCircle(cx + r * MathF.Cos(a), cx + r * MathF.Sin(a), size * 0.014f, Color.White);
            }
            c.FillCircleGradient(cx, cx, size * 0.1f, Color.FromHex("#FFF3B0"), Color.FromHex("#D9961E"));
            c.StrokeCircle(cx, cx, size * 0.1f, size * 0.012f, Color.FromHex("#A8661A"));
            c.FillPolygon(Shapes.Star(cx, cx, size * 0.06f, size * 0.026f), Color.White);
        });

    /// <summary>The pointer at the top of the fortune wheel, tip down.</summary>
    public static Sprite WheelPointer(string name, Color color, int width = 72) =>
        new(name, width, width * 4 / 3, c =>
        {
            c.Save();
            c.Scale(width / 100f, width / 100f);
            c.FillPolygon([new(18, 44), new(82, 44), new(50, 126)], color.Darken(0.4f));
            c.FillCircle(50, 42, 34, color.Darken(0.4f));
            c.FillPolygon([new(24, 48), new(76, 48), new(50, 118)], color);
            c.FillCircleGradient(50, 42, 30, color.Lighten(0.3f), color);
            c.FillCircle(50, 42, 11, Color.White);
            c.Restore();
        });

    /// <summary>The game's emblem for the splash screen: a die on a round badge ringed by the four seat colours' pawns.</summary>
    public static Sprite Logo(string name = "logo", int size = 256) =>
        new(name, size, size, c =>
        {
            var s = size / 256f;
            c.Save();
            c.Scale(s, s);
            c.FillCircle(128, 134, 112, new Color(0, 0, 0, 0.3f));
            c.FillCircle(128, 128, 112, ArtPalette.FrameDark);
            c.FillCircleGradient(128, 124, 104, ArtPalette.Square, ArtPalette.BoardFace.Darken(0.08f));
            for (var k = 0; k < 4; k++)
                c.FillPie(128, 128, 98, 180f + k * 90f, 90f, ArtPalette.Seat(k + 1).Fade(0.9f));
            c.FillCircle(128, 128, 70, ArtPalette.Square);
            // Each pawn stands on its colour's quarter, as on the board.
            (float X, float Y, int Seat)[] pawns = [(60, 80, 1), (196, 80, 2), (60, 186, 0), (196, 186, 3)];
            foreach (var (x, y, seat) in pawns)
                c.DrawSprite(PawnArt.Pawn("logo", ArtPalette.Seat(seat), 40), x - 20, y - 26, 40, 52);
            c.Save();
            c.Translate(128, 128);
            c.Rotate(-12);
            c.DrawSprite(DiceArt.Face(6, 96), -42, -42, 84, 84);
            c.Restore();
            c.Restore();
        });

    /// <summary>A golden crown with jewels for the winner's card.</summary>
    public static Sprite Crown(string name = "crown", int width = 160) =>
        new(name, width, width * 3 / 4, c =>
        {
            c.Save();
            // The design is 160 x 120 with its jewels on the rim; a small margin keeps them whole.
            c.Translate(width * 0.03f, width * 0.02f);
            c.Scale(width * 0.94f / 160f, width * 0.94f / 160f);
            PaintCrown(c);
            c.Restore();
        });

    /// <summary>Soft light rays fanning from the centre, white for tinting; the result screen turns them slowly.</summary>
    public static Sprite Rays(string name = "result_rays", int size = 512) =>
        new(name, size, size, c =>
        {
            var cx = size / 2f;
            const int rays = 16;
            // Stacked shorter and shorter wedges, so each ray fades out towards its end.
            for (var step = 0; step < 5; step++)
                for (var i = 0; i < rays; i++)
                    c.FillPie(cx, cx, cx * (1f - step * 0.16f), i * 360f / rays, 360f / rays / 2, Color.White.Fade(0.07f));
            for (var i = 0; i < 6; i++)
                c.FillCircle(cx, cx, cx * (0.55f - i * 0.07f), Color.White.Fade(0.05f));
        });

    /// <summary>Confetti scattered over a transparent square, laid over the result screen.</summary>
    public static Sprite Confetti(string name = "result_confetti", int size = 512) =>
        new(name, size, size, c =>
        {
            Color[] colors = [ArtPalette.Red, ArtPalette.Yellow, ArtPalette.Green, ArtPalette.Blue, Color.FromHex("#B45CF0"), Color.FromHex("#FF8AC8")];
            var random = new Lcg(20241223);
            var k = size / 256f;
            for (var i = 0; i < 110; i++)
            {
                var x = random.Next(size);
                var y = random.Next(size);
                var color = colors[i % colors.Length];
                c.Save();
                c.Translate(x, y);
                c.Rotate(random.Next(360));
                c.Scale(k, k);
                switch (i % 3)
                {
                    case 0: c.FillRect(-7, -3, 14, 6, color); break;
                    case 1: c.FillCircle(0, 0, 4.5f, color); break;
                    default: c.StrokeArc(0, 0, 7, 0, 150, 3.5f, color); break;
                }
                c.Restore();
            }
        });

    private static void PaintCrown(ICanvas c)
    {
        var gold = Color.FromHex("#FFC928");
        var goldDark = Color.FromHex("#C7831A");
        Vector2[] outline = [new(18, 104), new(8, 34), new(48, 66), new(80, 14), new(112, 66), new(152, 34), new(142, 104)];
        c.FillPolygon(Shapes.Offset(outline, 0, 4), new Color(0, 0, 0, 0.25f));
        c.FillPolygon(outline, goldDark);
        Vector2[] face = [new(22, 100), new(14, 44), new(49, 72), new(80, 24), new(111, 72), new(146, 44), new(138, 100)];
        c.FillPolygon(face, gold);
        Vector2[] shine = [new(24, 96), new(19, 56), new(44, 76), new(56, 96)];
        c.FillPolygon(shine, Color.White.Fade(0.3f));
        c.FillRoundedRect(14, 94, 132, 20, 6, goldDark);
        c.FillRoundedRectGradient(16, 95, 128, 16, 5, gold.Lighten(0.2f), gold.Darken(0.1f));
        foreach (var (x, y) in new[] { (8f, 34f), (80f, 14f), (152f, 34f) })
        {
            c.FillCircle(x, y, 8, goldDark);
            c.FillCircleGradient(x, y, 6.5f, gold.Lighten(0.5f), gold);
        }
        c.FillCircleGradient(80, 78, 10, Color.FromHex("#FF6B6B"), Color.FromHex("#C8102E"));
        c.FillCircleGradient(44, 86, 6.5f, Color.FromHex("#7FD6FF"), Color.FromHex("#1E7FD0"));
        c.FillCircleGradient(116, 86, 6.5f, Color.FromHex("#8FF0A4"), Color.FromHex("#1E9E4A"));
        c.FillCircle(77, 75, 3, Color.White.Fade(0.8f));
    }

    // Slices on whole pixels: a fractional cut is drawn with soft edges on both sides and shows as a seam.
    private static SpriteBorder Whole(float left, float top, float right, float bottom) =>
        new(MathF.Ceiling(left), MathF.Ceiling(top), MathF.Ceiling(right), MathF.Ceiling(bottom));

    // A tiny deterministic generator so the confetti comes out the same on every run and every machine.
    private struct Lcg(uint seed)
    {
        private uint _state = seed;

        public int Next(int max)
        {
            _state = _state * 1664525u + 1013904223u;
            return (int)((_state >> 8) % (uint)max);
        }
    }
}
