using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace Ludo.Engine.Text;

/// <summary>
/// Everything that decides how a piece of text looks, except its position and opacity. Equal blocks render alike,
/// so backends cache by it. <see cref="Content"/> may hold the tags &lt;size=N&gt;...&lt;/size&gt; (N in pixels, or
/// N% of the block's size) and &lt;sprite=I&gt; (sprite I, or a name, of <see cref="Sprites"/>) when <see cref="RichText"/> is set.
/// With an <see cref="Overflow"/> other than Overflow, lines below <see cref="MaxHeight"/> are cut.
/// </summary>
public sealed record TextBlock(
    string Content,
    string FontFamily,
    float FontSize,
    Color Color,
    HorizontalAlignment Horizontal = HorizontalAlignment.Left,
    VerticalAlignment Vertical = VerticalAlignment.Top,
    bool Wrap = true,
    float WrapWidth = float.PositiveInfinity,
    bool Bold = false,
    bool Italic = false,
    bool Underline = false,
    float LineSpacing = 1f,
    bool RichText = true,
    TextOverflow Overflow = TextOverflow.Overflow,
    SpriteAsset? Sprites = null,
    float MaxHeight = float.PositiveInfinity)
{
    /// <summary>The family used when none is given: resolved by the system's font manager.</summary>
    public const string DEFAULT_FAMILY = "Noto Sans";

    public bool IsEmpty => string.IsNullOrEmpty(Content);
}
