using System.Collections.Concurrent;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Text;

/// <summary>
/// Finds typefaces through the system's font manager: the family asked for, and for characters it lacks, a fallback
/// family that has every character of the cluster (so Devanagari, Kannada, Tamil, Telugu and Malayalam text shows
/// with the right fonts). Fallbacks are asked for with the language of the character's script, and a sans-serif
/// family is preferred to a serif one when the family asked for is sans-serif. Fonts in a "fonts" folder beside the
/// executable (release builds carry the Noto families there) come before the system's.
/// </summary>
public sealed class FontResolver
{
    public const string BUNDLED_FOLDER = "fonts";

    private readonly SKFontManager _manager = SKFontManager.Default;
    private readonly IReadOnlyList<SKTypeface> _bundled;
    private readonly ConcurrentDictionary<(string Family, bool Bold, bool Italic), SKTypeface> _primary = new();
    private readonly ConcurrentDictionary<(string Family, bool Bold, bool Italic, int Codepoint), SKTypeface?> _fallback = new();
    private readonly ConcurrentDictionary<SKTypeface, SKFont> _probes = new();

    public static FontResolver Shared { get; } = new(Path.Combine(AppContext.BaseDirectory, BUNDLED_FOLDER));

    /// <param name="bundledFolder">A folder of .ttf and .otf files to prefer to the system's fonts (skipped when missing).</param>
    public FontResolver(string? bundledFolder = null)
    {
        _bundled = bundledFolder is not null && Directory.Exists(bundledFolder)
            ? [.. Directory.EnumerateFiles(bundledFolder).Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).Select(file => SKTypeface.FromFile(file)).OfType<SKTypeface>()]
            : [];
    }

    /// <summary>The bundled typeface of <paramref name="family"/> nearest to the style, or null.</summary>
    private SKTypeface? Bundled(string family, bool bold, bool italic, Func<SKTypeface, bool>? having = null) => _bundled
        .Where(t => (family.Length == 0 || string.Equals(t.FamilyName, family, StringComparison.OrdinalIgnoreCase)) && (having is null || having(t)))
        .OrderBy(t => Math.Abs(t.FontWeight - (bold ? 700 : 400)) + (t.IsItalic == italic ? 0 : 1000))
        .FirstOrDefault();

    public SKTypeface Primary(string family, bool bold, bool italic) =>
        _primary.GetOrAdd((family, bold, italic), k =>
            Bundled(k.Family, k.Bold, k.Italic)
            ?? _manager.MatchFamily(k.Family, Style(k.Bold, k.Italic))
            ?? _manager.MatchFamily(Ludo.Engine.Text.TextBlock.DEFAULT_FAMILY, Style(k.Bold, k.Italic))
            ?? SKTypeface.Default);

    /// <summary>
    /// The typeface for a grapheme: <paramref name="preferred"/> (the one of the grapheme before) or the primary one
    /// when it has every character, else a fallback that has them.
    /// </summary>
    public SKTypeface For(string family, bool bold, bool italic, string grapheme, SKTypeface? preferred = null)
    {
        if (preferred is not null && HasAll(preferred, grapheme)) return preferred;
        var primary = Primary(family, bold, italic);
        if (HasAll(primary, grapheme)) return primary;
        SKTypeface? first = null;
        foreach (var cp in Codepoints(grapheme))
        {
            var candidate = Fallback(family, bold, italic, cp, primary);
            if (candidate is null) continue;
            first ??= candidate;
            if (HasAll(candidate, grapheme)) return candidate;
        }
        return first ?? primary;
    }

    public bool HasAll(SKTypeface typeface, string grapheme)
    {
        var font = _probes.GetOrAdd(typeface, t => t.ToFont());
        foreach (var cp in Codepoints(grapheme))
            if (!font.ContainsGlyph(cp)) return false;
        return true;
    }

    private SKTypeface? Fallback(string family, bool bold, bool italic, int codepoint, SKTypeface primary) =>
        _fallback.GetOrAdd((family, bold, italic, codepoint), k =>
        {
            var style = Style(k.Bold, k.Italic);
            var bundled = Bundled("", k.Bold, k.Italic, t => HasAll(t, char.ConvertFromUtf32(k.Codepoint)));
            if (bundled is not null) return bundled;
            var language = ScriptLanguage(k.Codepoint);
            var found = _manager.MatchCharacter(k.Family, style, language is null ? null : [language], k.Codepoint)
                        ?? _manager.MatchCharacter(k.Family, style, null, k.Codepoint);
            if (found is null) return null;
            var name = found.FamilyName;
            if (name.Contains("Serif", StringComparison.Ordinal) && !primary.FamilyName.Contains("Serif", StringComparison.Ordinal))
            {
                var sans = _manager.MatchFamily(name.Replace("Serif", "Sans", StringComparison.Ordinal), style);
                if (sans is not null && sans.FamilyName != primary.FamilyName && HasAll(sans, char.ConvertFromUtf32(k.Codepoint))) return sans;
            }
            return found;
        });

    /// <summary>The code points of a grapheme that a font must map (joiners and variation selectors need not be).</summary>
    private static IEnumerable<int> Codepoints(string grapheme)
    {
        for (var i = 0; i < grapheme.Length; i += char.IsSurrogatePair(grapheme, i) ? 2 : 1)
        {
            var cp = char.ConvertToUtf32(grapheme, i);
            if (cp is 0x200C or 0x200D || cp is >= 0xFE00 and <= 0xFE0F) continue;
            yield return cp;
        }
    }

    private static string? ScriptLanguage(int cp) => cp switch
    {
        >= 0x0900 and <= 0x097F => "hi",
        >= 0x0980 and <= 0x09FF => "bn",
        >= 0x0A00 and <= 0x0A7F => "pa",
        >= 0x0A80 and <= 0x0AFF => "gu",
        >= 0x0B00 and <= 0x0B7F => "or",
        >= 0x0B80 and <= 0x0BFF => "ta",
        >= 0x0C00 and <= 0x0C7F => "te",
        >= 0x0C80 and <= 0x0CFF => "kn",
        >= 0x0D00 and <= 0x0D7F => "ml",
        _ => null,
    };

    private static SKFontStyle Style(bool bold, bool italic) => new(
        bold ? SKFontStyleWeight.Bold : SKFontStyleWeight.Normal, SKFontStyleWidth.Normal,
        italic ? SKFontStyleSlant.Italic : SKFontStyleSlant.Upright);
}
