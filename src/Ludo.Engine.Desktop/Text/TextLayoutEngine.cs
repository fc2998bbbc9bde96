/*
 * Turns a TextBlock into positioned glyph runs and inline sprites. Layout looks in a cache and
 * otherwise calls Build, which runs Tokenize, BreakLines and, unless overflow is allowed, Cut, and
 * only then sets each line's Top and Left. Run positions start relative to their token, and Place
 * makes them relative to the line. FontResolver picks the typeface for each grapheme. Instances
 * may be used from several threads: the caches are concurrent dictionaries and shaping is done
 * under one lock.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Ludo.Engine.Graphics;
using Ludo.Engine.Text;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Ludo.Engine.Desktop.Text;

/// <summary>
/// Lays out text blocks: tags split into runs, each word shaped with HarfBuzz in the typeface that has its characters,
/// lines broken at spaces within the wrap width, and lines cut to the block's height when it asks. Layouts are
/// cached per block, so a text shown every frame is shaped once.
/// </summary>
public sealed class TextLayoutEngine : ITextMeasurer
{
    private const int CACHE_LIMIT = 4096;
    private const string ELLIPSIS = "…";

    private readonly FontResolver _fonts;
    /// <summary>
    /// Cached layouts are handed out to every caller with an equal block, so their lines must not
    /// be changed after Build.
    /// </summary>
    private readonly ConcurrentDictionary<TextBlock, TextLayout> _cache = new();
    private readonly ConcurrentDictionary<SKTypeface, SKShaper> _shapers = new();
    private readonly object _shapeGate = new();

    public TextLayoutEngine(FontResolver? fonts = null) => _fonts = fonts ?? FontResolver.Shared;

    public static TextLayoutEngine Shared { get; } = new();

    public Vector2 Measure(TextBlock block)
    {
        // Answered before Layout, because BreakLines gives even a text without tokens one line of
        // the font's height.
        if (block.IsEmpty) return Vector2.Zero;
        var layout = Layout(block);
        return new Vector2(layout.Width, layout.Height);
    }

    public TextLayout Layout(TextBlock block)
    {
        // Colour does not change the layout: cache under the block without it.
        var key = block with { Color = Core.Color.White };
        if (_cache.TryGetValue(key, out var layout)) return layout;
        // The whole cache is dropped rather than its oldest entries, so texts still in use are
        // shaped again once. Two threads may build the same block at the same time; the later
        // result simply replaces the other.
        if (_cache.Count > CACHE_LIMIT) _cache.Clear();
        layout = Build(key);
        _cache[key] = layout;
        return layout;
    }

    private TextLayout Build(TextBlock block)
    {
        var tokens = Tokenize(block);
        var lines = BreakLines(block, tokens);
        // Cutting changes line widths and the line count, so it must come before the measuring
        // below.
        if (block.Overflow != TextOverflow.Overflow) Cut(block, lines);

        var width = 0f;
        foreach (var l in lines) width = Math.Max(width, l.Width);
        var top = 0f;
        foreach (var line in lines)
        {
            line.Top = top;
            top += line.Height * block.LineSpacing;
            // Lines are aligned within the widest line, not within the wrap width.
            line.Left = block.Horizontal switch
            {
                HorizontalAlignment.Center => (width - line.Width) / 2,
                HorizontalAlignment.Right => width - line.Width,
                _ => 0,
            };
        }
        // Spacing after the last line is taken off again. Two lines of height 20 at spacing 1.5
        // have tops 0 and 30, top ends at 60, and the height is 60 - 20 * 0.5 = 50.
        var height = lines.Count == 0 ? 0 : top - lines[^1].Height * (block.LineSpacing - 1);
        return new TextLayout(lines, width, height, Math.Max(1f, block.FontSize / 14f));
    }

    private sealed class Token
    {
        public bool IsSpace;
        public bool IsNewline;
        /// <summary>
        /// False for a piece that touches the one before it, such as the second half of a word
        /// split over two rich runs; it then stays on the same line even past the wrap width.
        /// </summary>
        public bool BreakBefore;
        public float Width;
        public float Ascent;
        public float Descent;
        public List<GlyphRun> Runs = new();
        public InlineSprite? Sprite;
    }

    private List<Token> Tokenize(TextBlock block)
    {
        var runs = block.RichText ? RichText.Parse(block.Content, block.FontSize) : [new RichRun(block.Content, block.FontSize, null)];
        var tokens = new List<Token>();
        // Kept outside the loop over runs, since the start of a new run is not by itself a place
        // to break.
        var breakNext = true;
        foreach (var run in runs)
        {
            if (run.IsSprite)
            {
                var sprite = block.Sprites?.Find(run.SpriteKey!);
                if (sprite is null) continue;
                tokens.Add(new Token
                {
                    BreakBefore = breakNext, Width = run.Size, Ascent = run.Size * 0.8f, Descent = run.Size * 0.2f,
                    Sprite = new InlineSprite(sprite, run.Size, 0),
                });
                breakNext = false;
                continue;
            }
            var start = 0;
            var text = run.Text;
            // The extra pass at text.Length ends the last word. Only spaces and newlines split, so
            // a tab stays inside its word.
            for (var i = 0; i <= text.Length; i++)
            {
                var end = i == text.Length;
                if (!end && text[i] != ' ' && text[i] != '\n') continue;
                if (i > start)
                {
                    tokens.Add(Shape(block, text[start..i], run.Size, breakNext));
                    breakNext = false;
                }
                if (!end)
                {
                    if (text[i] == '\n') tokens.Add(new Token { IsNewline = true });
                    else tokens.Add(Space(block, run.Size));
                    breakNext = true;
                }
                start = i + 1;
            }
        }
        return tokens;
    }

    private Token Space(TextBlock block, float size)
    {
        var t = Shape(block, " ", size, false);
        t.IsSpace = true;
        // Only the width and the font metrics of a space are needed; without runs it draws
        // nothing.
        t.Runs.Clear();
        return t;
    }

    /// <summary>
    /// Walks whole graphemes, so a base character and its marks are never split between typefaces.
    /// Passing the current face as the preferred one keeps runs long, and a run is shaped only when
    /// the face changes or the word ends.
    /// </summary>
    private Token Shape(TextBlock block, string word, float size, bool breakBefore)
    {
        var token = new Token { BreakBefore = breakBefore };
        var e = StringInfo.GetTextElementEnumerator(word);
        var segment = new System.Text.StringBuilder();
        SKTypeface? current = null;
        while (e.MoveNext())
        {
            var g = (string)e.Current;
            var face = _fonts.For(block.FontFamily, block.Bold, block.Italic, g, current);
            if (current is not null && face != current)
            {
                AddRun(token, current, segment.ToString(), size, block);
                segment.Clear();
            }
            current = face;
            segment.Append(g);
        }
        if (current is not null && segment.Length > 0) AddRun(token, current, segment.ToString(), size, block);
        if (token.Runs.Count == 0) Metrics(_fonts.Primary(block.FontFamily, block.Bold, block.Italic), size, token);
        return token;
    }

    private void AddRun(Token token, SKTypeface face, string text, float size, TextBlock block)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.SubpixelAntialias };
        // When the chosen face lacks the style asked for, as a fallback may, bold is imitated by
        // thickening and italic by slanting.
        if (block.Bold && !face.IsBold) font.Embolden = true;
        if (block.Italic && !face.IsItalic) font.SkewX = -0.2f;
        SKShaper.Result result;
        var shaper = _shapers.GetOrAdd(face, f => new SKShaper(f));
        // HarfBuzz buffers of one shaper are not shared between threads.
        lock (_shapeGate) result = shaper.Shape(text, 0, 0, font);
        var glyphs = new ushort[result.Codepoints.Length];
        // After shaping, HarfBuzz's codepoints are glyph indices, not characters, and those of a
        // font fit in 16 bits.
        for (var i = 0; i < glyphs.Length; i++) glyphs[i] = (ushort)result.Codepoints[i];
        // The token's width so far is the run's X within the token, so it must be read before the
        // width grows.
        token.Runs.Add(new GlyphRun(face, size, glyphs, result.Points, result.Clusters, result.Width, token.Width));
        token.Width += result.Width;
        Metrics(face, size, token);
    }

    private static void Metrics(SKTypeface face, float size, Token token)
    {
        using var font = new SKFont(face, size);
        font.GetFontMetrics(out var m);
        // Skia measures ascent upwards as a negative number, hence the sign. The maximum lets a
        // token with several faces fit the tallest.
        token.Ascent = Math.Max(token.Ascent, -m.Ascent);
        token.Descent = Math.Max(token.Descent, m.Descent);
    }

    private List<TextLine> BreakLines(TextBlock block, List<Token> tokens)
    {
        var lines = new List<TextLine>();
        var wrap = block.Wrap && float.IsFinite(block.WrapWidth) ? Math.Max(1f, block.WrapWidth) : float.PositiveInfinity;
        var line = NewLine(block);
        // Spaces wait here until a word follows. With wrap 100, a line of 60, a space of 5 and a
        // word of 40 make 105, so the word starts a new line and the space disappears. Spaces at
        // the start of the text or after a newline still indent.
        var pendingSpace = new List<Token>();
        foreach (var t in tokens)
        {
            if (t.IsNewline)
            {
                Finish(line, lines);
                line = NewLine(block);
                pendingSpace.Clear();
                continue;
            }
            if (t.IsSpace)
            {
                pendingSpace.Add(t);
                continue;
            }
            var spaceWidth = pendingSpace.Sum(s => s.Width);
            // A line that is still empty takes any token, so a word wider than the wrap width
            // stays whole instead of leaving a blank line.
            if (t.BreakBefore && line.Width > 0 && line.Width + spaceWidth + t.Width > wrap)
            {
                Finish(line, lines);
                line = NewLine(block);
                spaceWidth = 0;
            }
            line.Width += spaceWidth;
            pendingSpace.Clear();
            Place(line, t);
        }
        // Trailing spaces take no room; a text of spaces still has one line.
        Finish(line, lines);
        return lines;
    }

    private TextLine NewLine(TextBlock block)
    {
        // Starting from the primary font's metrics gives empty lines a height; tokens can only
        // raise it.
        var probe = new Token();
        Metrics(_fonts.Primary(block.FontFamily, block.Bold, block.Italic), block.FontSize, probe);
        return new TextLine { Ascent = probe.Ascent, Descent = probe.Descent, Width = 0 };
    }

    private static void Place(TextLine line, Token t)
    {
        // Runs are copied with their new X, which lets Cut place the same ellipsis token on
        // several lines.
        foreach (var r in t.Runs) line.Runs.Add(r with { X = line.Width + r.X });
        if (t.Sprite is { } s) line.Sprites.Add(s with { X = line.Width });
        line.Width += t.Width;
        line.Ascent = Math.Max(line.Ascent, t.Ascent);
        line.Descent = Math.Max(line.Descent, t.Descent);
    }

    private static void Finish(TextLine line, List<TextLine> lines) => lines.Add(line);

    /// <summary>
    /// Drops the lines below the block's height and cuts lines wider than its width; with an ellipsis the last kept
    /// line (or a cut line) ends in "…".
    /// </summary>
    private void Cut(TextBlock block, List<TextLine> lines)
    {
        // Unlike in BreakLines, the width counts here even when Wrap is off, so a single unwrapped
        // line is cut too.
        var limit = float.IsFinite(block.WrapWidth) ? block.WrapWidth : float.PositiveInfinity;
        var dots = block.Overflow == TextOverflow.Ellipsis ? Shape(block, ELLIPSIS, block.FontSize, false) : null;
        var bottom = 0f;
        var keep = 0;
        for (; keep < lines.Count; keep++)
        {
            var next = bottom + lines[keep].Height * (keep == 0 ? 1 : block.LineSpacing);
            // The first line is kept however small MaxHeight is. With lines of 20, spacing 1.5 and
            // MaxHeight 55, the bottoms are 20, 50 and 80, so two lines stay. The half pixel
            // absorbs rounding.
            if (keep > 0 && next > block.MaxHeight + 0.5f) break;
            bottom = next;
        }
        var dropped = keep < lines.Count;
        if (dropped) lines.RemoveRange(keep, lines.Count - keep);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var last = i == lines.Count - 1;
            // When lines were dropped, the last kept line goes on even if it fits, so that its
            // ellipsis shows that text is missing.
            if (line.Width <= limit + 0.5f && !(last && dropped)) continue;
            var room = limit - (dots?.Width ?? 0);
            Trim(line, room);
            if (dots is not null) Place(line, dots);
        }
    }

    /// <summary>Removes what ends past <paramref name="room"/>, cutting a run only between clusters.</summary>
    private static void Trim(TextLine line, float room)
    {
        line.Sprites.RemoveAll(s => s.X + s.Size > room);
        for (var r = line.Runs.Count - 1; r >= 0; r--)
        {
            var run = line.Runs[r];
            // Runs lie from left to right, so once one fits, those before it fit as well.
            if (run.X + run.Width <= room) break;
            line.Runs.RemoveAt(r);
            var keep = 0;
            // Here g counts glyphs kept. Glyphs sharing a cluster stay together: clusters 0, 0, 2
            // allow cuts after two or three glyphs. For a run at X 10 with separate clusters,
            // positions 0, 8, 16, width 24 and room 30, two glyphs end at 26 and three at 34, so
            // two are kept.
            for (var g = 1; g <= run.Glyphs.Length; g++)
            {
                var boundary = g == run.Glyphs.Length || run.Clusters[g] != run.Clusters[g - 1];
                var end = g == run.Glyphs.Length ? run.Width : run.Positions[g].X;
                if (!boundary) continue;
                if (run.X + end > room) break;
                keep = g;
            }
            // Nothing of this run fits, so it stays removed and the run before it is tried.
            if (keep == 0) continue;
            var width = keep == run.Glyphs.Length ? run.Width : run.Positions[keep].X;
            line.Runs.Add(run with
            {
                Glyphs = run.Glyphs[..keep], Positions = run.Positions[..keep], Clusters = run.Clusters[..keep], Width = width,
            });
            break;
        }
        // The width is measured again from what is left, so that the ellipsis follows directly;
        // ascent and descent stay, which keeps the line's height.
        var right = 0f;
        foreach (var run in line.Runs) right = Math.Max(right, run.X + run.Width);
        foreach (var s in line.Sprites) right = Math.Max(right, s.X + s.Size);
        line.Width = right;
    }
}
