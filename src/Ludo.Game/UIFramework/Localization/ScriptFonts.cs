namespace ZorvikUiFramework;

/// <summary>
/// The font family a label switches to for each script that a text style's own font does not cover. English (and
/// any language without an entry) keeps the font of the label's text style.
/// </summary>
public sealed record ScriptFonts(string Hindi, string Kannada, string Tamil, string Telugu, string Malayalam)
{
    /// <summary>The Noto families, installed with the Debian package fonts-noto-core.</summary>
    public static ScriptFonts Noto { get; } = new(
        Hindi: "Noto Sans Devanagari",
        Kannada: "Noto Sans Kannada",
        Tamil: "Noto Sans Tamil",
        Telugu: "Noto Sans Telugu",
        Malayalam: "Noto Sans Malayalam");

    /// <summary>The family for <paramref name="language"/>, or null when the style's font is kept.</summary>
    public string? For(LanguageCode language) => language switch
    {
        LanguageCode.hi => Hindi,
        LanguageCode.kn => Kannada,
        LanguageCode.ta => Tamil,
        LanguageCode.te => Telugu,
        LanguageCode.ml => Malayalam,
        _ => null,
    };
}
