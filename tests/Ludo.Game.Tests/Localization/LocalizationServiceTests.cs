/*
 * Covers the current language from lookup to storage: texts by key, change notifications, the
 * choice kept in preferences and the font for each script. LocalizationManager is called
 * statically, but its language and subscribers belong to the entered EngineContext, so each test
 * creates its own. Initialize restores a stored choice, and ChooseLanguage is the call that stores
 * one.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Storage;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Localization;

public class LocalizationServiceTests
{
    [Fact]
    public void GetLocTxt_looks_up_the_member_name_in_the_current_language()
    {
        using var _ = new EngineContext().Enter();
        // With fresh preferences there is no stored choice, so this leaves the language at
        // English.
        LocalizationManager.Initialize();
        Assert.Equal(LanguageCode.en, LocalizationManager.CurrentLanguage);
        Assert.Equal("OK", Zorvik.Game.GetLocTxt(LKeys.OK));

        LocalizationManager.SetLanguage(LanguageCode.hi);
        Assert.Equal("ठीक है", Zorvik.Game.GetLocTxt(LKeys.OK));
        // The expected text is read from the table, so rewording the translation does not break
        // the test.
        Assert.Equal(LocalizationTable.Builtin.Find("MSGSNT", LanguageCode.hi), Zorvik.Game.GetLocTxt(LKeys.MSGSNT));
    }

    [Fact]
    public void A_key_the_table_does_not_hold_shows_its_name()
    {
        using var _ = new EngineContext().Enter();
        // The key itself comes back, so a missing translation is visible on screen instead of
        // blank or an exception.
        Assert.Equal("NO_SUCH_KEY", LocalizationManager.GetText("NO_SUCH_KEY"));
    }

    [Fact]
    public void Setting_the_language_notifies_subscribers_until_they_leave()
    {
        using var _ = new EngineContext().Enter();
        var seen = new List<LanguageCode>();
        // Reading the language inside the handler also proves that it has already changed when
        // subscribers are called. A named function lets the later removal match the delegate that
        // was added.
        void Handler() => seen.Add(LocalizationManager.CurrentLanguage);

        LocalizationManager.onLanguageChanged += Handler;
        LocalizationManager.SetLanguage(LanguageCode.ta);
        LocalizationManager.SetLanguage(LanguageCode.en);
        LocalizationManager.onLanguageChanged -= Handler;
        // Malayalam is set after the handler has left, so it must not appear in the list.
        LocalizationManager.SetLanguage(LanguageCode.ml);

        Assert.Equal([LanguageCode.ta, LanguageCode.en], seen);
        // 9 is not a defined language, and the cast alone would let it through, so SetLanguage has
        // to reject it.
        Assert.Throws<ArgumentOutOfRangeException>(() => LocalizationManager.SetLanguage((LanguageCode)9));
    }

    [Fact]
    public void Each_client_has_its_own_language_and_subscribers()
    {
        var first = new EngineContext("first");
        var second = new EngineContext("second");
        var secondNotified = 0;
        // The subscription is made inside the second context, so the change made in the first must
        // leave the counter at 0.
        second.Run(() => LocalizationManager.onLanguageChanged += () => secondNotified++);

        first.Run(() => LocalizationManager.SetLanguage(LanguageCode.te));

        Assert.Equal(LanguageCode.te, first.Run(() => LocalizationManager.CurrentLanguage));
        Assert.Equal(LanguageCode.en, second.Run(() => LocalizationManager.CurrentLanguage));
        Assert.Equal(0, secondNotified);
    }

    [Fact]
    public void A_chosen_language_is_stored_and_restored_at_the_next_start()
    {
        // The Guid gives each run its own folder, which the finally block removes with everything
        // in it.
        var path = Path.Combine(Path.GetTempPath(), $"loc-{Guid.NewGuid():N}", "prefs.json");
        try
        {
            new EngineContext(preferences: PreferenceStore.Open(path)).Run(() => LocalizationManager.ChooseLanguage(LanguageCode.kn));

            // A new context over the same file stands in for the next start: nothing but the
            // preferences passes from one to the other.
            var restarted = new EngineContext(preferences: PreferenceStore.Open(path));
            restarted.Run(() =>
            {
                // The choice takes two entries, a flag set to 1 and the language's enum name.
                // Initialize needs both, so renaming an enum member would orphan choices already
                // stored.
                Assert.Equal(1, restarted.Preferences.GetInt("defaultLangSelected"));
                Assert.Equal("kn", restarted.Preferences.GetString("defaultSelectedLangCode"));
                LocalizationManager.Initialize();
                Assert.Equal(LanguageCode.kn, LocalizationManager.CurrentLanguage);

                // Later scene starts do not undo a change made during the run.
                LocalizationManager.SetLanguage(LanguageCode.en);
                LocalizationManager.Initialize();
                Assert.Equal(LanguageCode.en, LocalizationManager.CurrentLanguage);
            });
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// The flag 0 makes a valid "ta" count for nothing, "xx" is no known language, and "TA" fails
    /// because the code is matched by case.
    /// </summary>
    [Theory]
    [InlineData(0, "ta")]
    [InlineData(1, "xx")]
    [InlineData(1, "TA")]
    public void Start_stays_in_English_without_a_valid_stored_choice(int selected, string code)
    {
        var context = new EngineContext();
        context.Preferences.SetInt("defaultLangSelected", selected);
        context.Preferences.SetString("defaultSelectedLangCode", code);
        context.Run(() =>
        {
            LocalizationManager.Initialize();
            Assert.Equal(LanguageCode.en, LocalizationManager.CurrentLanguage);
        });
    }

    /// <summary>
    /// Null means that no special font is needed and the text style's own font stays in use.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.en, null)]
    [InlineData(LanguageCode.hi, "Noto Sans Devanagari")]
    [InlineData(LanguageCode.kn, "Noto Sans Kannada")]
    [InlineData(LanguageCode.ta, "Noto Sans Tamil")]
    [InlineData(LanguageCode.te, "Noto Sans Telugu")]
    [InlineData(LanguageCode.ml, "Noto Sans Malayalam")]
    public void Each_script_has_its_font_and_English_keeps_the_style_font(LanguageCode language, string? family) =>
        Assert.Equal(family, ScriptFonts.Noto.For(language));
}
