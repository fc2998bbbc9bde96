using Ludo.Engine.Core;

namespace Zorvik.Art;

/// <summary>Small colour operations the painters use to derive shades from one base colour.</summary>
public static class ColorTools
{
    /// <summary>Mixes towards white by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Color Lighten(this Color c, float amount) => Color.Lerp(c, new Color(1, 1, 1, c.A), amount);

    /// <summary>Mixes towards black by <paramref name="amount"/> (0..1), keeping alpha.</summary>
    public static Color Darken(this Color c, float amount) => Color.Lerp(c, new Color(0, 0, 0, c.A), amount);

    public static Color Mix(this Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Fade(this Color c, float alpha) => c.WithAlpha(c.A * alpha);
}
