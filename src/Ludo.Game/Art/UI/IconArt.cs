/*
 * Turns an icon name into a square sprite whose painter works in a 100 x 100 design space scaled
 * to the requested size. Icon picks a painter from one of two lookups: glyph painters take a
 * colour and run twice, once as a shadow and once in white, while item painters choose their own
 * colours and run once. The two name lists feed All, which passes each name to Icon, so a name
 * added to a list also needs a case in the matching lookup. Small helpers such as Cross, Speaker
 * and Person are shared between glyphs.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Art;

namespace ZorvikUiFramework;

/// <summary>
/// The interface icons. Glyph icons (gear, arrows, chat, ...) are white with a soft shadow so they sit on any button
/// and can be tinted; item icons (coin, gem, trophy, crown, star) are in full colour.
/// </summary>
public static class IconArt
{
    public const int DefaultSize = 64;

    /// <summary>Names of the white glyph icons; sprite "icon_{name}".</summary>
    public static IReadOnlyList<string> GlyphNames { get; } =
    [
        "gear", "back", "close", "chat", "music", "music_off", "sound", "sound_off", "friends", "leaderboard",
        "share", "lock", "play", "pause", "info", "plus", "video", "help", "home", "menu", "signal",
        "edit", "robot", "globe", "phone", "step",
    ];

    /// <summary>Names of the coloured item icons; sprite "icon_{name}".</summary>
    public static IReadOnlyList<string> ItemNames { get; } = ["coin", "gem", "trophy", "crown", "star", "gift"];

    /// <summary>
    /// Evaluated lazily, glyphs first and then items: each enumeration builds new sprites, and a
    /// listed name that Icon does not know throws only when the enumeration reaches it. Keep names
    /// distinct across both lists, because a SpriteCatalogue refuses two sprites with the same
    /// name.
    /// </summary>
    public static IEnumerable<Sprite> All(int size = DefaultSize) =>
        GlyphNames.Concat(ItemNames).Select(n => Icon(n, size));

    /// <summary>
    /// The name is matched exactly, including case, and resolved before the sprite is built, so an
    /// unknown name throws here and not later while painting. Only the chosen painter and the size
    /// are carried into the paint callback.
    /// </summary>
    public static Sprite Icon(string name, int size = DefaultSize)
    {
        // Glyph painters run once per pass, so they must take their colours from the argument; a
        // fixed colour would show up in the shadow too. The "off" variants are composed:
        // "music_off" strikes through the whole note, while "sound_off" uses the bare speaker and
        // puts a small cross where the sound waves would be.
        Action<ICanvas, Color>? glyph = name switch
        {
            "gear" => Gear, "back" => Back, "close" => Close, "chat" => Chat, "music" => Music,
            "music_off" => (c, col) => { Music(c, col); Slash(c, col); },
            "sound" => Sound,
            "sound_off" => (c, col) => { Speaker(c, col); Cross(c, col, 74, 50, 12); },
            "friends" => Friends, "leaderboard" => Leaderboard, "share" => Share, "lock" => Lock, "play" => Play,
            "pause" => Pause, "info" => Info, "plus" => Plus, "video" => Video,
            "help" => Help, "home" => Home, "menu" => Menu, "signal" => Signal,
            "edit" => Edit, "robot" => Robot, "globe" => Globe, "phone" => Phone, "step" => Step,
            _ => null,
        };
        Action<ICanvas>? item = name switch
        {
            "coin" => Coin, "gem" => Gem, "trophy" => Trophy, "crown" => CrownIcon, "star" => StarIcon, "gift" => Gift,
            _ => null,
        };
        if (glyph is null && item is null) throw new ArgumentException($"There is no icon named '{name}'.", nameof(name));
        return new Sprite($"icon_{name}", size, size, c =>
        {
            c.Save();
            // At size 64 the factor is 0.64, so the design centre 50 lands on pixel 32.
            c.Scale(size / 100f, size / 100f);
            if (glyph is not null)
            {
                // The shadow goes first so that the white pass covers it. The inner save and
                // restore confine the 3.5 unit drop to the shadow; without them the white glyph
                // would move down as well and hide it.
                c.Save();
                c.Translate(0, 3.5f);
                glyph(c, new Color(0, 0, 0, 0.28f));
                c.Restore();
                glyph(c, Color.White);
            }
            else item!(c);
            c.Restore();
        });
    }

    // Glyphs, in a 100 x 100 design space.

    private static void Gear(ICanvas c, Color col)
    {
        // Eight teeth, 45 degrees apart. Each reaches from 20 to 40 units off the centre, so its
        // root is buried in the ring drawn afterwards. Saving and restoring per tooth keeps the
        // turns and shifts from adding up.
        for (var i = 0; i < 8; i++)
        {
            c.Save();
            c.Translate(50, 48);
            c.Rotate(i * 45f);
            c.FillRoundedRect(-8, -40, 16, 20, 4, col);
            c.Restore();
        }
        c.StrokeCircle(50, 48, 22, 16, col);
    }

    private static void Back(ICanvas c, Color col)
    {
        Vector2[] chevron = [new(56, 18), new(26, 48), new(56, 78)];
        c.StrokePolyline(chevron, 16, col);
        // The shaft starts at x = 30, just inside the chevron's tip at 26, so the two strokes
        // merge without a gap.
        c.DrawLine(new Vector2(30, 48), new Vector2(80, 48), 16, col);
    }

    private static void Close(ICanvas c, Color col) => Cross(c, col, 50, 48, 26);

    /// <summary>
    /// Here r is half the cross's extent, and the stroke grows with it: Close passes 26 and gets a
    /// width of 15.6, the muted speaker passes 12 and gets 7.2.
    /// </summary>
    private static void Cross(ICanvas c, Color col, float cx, float cy, float r)
    {
        c.DrawLine(new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), r * 0.6f, col);
        c.DrawLine(new Vector2(cx + r, cy - r), new Vector2(cx - r, cy + r), r * 0.6f, col);
    }

    private static void Slash(ICanvas c, Color col) => c.DrawLine(new Vector2(18, 16), new Vector2(84, 82), 9, col);

    private static void Chat(ICanvas c, Color col)
    {
        c.StrokeRoundedRect(14, 16, 72, 52, 18, 9, col);
        // The tail's upper corners, at y = 64 and 66, lie above the bubble's bottom edge at 68,
        // which ties the tail to the outline.
        c.FillPolygon([new(30, 64), new(26, 86), new(48, 66)], col);
        for (var i = 0; i < 3; i++) c.FillCircle(34 + i * 16, 42, 6, col);
    }

    private static void Music(ICanvas c, Color col)
    {
        c.FillEllipse(32, 72, 13, 10, col);
        c.FillEllipse(72, 64, 13, 10, col);
        c.FillRect(38, 22, 8, 50, col);
        c.FillRect(78, 14, 8, 50, col);
        // The beam is slanted to meet both stems, the left one starting at y = 22 and the right
        // one at 14.
        c.FillPolygon([new(38, 22), new(86, 12), new(86, 28), new(38, 38)], col);
    }

    private static void Speaker(ICanvas c, Color col)
    {
        c.FillRoundedRect(12, 36, 18, 26, 3, col);
        c.FillPolygon([new(26, 36), new(52, 16), new(52, 82), new(26, 62)], col);
    }

    private static void Sound(ICanvas c, Color col)
    {
        Speaker(c, col);
        // Angles are in degrees with 0 pointing right, so a start of -50 and a sweep of 100 centre
        // both waves on the speaker's axis.
        c.StrokeArc(54, 49, 14, -50, 100, 8, col);
        c.StrokeArc(54, 49, 30, -50, 100, 8, col);
    }

    /// <summary>
    /// The point (cx, cy) is the middle of the figure, not its head. The shoulders are the upper
    /// half of a disc whose flat base lies 22 * scale below cy; at scale 1 their top is at cy - 4
    /// and the head ends at cy - 8, leaving a narrow neck gap.
    /// </summary>
    private static void Person(ICanvas c, Color col, float cx, float cy, float scale)
    {
        c.FillCircle(cx, cy - 22 * scale, 14 * scale, col);
        c.FillPie(cx, cy + 22 * scale, 26 * scale, 180, 180, col);
    }

    private static void Friends(ICanvas c, Color col)
    {
        // The fainter, smaller figure is painted first so that the front one overlaps it.
        Person(c, col.Fade(0.8f), 66, 44, 0.85f);
        Person(c, col, 40, 48, 1f);
    }

    private static void Leaderboard(ICanvas c, Color col)
    {
        // Top and height add up to 84 for each bar, which keeps them on one baseline; change both
        // numbers together.
        c.FillRoundedRect(12, 50, 24, 34, 4, col);
        c.FillRoundedRect(38, 30, 24, 54, 4, col);
        c.FillRoundedRect(64, 60, 24, 24, 4, col);
        c.FillPolygon(Shapes.Star(50, 14, 11, 5), col);
    }

    private static void Share(ICanvas c, Color col)
    {
        Vector2 a = new(70, 22), b = new(28, 50), d = new(70, 78);
        c.DrawLine(a, b, 7, col);
        c.DrawLine(b, d, 7, col);
        c.FillCircle(a.X, a.Y, 13, col);
        c.FillCircle(b.X, b.Y, 13, col);
        c.FillCircle(d.X, d.Y, 13, col);
    }

    private static void Lock(ICanvas c, Color col)
    {
        c.StrokeArc(50, 40, 18, 180, 180, 9, col);
        // The arc ends at y = 40 while the body begins at 44, so these two short legs carry the
        // shackle down into the body.
        c.FillRect(28.5f, 39, 9, 8, col);
        c.FillRect(62.5f, 39, 9, 8, col);
        c.FillRoundedRect(20, 44, 60, 44, 9, col);
        // The keyhole is painted over the body in a darker shade of the given colour, not cut out
        // of it.
        c.FillCircle(50, 62, 7, col.Darken(0.55f));
        c.FillRect(47, 62, 6, 14, col.Darken(0.55f));
    }

    private static void Play(ICanvas c, Color col)
    {
        c.FillPolygon([new(32, 18), new(82, 48), new(32, 78)], col);
        // Stroking the same triangle thickens it evenly; closed is needed so that the left side
        // gets the stroke too.
        c.StrokePolyline([new(32, 18), new(82, 48), new(32, 78)], 8, col, closed: true);
    }

    // One step forward: a play triangle against a bar.
    private static void Step(ICanvas c, Color col)
    {
        c.FillPolygon([new(22, 20), new(64, 48), new(22, 76)], col);
        c.StrokePolyline([new(22, 20), new(64, 48), new(22, 76)], 8, col, closed: true);
        c.FillRoundedRect(66, 18, 14, 60, 5, col);
    }

    private static void Pause(ICanvas c, Color col)
    {
        c.FillRoundedRect(24, 18, 18, 62, 6, col);
        c.FillRoundedRect(58, 18, 18, 62, 6, col);
    }

    private static void Info(ICanvas c, Color col)
    {
        c.StrokeCircle(50, 48, 36, 8, col);
        c.FillCircle(50, 30, 6.5f, col);
        c.FillRoundedRect(44, 42, 12, 28, 4, col);
    }

    private static void Plus(ICanvas c, Color col)
    {
        c.FillRoundedRect(40, 14, 20, 70, 6, col);
        c.FillRoundedRect(15, 39, 70, 20, 6, col);
    }

    private static void Video(ICanvas c, Color col)
    {
        c.FillRoundedRect(8, 26, 60, 46, 10, col);
        c.FillPolygon([new(64, 44), new(92, 26), new(92, 72), new(64, 54)], col);
    }

    private static void Help(ICanvas c, Color col)
    {
        // The hook sweeps from the left over the top to 180 + 230 = 410, that is 50 degrees,
        // ending near (61.6, 47.8), where the short line takes over towards the dot.
        c.StrokeArc(50, 34, 18, 180, 230, 12, col);
        c.DrawLine(new Vector2(56, 50), new Vector2(50, 60), 12, col);
        c.FillCircle(50, 82, 8, col);
    }

    private static void Home(ICanvas c, Color col)
    {
        c.FillPolygon([new(50, 12), new(92, 48), new(80, 48), new(80, 86), new(20, 86), new(20, 48), new(8, 48)], col);
        c.FillRoundedRect(42, 60, 16, 26, 3, col.Darken(0.55f));
    }

    private static void Menu(ICanvas c, Color col)
    {
        for (var i = 0; i < 3; i++) c.FillRoundedRect(14, 20 + i * 24, 72, 12, 6, col);
    }

    private static void Signal(ICanvas c, Color col)
    {
        // Each bar is 16 taller than the one before and starts 16 higher, so all stand on y = 86:
        // the first spans 70 to 86, the last 22 to 86.
        for (var i = 0; i < 4; i++) c.FillRoundedRect(14 + i * 20, 70 - i * 16, 13, 16 + i * 16, 3, col);
    }

    private static void Edit(ICanvas c, Color col)
    {
        // The pencil is drawn upright around the origin and then tilted as a whole. The restore
        // must come before the underline, which would otherwise be tilted too.
        c.Save();
        c.Translate(50, 50);
        c.Rotate(45);
        c.FillRoundedRect(-11, -40, 22, 56, 4, col);
        c.FillPolygon([new(-11, 20), new(11, 20), new(0, 40)], col);
        c.Restore();
        c.DrawLine(new Vector2(14, 88), new Vector2(86, 88), 6, col);
    }

    private static void Robot(ICanvas c, Color col)
    {
        c.DrawLine(new Vector2(50, 10), new Vector2(50, 24), 6, col);
        c.FillCircle(50, 10, 7, col);
        c.FillRoundedRect(16, 24, 68, 54, 14, col);
        c.FillRoundedRect(6, 40, 10, 22, 4, col);
        c.FillRoundedRect(84, 40, 10, 22, 4, col);
        var face = col.Darken(0.55f);
        c.FillCircle(36, 46, 8, face);
        c.FillCircle(64, 46, 8, face);
        c.FillRoundedRect(34, 62, 32, 7, 3.5f, face);
    }

    private static void Globe(ICanvas c, Color col)
    {
        c.StrokeCircle(50, 50, 36, 8, col);
        c.Save();
        c.Translate(50, 50);
        // Squeezing a circle to 0.45 of its width gives the meridian, 16.2 units either side of
        // the centre and as tall as the globe.
        c.Scale(0.45f, 1f);
        c.StrokeCircle(0, 0, 36, 12, col);
        c.Restore();
        c.DrawLine(new Vector2(16, 50), new Vector2(84, 50), 7, col);
        // These parallels are shorter than the equator so that their ends stop inside the outer
        // ring instead of poking through it.
        c.DrawLine(new Vector2(22, 32), new Vector2(78, 32), 6, col);
        c.DrawLine(new Vector2(22, 68), new Vector2(78, 68), 6, col);
    }

    private static void Phone(ICanvas c, Color col)
    {
        c.StrokeRoundedRect(28, 8, 44, 84, 10, 8, col);
        c.FillRoundedRect(42, 14, 16, 5, 2.5f, col);
        c.FillCircle(50, 80, 5, col);
    }

    // Items.

    private static void Gift(ICanvas c)
    {
        Color box = Color.FromHex("#EF4F4A"), ribbon = Color.FromHex("#FFC928");
        // Layers run from back to front. The darker box and lid each extend 4 units below their
        // lighter faces and read as shaded lower edges; the knot comes last to cover where ribbon
        // and bow meet.
        c.FillRoundedRect(14, 46, 72, 46, 6, box.Darken(0.3f));
        c.FillRoundedRect(16, 46, 68, 42, 5, box);
        c.FillRoundedRect(8, 32, 84, 20, 6, box.Darken(0.2f));
        c.FillRoundedRect(10, 32, 80, 16, 5, box.Lighten(0.1f));
        c.FillRect(43, 32, 14, 56, ribbon);
        c.StrokeArc(38, 26, 11, 120, 270, 7, ribbon.Darken(0.1f));
        c.StrokeArc(62, 26, 11, 150, -270, 7, ribbon.Darken(0.1f));
        c.FillCircle(50, 32, 7, ribbon);
    }

    private static void Coin(ICanvas c)
    {
        var gold = Color.FromHex("#FFC928");
        var dark = Color.FromHex("#C7831A");
        // The lower disc shows as a 4 unit edge beneath the coin, giving it thickness. The star
        // uses the same trick, with a dark copy 2 units below the pale one.
        c.FillCircle(50, 54, 40, dark.Darken(0.2f));
        c.FillCircle(50, 50, 40, dark);
        c.FillCircleGradient(50, 48, 36, gold.Lighten(0.35f), gold);
        c.StrokeCircle(50, 48, 28, 5, dark.Fade(0.55f));
        c.FillPolygon(Shapes.Star(50, 50, 21, 9), dark.Fade(0.8f));
        c.FillPolygon(Shapes.Star(50, 48, 21, 9), Color.FromHex("#FFF1A8"));
        c.FillEllipse(36, 28, 10, 5, Color.White.Fade(0.6f));
    }

    private static void Gem(ICanvas c)
    {
        Color light = Color.FromHex("#8FE3FF"), mid = Color.FromHex("#27A8F2"), dark = Color.FromHex("#1460C8");
        Vector2[] outline = [new(26, 18), new(74, 18), new(92, 40), new(50, 90), new(8, 40)];
        c.FillPolygon(Shapes.Offset(outline, 0, 4), new Color(0, 0, 0, 0.25f));
        c.FillPolygon(outline, dark);
        // The facets stop 2 to 4 units short of the outline, leaving the dark base visible as a
        // rim. Upper and lower facets share the line y = 40; move it in all of them or a gap
        // opens.
        c.FillPolygon([new(26, 20), new(74, 20), new(88, 40), new(12, 40)], light);
        c.FillPolygon([new(12, 40), new(88, 40), new(50, 86)], mid);
        c.FillPolygon([new(34, 40), new(66, 40), new(50, 86)], light.Mix(mid, 0.5f));
        c.FillPolygon([new(38, 20), new(62, 20), new(66, 40), new(34, 40)], Color.White.Fade(0.55f));
    }

    private static void Trophy(ICanvas c)
    {
        var gold = Color.FromHex("#FFC928");
        var dark = Color.FromHex("#C7831A");
        // Handles go first so that the cup covers their inner ends. The cup is a rectangle 52 wide
        // on a half disc of radius 26, and the gold repeats it 3 units narrower on each side.
        c.StrokeArc(24, 36, 14, 90, 180, 7, dark);
        c.StrokeArc(76, 36, 14, -90, 180, 7, dark);
        c.FillRect(24, 14, 52, 26, dark);
        c.FillPie(50, 40, 26, 0, 180, dark);
        c.FillRect(27, 16, 46, 24, gold);
        c.FillPie(50, 40, 23, 0, 180, gold);
        c.FillRoundedRect(31, 18, 8, 36, 4, Color.White.Fade(0.45f));
        c.FillRect(44, 64, 12, 14, dark);
        c.FillRoundedRect(28, 76, 44, 12, 4, dark);
        c.FillRoundedRect(30, 77, 40, 8, 3, gold);
        c.FillPolygon(Shapes.Star(50, 36, 10, 4.5f), Color.White.Fade(0.8f));
    }

    private static void CrownIcon(ICanvas c)
    {
        c.Save();
        c.Translate(4, 16);
        // Reuses the winner's crown, so changes there show here too. The factor assumes the
        // default crown width of 160: it shrinks to 92 units, leaving 4 on either side, and a
        // different default would need a new factor.
        c.Scale(92f / 160f, 92f / 160f);
        UiArt.Crown().Paint(c);
        c.Restore();
    }

    private static void StarIcon(ICanvas c)
    {
        var gold = Color.FromHex("#FFC928");
        // Stacked from back to front: a shadow 3 units below the body, the darker body, a smaller
        // gold face that leaves a rim, and a small highlight up and to the left.
        c.FillPolygon(Shapes.Star(50, 55, 46, 21), new Color(0, 0, 0, 0.25f));
        c.FillPolygon(Shapes.Star(50, 52, 46, 21), Color.FromHex("#D98A14"));
        c.FillPolygon(Shapes.Star(50, 53, 38, 17), gold);
        c.FillPolygon(Shapes.Star(46, 46, 16, 7), Color.White.Fade(0.45f));
    }
}
