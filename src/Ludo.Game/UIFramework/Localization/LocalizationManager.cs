using Ludo.Engine.Core;
using Zorvik;

namespace ZorvikUiFramework;

/// <summary>
/// The localization table of the running client: its texts, the current language and the language-changed event.
/// State belongs to the current <see cref="EngineContext"/>, so every client in a process has its own language.
/// </summary>
public static class LocalizationManager
{
    /// <summary>Raised after the current language was set.</summary>
    public static event Action? onLanguageChanged
    {
        add => State.LanguageChanged += value;
        remove => State.LanguageChanged -= value;
    }

    public static LanguageCode CurrentLanguage => State.Language;

    /// <summary>The font families used for the non-Latin scripts.</summary>
    public static ScriptFonts Fonts => ScriptFonts.Noto;

    /// <summary>
    /// Prepares the table; called by every scene controller when it starts. The first call in a client restores the
    /// language the player chose earlier; later calls do nothing.
    /// </summary>
    public static void Initialize()
    {
        var state = State;
        if (state.Initialized) return;
        state.Initialized = true;
        // Reads and checks both tables now, so that a broken one fails at start rather than at the first text shown.
        _ = LocalizationTable.Builtin;
        _ = LocalizationTable.BuiltinGameTexts;
        if (StoredLanguage() is { } stored) state.Language = stored;
    }

    /// <summary>The text of the key named <paramref name="key"/> in the current language; a key the table does not hold gives its own name.</summary>
    public static string GetText(string key) => LocalizationTable.Builtin.Find(key, State.Language) ?? key;

    /// <summary>The text of one of the game's own texts in the current language.</summary>
    public static string GetText(GameTexts key) => LocalizationTable.BuiltinGameTexts.Find(key.ToString(), State.Language) ?? key.ToString();

    /// <summary>Makes <paramref name="language"/> current for this run and raises <see cref="onLanguageChanged"/>.</summary>
    public static void SetLanguage(LanguageCode language)
    {
        if (!Enum.IsDefined(language)) throw new ArgumentOutOfRangeException(nameof(language), language, "Not a language of the table.");
        var state = State;
        state.Language = language;
        state.LanguageChanged?.Invoke();
    }

    /// <summary>The player's choice of language: stored in the preferences and made current.</summary>
    public static void ChooseLanguage(LanguageCode language)
    {
        PlayerPreference.defaultLangSelected = true;
        PlayerPreference.defaultSelectedLangCode = language;
        PlayerPreference.Save();
        SetLanguage(language);
    }

    /// <summary>The language stored by <see cref="ChooseLanguage"/>, or null when none was chosen.</summary>
    public static LanguageCode? StoredLanguage() =>
        PlayerPreference.defaultLangSelected ? PlayerPreference.defaultSelectedLangCode : null;

    private static LocalizationState State => EngineContext.Current.GetOrCreate<LocalizationState>();

    private sealed class LocalizationState
    {
        public LanguageCode Language = LanguageCode.en;
        public bool Initialized;
        public Action? LanguageChanged;
    }
}
