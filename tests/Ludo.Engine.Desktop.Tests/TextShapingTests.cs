/*
 * Checks text layout with real fonts: font choice for each cluster, shaping, line breaks, cutting
 * with an ellipsis, and inline size and sprite tags. Limits and expected sizes are mostly measured
 * with the same engine first, so the tests do not depend on the metrics of one font. Block holds
 * family, size and colour constant, which keeps those measurements comparable.
 */
using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Gallery;
using Ludo.Engine.Graphics;
using Ludo.Engine.Text;

namespace Ludo.Engine.Desktop.Tests;

public class TextShapingTests
{
    private static readonly TextLayoutEngine Engine = TextLayoutEngine.Shared;

    /// <summary>
    /// Infinite width and height mean no limit, so a test passes only the limits it is about.
    /// </summary>
    private static TextBlock Block(string text, float wrap = float.PositiveInfinity, TextOverflow overflow = TextOverflow.Overflow, float maxHeight = float.PositiveInfinity) =>
        new(text, TextBlock.DEFAULT_FAMILY, 20, Color.Black, WrapWidth: wrap, Overflow: overflow, MaxHeight: maxHeight);

    /// <summary>
    /// Only the language name goes to the test, which looks the text up again; Single there
    /// requires each name to be unique among the samples.
    /// </summary>
    public static TheoryData<string> Scripts => new(GalleryScene.Samples.Select(s => s.Language));

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_cluster_of_the_sample_lines_gets_a_font_that_has_all_its_characters(string language)
    {
        var text = GalleryScene.Samples.Single(s => s.Language == language).Text;
        var fonts = FontResolver.Shared;
        // Goes by text elements, not chars, because a base letter and its marks must come from one
        // font to be shaped together.
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext())
        {
            var cluster = (string)e.Current;
            var face = fonts.For(TextBlock.DEFAULT_FAMILY, false, false, cluster);
            Assert.True(fonts.HasAll(face, cluster), $"'{cluster}' has no glyph in {face.FamilyName}");
        }
        var layout = Engine.Layout(Block(text));
        // Glyph 0 is a font's "missing character" box, so none may be left after layout.
        Assert.All(layout.Lines.SelectMany(l => l.Runs).SelectMany(r => r.Glyphs), g => Assert.NotEqual(0, g));
    }

    [Theory]
    [InlineData("स्ते", 4)] // sa + virama + ta + e: a conjunct with a vowel sign
    [InlineData("க்க", 3)]
    [InlineData("ಸ್ಕಾ", 4)]
    public void Conjuncts_are_shaped_into_fewer_glyphs_than_characters(string cluster, int characters)
    {
        // Guards the test data: an editor that normalises or changes the literal would make the
        // glyph comparison below meaningless.
        Assert.Equal(characters, cluster.Length);
        var glyphs = Engine.Layout(Block(cluster)).Lines.Single().Runs.Sum(r => r.Glyphs.Length);
        Assert.True(glyphs < characters, $"{glyphs} glyphs for {characters} characters: not shaped");
    }

    [Fact]
    public void Lines_break_at_spaces_within_the_width_and_newlines_always()
    {
        var one = Engine.Measure(Block("word"));
        // At 2.5 word widths two words and a space fit on the first line, the third word wraps to
        // the second, and the newline starts a third.
        var layout = Engine.Layout(Block("word word word\nword", wrap: one.X * 2.5f));
        Assert.Equal(3, layout.Lines.Count);
        Assert.True(layout.Lines.All(l => l.Width <= one.X * 2.5f + 0.5f));
        Assert.Equal(Engine.Measure(Block("word")).Y * 3, layout.Height, 1f);
    }

    [Fact]
    public void Text_cut_to_a_height_ends_with_an_ellipsis_that_fits_the_width()
    {
        var line = Engine.Measure(Block("x")).Y;
        var width = Engine.Measure(Block("alpha beta")).X;
        // A height of 1.5 lines has room for one whole line, and the text is longer than the width
        // of "alpha beta", so it has to be cut.
        var layout = Engine.Layout(Block("alpha beta gamma delta epsilon", wrap: width, overflow: TextOverflow.Ellipsis, maxHeight: line * 1.5f));
        var last = Assert.Single(layout.Lines);
        Assert.True(last.Width <= width + 0.5f);
        // The ellipsis is recognised by its glyphs: the last run must equal a lone ellipsis laid
        // out in the same style.
        Assert.Equal(Engine.Layout(Block("…")).Lines[0].Runs[0].Glyphs, last.Runs[^1].Glyphs);
    }

    [Theory]
    [InlineData("Maharajadhiraja Ludo Champion")]
    [InlineData("नमस्तेनमस्तेनमस्तेनमस्ते")]
    public void A_line_too_wide_for_its_width_is_cut_between_clusters_and_ends_with_an_ellipsis(string text)
    {
        // Half of the text's own width forces a cut in either script, and turning Wrap off keeps
        // the rest from moving to a second line.
        var limit = Engine.Measure(Block(text)).X / 2;
        var block = Block(text, wrap: limit, overflow: TextOverflow.Ellipsis) with { Wrap = false };
        var line = Assert.Single(Engine.Layout(block).Lines);
        Assert.True(line.Width <= limit + 0.5f, $"{line.Width} > {limit}");
        Assert.Equal(Engine.Layout(Block("…")).Lines[0].Runs[0].Glyphs, line.Runs[^1].Glyphs);
        // Something of the text must remain before the ellipsis; a line holding the ellipsis alone
        // would pass the checks above.
        Assert.NotEmpty(line.Runs[..^1].SelectMany(r => r.Glyphs));
        var truncated = Engine.Layout(block with { Overflow = TextOverflow.Truncate }).Lines.Single();
        // Truncate needs no room for an ellipsis, so its line may be at most 1 unit narrower than
        // the one with it, and still has to keep within the limit.
        Assert.InRange(truncated.Width, line.Width - 1, limit + 0.5f);
    }

    [Fact]
    public void Size_tags_change_the_line_height_and_sprites_take_their_size()
    {
        // The sprite's draw action is empty because only its layout is checked.
        var sprites = new SpriteAsset("s", [new Sprite("dot", 8, 8, _ => { })]);
        var plain = Engine.Measure(Block("a"));
        var big = Engine.Measure(Block("a<size=60>b</size>"));
        // Size 60 against the block's 20 should give about three times the height; asking for more
        // than twice leaves room for rounding.
        Assert.True(big.Y > plain.Y * 2);
        var withSprite = Engine.Layout(Block("<size=100><sprite=0>") with { Sprites = sprites });
        var sprite = Assert.Single(withSprite.Lines.Single().Sprites);
        Assert.Equal(100, sprite.Size);
        // The 8 x 8 sprite is square, so at size 100 it is also 100 wide and makes up the whole
        // line.
        Assert.Equal(100, withSprite.Width, 0.01f);
    }
}
