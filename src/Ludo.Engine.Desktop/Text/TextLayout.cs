using Ludo.Engine.Graphics;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Text;

/// <summary>
/// A run of shaped glyphs in one typeface and size, placed at <paramref name="X"/> on its line; <paramref name="Clusters"/>
/// gives each glyph's first character, so a run is only cut between whole clusters.
/// </summary>
public sealed record GlyphRun(SKTypeface Typeface, float Size, ushort[] Glyphs, SKPoint[] Positions, uint[] Clusters, float Width, float X);

/// <summary>An inline sprite, a square of <paramref name="Size"/> sitting on the baseline.</summary>
public sealed record InlineSprite(Sprite Sprite, float Size, float X);

/// <summary>One laid-out line: its top, baseline and width, and what it shows.</summary>
public sealed class TextLine
{
    public float Top { get; set; }
    public float Ascent { get; set; }
    public float Descent { get; set; }
    public float Width { get; set; }

    /// <summary>Offset of the line from the layout's left edge (its alignment within the widest line).</summary>
    public float Left { get; set; }

    public List<GlyphRun> Runs { get; } = new();
    public List<InlineSprite> Sprites { get; } = new();

    public float Baseline => Top + Ascent;
    public float Height => Ascent + Descent;
}

/// <summary>Text shaped and broken into lines: its size and lines.</summary>
public sealed class TextLayout
{
    public TextLayout(List<TextLine> lines, float width, float height, float underlineThickness)
    {
        Lines = lines;
        Width = width;
        Height = height;
        UnderlineThickness = underlineThickness;
    }

    public List<TextLine> Lines { get; }
    public float Width { get; }
    public float Height { get; }
    public float UnderlineThickness { get; }
}
