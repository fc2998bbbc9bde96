/*
 * Draws the chat emoji in code and wraps them as sprites. Emoji turns an index into a name, picks
 * the painter for that name and gives the sprite a callback that scales a 100 x 100 design space
 * to the sprite's size; All and Asset collect those sprites in index order. Painters work back to
 * front, so the order of their calls decides what covers what: faces begin with Head, and the two
 * hand emoji build on Hand. The only shared state is the read-only names and colours.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>
/// The twelve emoji of the match chat, in the order of the chat screen's emoji buttons (the index is what the match
/// message carries, so the order is fixed): faces, then hands.
/// </summary>
public static class EmojiArt
{
    public const int DefaultSize = 96;

    /// <summary>Emoji names in index order; sprite i is named "emoji_{Names[i]}".</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["laugh", "love", "angry", "cry", "cool", "wow", "thumbs_up", "clap", "wink", "tongue", "sad", "sleep"];

    /// <summary>
    /// Position i in the list must hold emoji i, because Asset passes the list on and texts pick a
    /// sprite by its index. Each call builds new sprites.
    /// </summary>
    public static IReadOnlyList<Sprite> All(int size = DefaultSize) => [.. Enumerable.Range(0, Names.Count).Select(i => Emoji(i, size))];

    /// <summary>The emoji as the sprite asset texts show inline with &lt;sprite=index&gt;.</summary>
    public static SpriteAsset Asset(int size = DefaultSize) => new("emoji", All(size));

    public static Sprite Emoji(int index, int size = DefaultSize)
    {
        if (index < 0 || index >= Names.Count) throw new ArgumentOutOfRangeException(nameof(index), index, "No emoji with that index.");
        // Chosen by name, so reordering Names moves a picture together with its name. The last arm
        // takes "sleep" and also any name without an arm of its own: a new name needs a new arm,
        // or it shows the sleeping face.
        Action<ICanvas> paint = Names[index] switch
        {
            "laugh" => Laugh,
            "love" => Love,
            "angry" => Angry,
            "cry" => Cry,
            "cool" => Cool,
            "wow" => Wow,
            "thumbs_up" => ThumbsUp,
            "clap" => Clap,
            "wink" => Wink,
            "tongue" => Tongue,
            "sad" => Sad,
            _ => Sleep,
        };
        return new Sprite($"emoji_{Names[index]}", size, size, canvas =>
        {
            canvas.Save();
            // Painters use design units whatever the size: at size 96 the factor is 0.96, so the
            // head's radius of 44 becomes 42.24 pixels. The surrounding Save and Restore keep this
            // scale from leaking to later drawing.
            canvas.Scale(size / 100f, size / 100f);
            paint(canvas);
            canvas.Restore();
        });
    }

    private static readonly Color Skin = Color.FromHex("#FFD23F");
    private static readonly Color SkinDark = Color.FromHex("#F29A1E");
    private static readonly Color Line = Color.FromHex("#6B3A12");
    private static readonly Color Mouth = Color.FromHex("#7A2E1A");
    private static readonly Color TongueColor = Color.FromHex("#F2667A");
    private static readonly Color Tear = Color.FromHex("#4FB3F6");

    // All faces share the head: a glossy yellow ball with a dark rim, in a 100 x 100 design space.
    private static void Head(ICanvas c, Color? top = null, Color? bottom = null)
    {
        // Head has to come first in a face, since it would paint over features already drawn. The
        // ball hides the upper part of this shadow.
        c.FillEllipse(50, 93, 30, 5, new Color(0, 0, 0, 0.2f));
        c.FillCircle(50, 50, 44, Line.Mix(SkinDark, 0.3f));
        // Radius 41.5 on the disc of 44 leaves a rim 2.5 units wide. Without colours passed in,
        // the ball is yellow; Angry passes its own pair.
        c.FillCircleGradient(50, 50, 41.5f, top ?? Skin.Lighten(0.2f), bottom ?? SkinDark);
        // The glow ends in its own colour at zero alpha, so it melts into the ball without an
        // edge, and it follows an overridden top colour.
        c.FillCircleGradient(44, 40, 26, (top ?? Skin.Lighten(0.2f)).Fade(0.8f), (top ?? Skin.Lighten(0.2f)).Fade(0));
        c.FillEllipse(36, 22, 14, 7, Color.White.Fade(0.45f));
    }

    private static void Eye(ICanvas c, float x, float y, float r = 6f)
    {
        c.FillEllipse(x, y, r, r * 1.3f, Line);
        // The glint's offset and radius are shares of r, so it keeps its place in larger or
        // smaller eyes: for r = 6 it sits 1.8 left and 2.7 up.
        c.FillCircle(x - r * 0.3f, y - r * 0.45f, r * 0.35f, Color.White);
    }

    /// <summary>
    /// Angles are in degrees with y growing downwards, so 200 plus a sweep of 140 is centred on
    /// 270, the top, and gives an arch. Mouths centred near 90 curve the other way, into a smile.
    /// </summary>
    private static void HappyEye(ICanvas c, float x, float y) => c.StrokeArc(x, y + 4, 8, 200, 140, 4.5f, Line);

    private static void OpenSmile(ICanvas c, float y, float r, bool tongue = true)
    {
        c.FillPie(50, y, r, 0, 180, Mouth);
        // The teeth stop 4 units short of each mouth corner to stay inside the half disc: for r =
        // 24 they run from x = 30 to 70 in a mouth from 26 to 74.
        c.FillRect(50 - r + 4, y, 2 * r - 8, 4, Color.White);
        if (tongue) c.FillEllipse(50, y + r * 0.68f, r * 0.5f, r * 0.26f, TongueColor);
    }

    private static void Laugh(ICanvas c)
    {
        Head(c);
        HappyEye(c, 34, 40);
        HappyEye(c, 66, 40);
        OpenSmile(c, 56, 24);
        // Tears of joy.
        c.FillEllipse(17, 50, 6, 9, Tear);
        c.FillEllipse(83, 50, 6, 9, Tear);
    }

    private static void Love(ICanvas c)
    {
        Head(c);
        foreach (var x in new[] { 33f, 67f })
        {
            // The darker, larger heart goes first and one unit lower, leaving an edge around the
            // bright one.
            c.FillPolygon(Shapes.Heart(x, 41, 24), Color.FromHex("#C8102E"));
            c.FillPolygon(Shapes.Heart(x, 40, 20), Color.FromHex("#F23A4B"));
        }
        c.StrokeArc(50, 54, 18, 25, 130, 4.5f, Line);
    }

    private static void Angry(ICanvas c)
    {
        Head(c, Color.FromHex("#FF9A5A"), Color.FromHex("#D7261E"));
        // Brows that drop towards the nose (30 to 38) look angry; Sad's rise towards it (34 to
        // 30).
        c.DrawLine(new Vector2(22, 30), new Vector2(42, 38), 5, Line);
        c.DrawLine(new Vector2(78, 30), new Vector2(58, 38), 5, Line);
        Eye(c, 35, 46, 5.5f);
        Eye(c, 65, 46, 5.5f);
        c.StrokeArc(50, 80, 16, 215, 110, 5, Line);
    }

    private static void Cry(ICanvas c)
    {
        Head(c);
        c.StrokeArc(33, 36, 9, 25, 130, 4.5f, Line);
        c.StrokeArc(67, 36, 9, 25, 130, 4.5f, Line);
        // Streams of tears down both cheeks.
        c.FillRoundedRect(26, 46, 12, 36, 6, Tear);
        c.FillRoundedRect(62, 46, 12, 36, 6, Tear);
        c.FillRoundedRect(29, 48, 4, 20, 2, Color.White.Fade(0.6f));
        c.FillRoundedRect(65, 48, 4, 20, 2, Color.White.Fade(0.6f));
        // The mouth spans x = 39 to 61, just inside the gap from 38 to 62 between the tear
        // streams.
        c.FillEllipse(50, 70, 11, 8, Mouth);
    }

    private static void Cool(ICanvas c)
    {
        Head(c);
        var glass = Color.FromHex("#1E1E2A");
        c.FillRoundedRect(14, 33, 32, 20, 9, glass);
        c.FillRoundedRect(54, 33, 32, 20, 9, glass);
        // The bridge runs from x = 40 to 60 and overlaps both lenses, which end at 46 and begin at
        // 54, so no skin shows between them.
        c.FillRect(40, 35, 20, 5, glass);
        c.DrawLine(new Vector2(14, 38), new Vector2(8, 34), 4, glass);
        c.DrawLine(new Vector2(86, 38), new Vector2(92, 34), 4, glass);
        c.FillRoundedRect(19, 36, 10, 5, 2.5f, Color.White.Fade(0.55f));
        c.FillRoundedRect(59, 36, 10, 5, 2.5f, Color.White.Fade(0.55f));
        // Centred on 80 degrees rather than 90, which makes the smile lopsided.
        c.StrokeArc(52, 56, 18, 30, 100, 4.5f, Line);
    }

    private static void Wow(ICanvas c)
    {
        Head(c);
        c.StrokeArc(33, 30, 9, 210, 120, 4, Line);
        c.StrokeArc(67, 30, 9, 210, 120, 4, Line);
        Eye(c, 34, 42, 7);
        Eye(c, 66, 42, 7);
        c.FillEllipse(50, 70, 10, 13, Mouth);
        c.FillEllipse(50, 75, 6, 5, TongueColor);
    }

    private static void Wink(ICanvas c)
    {
        Head(c);
        Eye(c, 34, 42);
        c.StrokeArc(66, 46, 9, 200, 140, 4.5f, Line);
        c.StrokeArc(50, 52, 22, 25, 130, 4.5f, Line);
        c.FillEllipse(82, 64, 8, 5, Color.FromHex("#FF7A6B").Fade(0.55f));
        c.FillEllipse(18, 64, 8, 5, Color.FromHex("#FF7A6B").Fade(0.55f));
    }

    private static void Tongue(ICanvas c)
    {
        Head(c);
        HappyEye(c, 34, 40);
        Eye(c, 66, 40);
        c.StrokeArc(50, 52, 20, 20, 140, 4.5f, Line);
        c.FillRoundedRect(42, 66, 18, 20, 9, Mouth);
        // Laid over the mouth-coloured shape, leaving 2 units of it at the sides and 3 below as an
        // outline.
        c.FillRoundedRect(44, 66, 14, 17, 7, TongueColor);
        c.DrawLine(new Vector2(51, 70), new Vector2(51, 78), 2, TongueColor.Darken(0.25f));
    }

    private static void Sad(ICanvas c)
    {
        Head(c);
        c.DrawLine(new Vector2(24, 34), new Vector2(40, 30), 4, Line);
        c.DrawLine(new Vector2(76, 34), new Vector2(60, 30), 4, Line);
        Eye(c, 34, 44, 5.5f);
        Eye(c, 66, 44, 5.5f);
        c.StrokeArc(50, 82, 17, 220, 100, 4.5f, Line);
        c.FillPolygon([new(70, 52), new(64, 64), new(76, 64)], Tear);
        // The circle covers the triangle's base at y = 64, and together they form one drop.
        c.FillCircle(70, 65, 6.2f, Tear);
    }

    private static void Sleep(ICanvas c)
    {
        Head(c);
        c.StrokeArc(34, 42, 8, 20, 140, 4, Line);
        c.StrokeArc(66, 42, 8, 20, 140, 4, Line);
        c.FillEllipse(50, 70, 7, 5, Mouth);
        // Drawn as strokes, not text, so they look the same whatever fonts the machine has.
        var blue = Color.FromHex("#4A6CF7");
        c.StrokePolyline([new(68, 20), new(78, 20), new(68, 30), new(78, 30)], 3.5f, blue);
        c.StrokePolyline([new(80, 5), new(93, 5), new(80, 18), new(93, 18)], 4, blue);
    }

    private static void Hand(ICanvas c, float x, float y, float w, float h, float r)
    {
        // Size and corner radius both grow by 2.5, so the outline keeps an even width around the
        // corners.
        c.FillRoundedRect(x - 2.5f, y - 2.5f, w + 5, h + 5, r + 2.5f, Line.Mix(SkinDark, 0.3f));
        c.FillRoundedRectGradient(x, y, w, h, r, Skin.Lighten(0.15f), SkinDark);
    }

    private static void ThumbsUp(ICanvas c)
    {
        c.FillEllipse(52, 94, 32, 5, new Color(0, 0, 0, 0.2f));
        // Sleeve, thumb, fist with four finger folds.
        c.FillRoundedRect(10, 46, 20, 42, 5, Color.FromHex("#2F80ED"));
        c.FillRoundedRect(10, 46, 20, 8, 4, Color.FromHex("#5FA0F5"));
        c.Save();
        c.Translate(46, 40);
        c.Rotate(-12);
        // Drawn in coordinates around the thumb's pivot, and before the fist, which then covers
        // its root. Restore must follow, or the fist would be tilted too.
        Hand(c, -9, -34, 19, 42, 9.5f);
        c.Restore();
        Hand(c, 28, 44, 50, 44, 12);
        // Three lines at y = 55, 66 and 77 split the 44-unit fist into four fingers of 11.
        for (var i = 1; i < 4; i++) c.DrawLine(new Vector2(60, 44 + i * 11), new Vector2(78, 44 + i * 11), 3, SkinDark.Darken(0.25f));
        c.FillRoundedRect(34, 48, 20, 6, 3, Color.White.Fade(0.45f));
    }

    private static void Clap(ICanvas c)
    {
        c.FillEllipse(50, 94, 30, 5, new Color(0, 0, 0, 0.2f));
        foreach (var (x, angle) in new[] { (42f, -18f), (58f, 18f) })
        {
            // Each hand gets its own moved and turned coordinates; without the Restore the second
            // would build on the first's. The second hand overlaps the first.
            c.Save();
            c.Translate(x, 58);
            c.Rotate(angle);
            Hand(c, -14, -32, 28, 60, 13);
            c.DrawLine(new Vector2(-5, -26), new Vector2(-5, -8), 2.5f, SkinDark.Darken(0.2f));
            c.DrawLine(new Vector2(4, -26), new Vector2(4, -8), 2.5f, SkinDark.Darken(0.2f));
            c.Restore();
        }
        var spark = Color.FromHex("#FF8A00");
        c.DrawLine(new Vector2(50, 6), new Vector2(50, 16), 4, spark);
        c.DrawLine(new Vector2(30, 12), new Vector2(35, 20), 4, spark);
        c.DrawLine(new Vector2(70, 12), new Vector2(65, 20), 4, spark);
    }
}
