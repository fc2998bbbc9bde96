/*
 * Paints the achievement medals from plain shapes. Medal turns an id into a kind and a tier, and
 * returns a Sprite whose paint callback runs Paint, which works from back to front: ribbon tails,
 * disc, glyph, then banner. The kind decides the ribbon colour and the glyph, the tier decides the
 * metal, and the step count is only printed. No state changes between calls.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The achievement medals: a ribbon in the colour of the kind (friends teal, games orange, wins red), a metal rim for
/// the tier (bronze, silver, gold, diamond), the kind's white glyph in the middle and the step count on a banner.
/// </summary>
public static class AchievementArt
{
    public const int SIZE = 128;

    /// <summary>
    /// Indexed by the tier number from KindAndTier, so the order matters: tier 0 takes the first
    /// colour and tier 3 the last.
    /// </summary>
    private static readonly Color[] TierMetal =
        [Color.FromHex("#D08A4E"), Color.FromHex("#C9D3DC"), Color.FromHex("#FFC928"), Color.FromHex("#8FE3FF")];

    public static Sprite Medal(AchievementID id, int steps)
    {
        var (kind, tier) = KindAndTier(id);
        return new Sprite($"achievement_{id}", SIZE, SIZE, c =>
        {
            c.Save();
            // Paint works in coordinates from 0 to 100; with SIZE at 128 a unit becomes 1.28
            // pixels, so SIZE can change without touching the shapes.
            c.Scale(SIZE / 100f, SIZE / 100f);
            Paint(c, kind, tier, steps);
            c.Restore();
        });
    }

    private enum Kind
    {
        Friends,
        Games,
        Wins,
    }

    /// <summary>
    /// The last arm serves win20games, the one id without its own arm. A new id needs an arm too,
    /// or it gets the top wins medal.
    /// </summary>
    private static (Kind, int) KindAndTier(AchievementID id) => id switch
    {
        AchievementID.add1friend => (Kind.Friends, 0),
        AchievementID.add10friends => (Kind.Friends, 1),
        AchievementID.add25friends => (Kind.Friends, 2),
        AchievementID.play1game => (Kind.Games, 0),
        AchievementID.play25games => (Kind.Games, 1),
        AchievementID.play50games => (Kind.Games, 2),
        AchievementID.win1game => (Kind.Wins, 0),
        AchievementID.win5games => (Kind.Wins, 1),
        AchievementID.win10games => (Kind.Wins, 2),
        _ => (Kind.Wins, 3),
    };

    private static Color KindColor(Kind kind) => kind switch
    {
        Kind.Friends => Color.FromHex("#22B8C8"),
        Kind.Games => Color.FromHex("#FF9B21"),
        _ => Color.FromHex("#EF4F4A"),
    };

    private static void Paint(ICanvas c, Kind kind, int tier, int steps)
    {
        var ribbon = KindColor(kind);
        var metal = TierMetal[Math.Clamp(tier, 0, TierMetal.Length - 1)];

        // Ribbon tails behind the disc.
        c.FillPolygon([new(28, 52), new(44, 52), new(40, 96), new(31, 88), new(22, 94)], ribbon.Darken(0.25f));
        c.FillPolygon([new(56, 52), new(72, 52), new(78, 94), new(69, 88), new(60, 96)], ribbon.Darken(0.1f));

        // The disc: shadow, rim, face.
        c.FillCircle(50, 46, 40, new Color(0, 0, 0, 0.22f));
        c.FillCircle(50, 43, 40, metal.Darken(0.35f));
        // Smaller than the dark circle and 2 units higher, so the dark edge is 1 unit wide at the
        // top and 5 at the bottom, which gives the rim its depth.
        c.FillCircleGradient(50, 41, 37, metal.Lighten(0.45f), metal);
        c.FillCircle(50, 43, 29, metal.Darken(0.3f));
        c.FillCircleGradient(50, 42, 27, ribbon.Lighten(0.2f), ribbon.Darken(0.1f));
        c.FillEllipse(36, 22, 11, 5, Color.White.Fade(0.55f));

        // Shrinks the glyph's 100-unit box around its centre and moves that centre to (50, 42): x
        // then runs from 50 - 0.46 * 50 = 27 to 73, and y from 19 to 65. Restore keeps the banner
        // out of this transform.
        c.Save();
        c.Translate(50, 42);
        c.Scale(0.46f, 0.46f);
        c.Translate(-50, -50);
        Glyph(c, kind);
        c.Restore();

        // The step count on a banner across the bottom of the disc.
        c.FillRoundedRect(30, 68, 40, 20, 8, metal.Darken(0.4f));
        c.FillRoundedRect(31, 68, 38, 17, 7, metal.Lighten(0.15f));
        c.DrawTextCentered(steps.ToString(CultureInfo.InvariantCulture), 50, 76.5f, 15, metal.Darken(0.65f), bold: true);
    }

    private static void Glyph(ICanvas c, Kind kind)
    {
        if (kind == Kind.Wins)
        {
            Cup(c, new Color(0, 0, 0, 0.25f), 4);
            Cup(c, Color.White, 0);
            return;
        }
        c.DrawSprite(IconArt.Icon(kind == Kind.Friends ? "friends" : "play", 100), 0, 0, 100, 100);
    }

    /// <summary>
    /// Moves the whole cup down by dy, so one outline serves as both shadow and cup. The half disc
    /// starts at y 38, where the rectangle ends, and its radius of 26 is half the rectangle's
    /// width, so the two join into one bowl.
    /// </summary>
    private static void Cup(ICanvas c, Color col, float dy)
    {
        c.StrokeArc(24, 34 + dy, 14, 90, 180, 8, col);
        c.StrokeArc(76, 34 + dy, 14, -90, 180, 8, col);
        c.FillRect(24, 12 + dy, 52, 26, col);
        c.FillPie(50, 38 + dy, 26, 0, 180, col);
        c.FillRect(44, 60 + dy, 12, 16, col);
        c.FillRoundedRect(28, 76 + dy, 44, 12, 4, col);
    }
}
