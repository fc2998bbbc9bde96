/*
 * Turns an AvatarLook into a drawn badge. Avatar wraps Paint in a sprite's drawing callback; Paint
 * scales the canvas, fills the badge, hands over to PaintPerson or PaintAnimal and finishes with
 * PaintAccessory. Call order is the only layering: later shapes cover earlier ones, so moving a
 * line can hide a feature. Y grows downward, and paired features usually mirror as x and 128 - x.
 * Arc and pie angles are a start and a sweep in degrees, with 180 to 360 covering the upper half.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Art;

namespace Zorvik;

/// <summary>
/// Paints avatars: a round badge with a person's or an animal's face, drawn in a 128-unit square and scaled to the
/// sprite's size. Shapes are bold and few so the face reads at 64 pixels.
/// </summary>
public static class AvatarArt
{
    /// <summary>
    /// Serves both as the default sprite size and as the divisor that maps drawing units to pixels.
    /// The coordinates below are literals for 128 units, so changing only this value would rescale
    /// the drawing: at 256 the art would fill just a quarter of the canvas.
    /// </summary>
    public const int DEFAULT_SIZE = 128;
    /// <summary>
    /// Centre of the 128-unit square, used for both x and y.
    /// </summary>
    private const float C = 64f;

    private static readonly Color Ink = Color.FromHex("#2B2220");
    private static readonly Color Blush = Color.FromHex("#FF7A8A").Fade(0.45f);
    private static readonly Color Pink = Color.FromHex("#F7A1B5");
    private static readonly Color White = Color.White;

    /// <summary>
    /// The look's colour strings are parsed when the callback runs, not here. The sprite name
    /// leaves out the size, so two sizes of one look share a name.
    /// </summary>
    public static Sprite Avatar(AvatarLook look, int size = DEFAULT_SIZE) =>
        new($"avatar_{look.name}", size, size, canvas => Paint(canvas, look));

    public static void Paint(ICanvas canvas, AvatarLook look)
    {
        // Paired with the Restore at the end, so the scale below does not leak into whatever is
        // drawn next.
        canvas.Save();
        // A 64-pixel canvas gives 64 / 128 = 0.5. The float cast keeps that fraction, and separate
        // x and y factors stretch the badge on a canvas that is not square.
        canvas.Scale(canvas.Width / (float)DEFAULT_SIZE, canvas.Height / (float)DEFAULT_SIZE);
        var background = Color.FromHex(look.background);
        canvas.FillCircleGradient(C, C, 64, background.Lighten(0.3f), background);
        // A 4-unit stroke centred on radius 62 spans 60 to 64, so the rim ends exactly at the
        // badge's edge.
        canvas.StrokeCircle(C, C, 62, 4, background.Darken(0.25f));

        var skin = Color.FromHex(look.skin);
        var accent = Color.FromHex(look.accent);
        // Only a person uses the look's hair style, hair colour and eye style; an animal takes its
        // fur from the skin colour.
        if (look.kind == AvatarKind.Person) PaintPerson(canvas, look, skin, Color.FromHex(look.hairColor), accent);
        else PaintAnimal(canvas, look.kind, skin);
        // Drawn last so it lies over the finished face. Animals have no hair colour in use, so
        // darkened fur stands in for beards, moustaches and freckles.
        PaintAccessory(canvas, look.accessory, accent, look.kind == AvatarKind.Person ? Color.FromHex(look.hairColor) : skin.Darken(0.4f));
        canvas.Restore();
    }

    /// <summary>
    /// Hair is painted in two passes, one behind the head and one over it. A style may appear in
    /// both, as Long does, or only in the second, as Short does; a style in neither leaves the head
    /// bare.
    /// </summary>
    private static void PaintPerson(ICanvas c, AvatarLook look, Color skin, Color hair, Color accent)
    {
        // Behind the head: long hair, a bob or a bun.
        switch (look.hair)
        {
            case HairStyle.Long:
                c.FillRoundedRect(26, 36, 76, 78, 30, hair);
                break;
            case HairStyle.Bob:
                c.FillEllipse(C, 62, 42, 40, hair);
                break;
            case HairStyle.Bun:
                c.FillCircle(C, 20, 15, hair);
                break;
        }
        c.FillEllipse(C, 124, 44, 26, accent);
        // The neck spans y 88 to 106: it overlaps the shoulders, which start at 98, and the head
        // drawn later hides its top.
        c.FillRect(56, 88, 16, 18, skin.Darken(0.12f));
        // The ears are centred on the head's side edges, x 30 and 98, so the head covers their
        // inner halves.
        c.FillCircle(30, 68, 7, skin.Darken(0.05f));
        c.FillCircle(98, 68, 7, skin.Darken(0.05f));
        c.FillEllipse(C, 64, 34, 38, skin);

        switch (look.hair)
        {
            case HairStyle.Short:
            case HairStyle.Long:
            case HairStyle.Bob:
            case HairStyle.Bun:
                // The half disc's flat edge at y 60 stops just above open eyes, whose tops are at
                // 66 - 5.5 = 60.5.
                c.FillPie(C, 60, 36, 180, 180, hair);
                c.FillEllipse(C, 40, 30, 14, hair);
                break;
            case HairStyle.Curly:
                for (var i = 0; i < 7; i++)
                {
                    // Seven curls run from 200 to 339.8 degrees, an arc over the crown. The first
                    // lands near (34, 48) and the middle one near (64, 28); radius 13 makes
                    // neighbours overlap.
                    var a = (200 + i * 23.3f) * MathF.PI / 180f;
                    c.FillCircle(C + 32 * MathF.Cos(a), 58 + 30 * MathF.Sin(a), 13, hair);
                }
                break;
            case HairStyle.Spiky:
                c.FillPie(C, 58, 34, 180, 180, hair);
                // Tips are at x 38, 64 and 90. The valleys at y 38 fall inside the cap drawn just
                // before, so no skin shows between spikes.
                Vector2[] spikes = [new(30, 50), new(38, 18), new(50, 38), new(64, 14), new(78, 38), new(90, 18), new(98, 50)];
                c.FillPolygon(spikes, hair);
                break;
            case HairStyle.Mohawk:
                c.FillRoundedRect(54, 12, 20, 40, 10, hair);
                break;
        }

        PaintEyes(c, look.eyes, 50, 78, 66, 5.5f);
        c.FillCircle(42, 80, 7, Blush);
        c.FillCircle(86, 80, 7, Blush);
        // Sweeping from 25 to 155 degrees follows the lower part of the circle, which gives a
        // smile.
        c.StrokeArc(C, 80, 11, 25, 130, 3.5f, Ink);
    }

    /// <summary>
    /// Ears that sit behind the head come before the Head call, so it hides their bases; muzzle,
    /// eyes and nose follow it. Panda and Penguin use fixed colours and ignore the fur. A kind
    /// without a case gets a plain head with no features.
    /// </summary>
    private static void PaintAnimal(ICanvas c, AvatarKind kind, Color fur)
    {
        var light = fur.Lighten(0.55f);
        var dark = fur.Darken(0.35f);
        switch (kind)
        {
            case AvatarKind.Cat:
                c.FillPolygon([new(28, 58), new(34, 18), new(58, 38)], fur);
                c.FillPolygon([new(100, 58), new(94, 18), new(70, 38)], fur);
                c.FillPolygon([new(35, 48), new(38, 28), new(50, 40)], Pink);
                c.FillPolygon([new(93, 48), new(90, 28), new(78, 40)], Pink);
                Head(c, fur);
                PaintEyes(c, EyeStyle.Round, 48, 80, 64, 6);
                c.FillPolygon([new(58, 78), new(70, 78), new(64, 85)], Pink);
                Whiskers(c);
                break;
            case AvatarKind.Bear:
                RoundEars(c, fur, light, 34, 30, 15);
                Head(c, fur);
                c.FillEllipse(C, 86, 20, 15, light);
                PaintEyes(c, EyeStyle.Round, 48, 80, 62, 6);
                c.FillEllipse(C, 80, 8, 6, Ink);
                c.StrokeArc(C, 88, 7, 20, 140, 3, Ink);
                break;
            case AvatarKind.Fox:
                c.FillPolygon([new(24, 60), new(30, 14), new(60, 40)], fur);
                c.FillPolygon([new(104, 60), new(98, 14), new(68, 40)], fur);
                c.FillPolygon([new(32, 50), new(34, 26), new(50, 40)], dark);
                c.FillPolygon([new(96, 50), new(94, 26), new(78, 40)], dark);
                Head(c, fur);
                // A concave chevron: the fourth point, at y 84, notches the top edge, and the nose
                // at y 85 to 95 sits just below that notch.
                c.FillPolygon([new(28, 70), new(64, 102), new(100, 70), new(64, 84)], White);
                PaintEyes(c, EyeStyle.Round, 48, 80, 62, 6);
                c.FillEllipse(C, 90, 7, 5, Ink);
                break;
            case AvatarKind.Panda:
                RoundEars(c, Ink, Ink, 34, 30, 15);
                Head(c, White);
                // PaintEyes is not used here because its Ink discs would merge with the Ink
                // patches; white dots mark the eyes instead.
                PatchEye(c, 46, 64, -25);
                PatchEye(c, 82, 64, 25);
                c.FillCircle(48, 63, 4, White);
                c.FillCircle(80, 63, 4, White);
                c.FillEllipse(C, 80, 7, 5, Ink);
                c.StrokeArc(C, 86, 8, 20, 140, 3, Ink);
                break;
            case AvatarKind.Rabbit:
                c.FillEllipse(46, 26, 11, 28, fur);
                c.FillEllipse(82, 26, 11, 28, fur);
                c.FillEllipse(46, 28, 5, 20, Pink);
                c.FillEllipse(82, 28, 5, 20, Pink);
                Head(c, fur);
                PaintEyes(c, EyeStyle.Round, 48, 80, 64, 6);
                c.FillEllipse(C, 80, 6, 4, Pink);
                c.FillRoundedRect(58, 86, 12, 10, 2, White);
                // Splits the single white block at its middle into two front teeth.
                c.DrawLine(new(64, 86), new(64, 96), 1.5f, Ink);
                break;
            case AvatarKind.Owl:
                c.FillPolygon([new(30, 44), new(34, 18), new(52, 34)], dark);
                c.FillPolygon([new(98, 44), new(94, 18), new(76, 34)], dark);
                Head(c, fur);
                c.FillCircle(46, 64, 17, White);
                c.FillCircle(82, 64, 17, White);
                c.StrokeCircle(46, 64, 17, 4, Color.FromHex("#F6A623"));
                c.StrokeCircle(82, 64, 17, 4, Color.FromHex("#F6A623"));
                c.FillCircle(46, 64, 7, Ink);
                c.FillCircle(82, 64, 7, Ink);
                c.FillPolygon([new(56, 80), new(72, 80), new(64, 94)], Color.FromHex("#F6A623"));
                break;
            case AvatarKind.Frog:
                // The eye bumps rise above a wider, flatter face than Head draws. The whites come
                // after the face because their lower parts overlap it.
                c.FillCircle(40, 40, 16, fur);
                c.FillCircle(88, 40, 16, fur);
                c.FillEllipse(C, 72, 44, 34, fur);
                c.FillCircle(40, 40, 10, White);
                c.FillCircle(88, 40, 10, White);
                c.FillCircle(41, 41, 5, Ink);
                c.FillCircle(87, 41, 5, Ink);
                c.StrokeArc(C, 72, 26, 25, 130, 4, dark);
                c.FillCircle(36, 80, 7, Blush);
                c.FillCircle(92, 80, 7, Blush);
                break;
            case AvatarKind.Dog:
                Head(c, fur);
                // Unlike the other ears, these are drawn after the head so that they hang over its
                // sides.
                c.FillEllipse(30, 62, 12, 26, dark);
                c.FillEllipse(98, 62, 12, 26, dark);
                c.FillEllipse(C, 86, 19, 14, light);
                PaintEyes(c, EyeStyle.Happy, 48, 80, 62, 6);
                c.FillEllipse(C, 80, 8, 6, Ink);
                c.FillRoundedRect(58, 90, 12, 14, 6, Color.FromHex("#F26D7D"));
                break;
            case AvatarKind.Penguin:
                Head(c, Ink.Lighten(0.12f));
                // Two upright lobes and a lower ellipse overlap into one white face mask.
                c.FillEllipse(52, 70, 18, 24, White);
                c.FillEllipse(76, 70, 18, 24, White);
                c.FillEllipse(C, 82, 22, 16, White);
                PaintEyes(c, EyeStyle.Round, 50, 78, 64, 5.5f);
                c.FillPolygon([new(54, 78), new(74, 78), new(64, 90)], Color.FromHex("#F6A623"));
                break;
            case AvatarKind.Lion:
                for (var i = 0; i < 12; i++)
                {
                    // Twelve steps of 30 degrees close the circle. Centres lie about 20 units
                    // apart with radius 16, so the mane has no gaps, and the face then covers its
                    // inner part.
                    var a = i * 30f * MathF.PI / 180f;
                    c.FillCircle(C + 38 * MathF.Cos(a), 66 + 38 * MathF.Sin(a), 16, dark);
                }
                c.FillEllipse(C, 66, 34, 34, fur);
                c.FillEllipse(C, 86, 18, 12, light);
                PaintEyes(c, EyeStyle.Round, 50, 78, 62, 5.5f);
                c.FillPolygon([new(57, 78), new(71, 78), new(64, 86)], Ink);
                break;
            case AvatarKind.Mouse:
                RoundEars(c, fur, Pink, 30, 34, 20);
                Head(c, fur);
                PaintEyes(c, EyeStyle.Round, 50, 78, 64, 5.5f);
                c.FillCircle(C, 82, 5, Pink);
                Whiskers(c);
                break;
            case AvatarKind.Pig:
                c.FillPolygon([new(30, 50), new(32, 22), new(54, 36)], dark.Lighten(0.3f));
                c.FillPolygon([new(98, 50), new(96, 22), new(74, 36)], dark.Lighten(0.3f));
                Head(c, fur);
                PaintEyes(c, EyeStyle.Round, 48, 80, 60, 5.5f);
                c.FillEllipse(C, 82, 16, 11, fur.Darken(0.15f));
                c.FillEllipse(58, 82, 3, 4, dark);
                c.FillEllipse(70, 82, 3, 4, dark);
                break;
            default:
                Head(c, fur);
                break;
        }
    }

    /// <summary>
    /// Covers x 26 to 102 and y 32 to 104, plus a faint chin shade. Call it before the facial
    /// features, or it paints over them.
    /// </summary>
    private static void Head(ICanvas c, Color fur)
    {
        c.FillEllipse(C, 68, 38, 36, fur);
        c.FillEllipse(C, 100, 30, 14, fur.Darken(0.1f).Fade(0.35f));
    }

    /// <summary>
    /// Despite its name, dx is the left ear's centre x, not an offset; the right ear goes to 128 -
    /// dx, so 34 gives 94.
    /// </summary>
    private static void RoundEars(ICanvas c, Color outer, Color inner, float dx, float y, float r)
    {
        c.FillCircle(dx, y, r, outer);
        c.FillCircle(128 - dx, y, r, outer);
        c.FillCircle(dx, y, r * 0.55f, inner);
        c.FillCircle(128 - dx, y, r * 0.55f, inner);
    }

    private static void PatchEye(ICanvas c, float x, float y, float degrees)
    {
        c.Save();
        // Moving before rotating turns the ellipse about its own centre; the other order would
        // swing the patch around the canvas origin.
        c.Translate(x, y);
        c.Rotate(degrees);
        c.FillEllipse(0, 0, 10, 14, Ink);
        c.Restore();
    }

    private static void Whiskers(ICanvas c)
    {
        // Each side gets three lines whose starts are 2 units apart and whose ends are 8 apart, so
        // they fan out: y 82 to 72, 84 to 80 and 86 to 88.
        foreach (var side in new[] { -1f, 1f })
            for (var i = -1; i <= 1; i++)
                c.DrawLine(new(C + side * 14, 84 + i * 2), new(C + side * 40, 80 + i * 8), 2, Ink.Fade(0.7f));
    }

    /// <summary>
    /// Happy eyes use the upper arc, 200 to 340 degrees, and sleepy ones the lower, 20 to 160; the
    /// 2-unit shifts bring each arc back towards the eye line. Wink closes only the eye at right.
    /// Round and any unlisted style draw open eyes.
    /// </summary>
    private static void PaintEyes(ICanvas c, EyeStyle style, float left, float right, float y, float r)
    {
        switch (style)
        {
            case EyeStyle.Happy:
                c.StrokeArc(left, y + 2, r, 200, 140, 3.5f, Ink);
                c.StrokeArc(right, y + 2, r, 200, 140, 3.5f, Ink);
                break;
            case EyeStyle.Wink:
                OpenEye(c, left, y, r);
                c.StrokeArc(right, y + 2, r, 200, 140, 3.5f, Ink);
                break;
            case EyeStyle.Sleepy:
                c.StrokeArc(left, y - 2, r, 20, 140, 3.5f, Ink);
                c.StrokeArc(right, y - 2, r, 20, 140, 3.5f, Ink);
                break;
            default:
                OpenEye(c, left, y, r);
                OpenEye(c, right, y, r);
                break;
        }
    }

    private static void OpenEye(ICanvas c, float x, float y, float r)
    {
        c.FillCircle(x, y, r, Ink);
        // The highlight sits up and to the right in both eyes rather than mirrored. For r = 6 its
        // offset and radius are 2.1.
        c.FillCircle(x + r * 0.35f, y - r * 0.35f, r * 0.35f, White);
    }

    /// <summary>
    /// Positions are fixed for every kind and follow the person's layout: glasses, for instance,
    /// centre on eyes at x 50 and 78, y 66. An accessory without a case draws nothing.
    /// </summary>
    private static void PaintAccessory(ICanvas c, AvatarAccessory accessory, Color accent, Color hair)
    {
        switch (accessory)
        {
            case AvatarAccessory.Glasses:
                c.StrokeCircle(50, 66, 10, 3, Ink);
                c.StrokeCircle(78, 66, 10, 3, Ink);
                c.DrawLine(new(60, 66), new(68, 66), 3, Ink);
                break;
            case AvatarAccessory.Sunglasses:
                c.FillRoundedRect(36, 58, 24, 15, 6, Ink);
                c.FillRoundedRect(68, 58, 24, 15, 6, Ink);
                c.DrawLine(new(60, 63), new(68, 63), 3, Ink);
                c.FillRoundedRect(40, 60, 8, 4, 2, White.Fade(0.5f));
                break;
            case AvatarAccessory.Cap:
                c.FillPie(C, 44, 34, 180, 180, accent);
                c.FillRoundedRect(56, 38, 52, 9, 4, accent.Darken(0.2f));
                c.FillCircle(C, 11, 4, accent.Darken(0.2f));
                break;
            case AvatarAccessory.Bow:
                c.FillPolygon([new(86, 30), new(70, 20), new(70, 40)], accent);
                c.FillPolygon([new(86, 30), new(102, 20), new(102, 40)], accent);
                c.FillCircle(86, 30, 5, accent.Darken(0.25f));
                break;
            case AvatarAccessory.Headphones:
                c.StrokeArc(C, 64, 40, 180, 180, 6, Ink.Lighten(0.2f));
                // The cups are drawn after the band so they cover its ends at x 24 and 104.
                c.FillRoundedRect(18, 56, 14, 26, 6, accent);
                c.FillRoundedRect(96, 56, 14, 26, 6, accent);
                break;
            case AvatarAccessory.Beard:
                // The beard covers the mouth PaintPerson drew, so a light arc is added on top as a
                // new one.
                c.FillPie(C, 74, 33, 15, 150, hair);
                c.StrokeArc(C, 82, 9, 25, 130, 3, White.Fade(0.85f));
                break;
            case AvatarAccessory.Moustache:
                c.FillEllipse(56, 79, 9, 4, hair);
                c.FillEllipse(72, 79, 9, 4, hair);
                break;
            case AvatarAccessory.Earrings:
                c.FillCircle(30, 80, 4, Color.FromHex("#F6C445"));
                c.FillCircle(98, 80, 4, Color.FromHex("#F6C445"));
                break;
            case AvatarAccessory.Crown:
                c.FillPolygon([new(40, 34), new(40, 14), new(52, 24), new(64, 8), new(76, 24), new(88, 14), new(88, 34)], Color.FromHex("#F6C445"));
                c.FillCircle(64, 24, 3.5f, accent);
                break;
            case AvatarAccessory.Flower:
                for (var i = 0; i < 5; i++)
                {
                    // Five petals at 72-degree steps surround (36, 32); the yellow centre comes
                    // last to cover where they meet.
                    var a = i * 72f * MathF.PI / 180f;
                    c.FillCircle(36 + 7 * MathF.Cos(a), 32 + 7 * MathF.Sin(a), 6, accent);
                }
                c.FillCircle(36, 32, 4.5f, Color.FromHex("#F6C445"));
                break;
            case AvatarAccessory.Freckles:
                foreach (var (x, y) in new[] { (40f, 76f), (46f, 72f), (44f, 80f), (82f, 76f), (88f, 72f), (84f, 80f) })
                    c.FillCircle(x, y, 1.6f, hair.Darken(0.2f));
                break;
        }
    }
}
