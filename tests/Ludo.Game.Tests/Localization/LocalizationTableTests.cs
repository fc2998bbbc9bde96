/*
 * Checks the localization tables, both as shipped and as the parser accepts or refuses them. The
 * shipped checks run over LKeys and GameTexts by name, with Shipped turning a name into a table
 * and its expected keys; they cover completeness, script, placeholders and line counts. The parser
 * checks mostly write the built-in table out as JSON, change one entry and read it back, so a
 * refusal can only come from that change. Other tests pin the enum numbers and the way problems
 * are counted and cut short in the error message.
 */
using System.Text.Json.Nodes;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Localization;

public class LocalizationTableTests
{
    // The first and last letters of each language's script block.
    private static readonly (LanguageCode Language, char First, char Last)[] ScriptBlocks =
    [
        (LanguageCode.hi, '\u0900', '\u097F'),
        (LanguageCode.kn, '\u0C80', '\u0CFF'),
        (LanguageCode.ta, '\u0B80', '\u0BFF'),
        (LanguageCode.te, '\u0C00', '\u0C7F'),
        (LanguageCode.ml, '\u0D00', '\u0D7F'),
    ];

    /// <summary>
    /// These names serve both as theory data and as the cases of the switch in Shipped, so a table
    /// added here needs an arm there or its tests throw.
    /// </summary>
    private static readonly string[] TableNames = [nameof(LKeys), nameof(GameTexts)];

    public static TheoryData<string> Tables => new(TableNames);

    // Each shipped table with the key names it must hold.
    private static (LocalizationTable Table, string[] Keys) Shipped(string table) => table switch
    {
        nameof(LKeys) => (LocalizationTable.Builtin, Enum.GetNames<LKeys>()),
        nameof(GameTexts) => (LocalizationTable.BuiltinGameTexts, Enum.GetNames<GameTexts>()),
        _ => throw new ArgumentOutOfRangeException(nameof(table)),
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Shipped_table_has_every_key_in_every_language(string name)
    {
        var (table, keys) = Shipped(name);
        // Sorting both sides makes the order of keys irrelevant, while an extra, missing or
        // repeated key still breaks the equality.
        Assert.Equal(keys.Order(), table.Keys.Order());
        foreach (var key in keys)
        foreach (var language in Enum.GetValues<LanguageCode>())
        {
            var text = table.Find(key, language);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{key} has no {language} text");
            // English is the yardstick for placeholders; when the loop reaches English itself, the
            // text is compared with itself and passes.
            Assert.Equal(LocalizationTable.Placeholders(table.Find(key, LanguageCode.en)!), LocalizationTable.Placeholders(text!));
        }
    }

    public static TheoryData<string, LanguageCode, char, char> TablesAndScripts()
    {
        // Pairs each table with each script block, giving 2 x 5 = 10 cases. English has no block
        // in ScriptBlocks and so gets no case.
        var data = new TheoryData<string, LanguageCode, char, char>();
        foreach (var table in TableNames)
        foreach (var (language, first, last) in ScriptBlocks)
            data.Add(table, language, first, last);
        return data;
    }

    [Theory]
    [MemberData(nameof(TablesAndScripts))]
    public void Shipped_translations_are_written_in_their_own_script(string name, LanguageCode language, char first, char last)
    {
        var (table, keys) = Shipped(name);
        // One letter from the block is enough, so digits, placeholders and Latin words may stay in
        // a translation. Failing keys are gathered first so that the assertion shows them
        // together.
        var untranslated = keys.Where(key => !table.Find(key, language)!.Any(c => c >= first && c <= last)).ToList();
        Assert.Empty(untranslated);
    }

    [Fact]
    public void Multi_line_game_texts_keep_their_line_count_in_every_language()
    {
        foreach (var key in new[] { GameTexts.RULESTEXT, GameTexts.HOWTOPLAYTEXT })
        {
            // Split gives one piece more than there are line breaks, so equal lengths mean equal
            // numbers of breaks; empty lines count too.
            var lines = LocalizationTable.BuiltinGameTexts.Find(key.ToString(), LanguageCode.en)!.Split('\n').Length;
            foreach (var language in Enum.GetValues<LanguageCode>())
                Assert.Equal(lines, LocalizationTable.BuiltinGameTexts.Find(key.ToString(), language)!.Split('\n').Length);
        }
    }

    [Fact]
    public void The_game_table_refuses_the_other_tables_keys()
    {
        // TITLE belongs to LKeys, not GameTexts. As the only row it causes both kinds of problem
        // at once: an unknown key, and the table's own keys missing.
        var error = Assert.Throws<LocalizationTableException>(() => LocalizationTable.Parse<GameTexts>(new JsonObject { ["TITLE"] = Row("Ludo") }.ToJsonString()));
        Assert.Contains("unknown key \"TITLE\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("key YOURCOLOUR is missing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Keys_and_language_codes_keep_their_numbers()
    {
        // With 195 members and 194 as the number of the last one checked, a key inserted in the
        // middle shows up: one placed before OK would turn its 22 into 23.
        Assert.Equal(195, Enum.GetValues<LKeys>().Length);
        Assert.Equal(0, (int)LKeys.TITLE);
        Assert.Equal(22, (int)LKeys.OK);
        Assert.Equal(71, (int)LKeys.RERTY);
        Assert.Equal(194, (int)LKeys.MSGSNT);
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<LanguageCode>().Select(c => (int)c));
        // Names come out in order of their values, so this string ties each code to its number: ta
        // is 3 and te is 4, for instance.
        Assert.Equal("en hi kn ta te ml", string.Join(' ', Enum.GetNames<LanguageCode>()));
    }

    /// <summary>
    /// Each row holds a label, an edit to a valid table and the message that edit must bring. An
    /// edit may cause one problem only, because the test also looks for "1 problem"; that is why
    /// the added QUITT row is complete in itself. Repeated placeholders count separately: "{1} లో
    /// {1}" yields [{1}, {1}], which differs from [{0}, {1}] although both numbers are within
    /// range.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Faults => new()
    {
        { "missing key", t => t.Remove("QUIT"), "key QUIT is missing" },
        { "unknown key", t => t["QUITT"] = Row("Quit"), "unknown key \"QUITT\"" },
        { "missing language", t => t["OK"]!.AsObject().Remove("ta"), "OK: the ta text is missing" },
        { "empty text", t => t["OK"]!["ml"] = "  ", "OK: the ml text is empty or not a string" },
        { "number for text", t => t["OK"]!["hi"] = 5, "OK: the hi text is empty or not a string" },
        { "unknown language", t => t["OK"]!["fr"] = "D'accord", "OK: unknown language \"fr\"" },
        { "row not an object", t => t["OK"] = "OK", "OK: expected an object of languages" },
        {
            "placeholder lost",
            t => t["YOUGOT"] = Row("You got {0} coins", hi: "आपको सिक्के मिले"),
            "YOUGOT: the hi text has placeholders [] but the English one has [{0}]"
        },
        {
            "placeholder renumbered",
            t => t["YOUGOT"] = Row("{0} of {1}", te: "{1} లో {1}"),
            "YOUGOT: the te text has placeholders [{1}, {1}] but the English one has [{0}, {1}]"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Faulty_table_is_refused_naming_the_fault(string fault, Action<JsonObject> spoil, string expected)
    {
        // A fresh copy for each case keeps one edit from reaching the next.
        var table = ShippedAsJson();
        spoil(table);
        var error = Assert.Throws<LocalizationTableException>(() => LocalizationTable.Parse(table.ToJsonString()));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("1 problem", error.Message, StringComparison.Ordinal);
        // The label only tells the cases apart in the test list; the discard counts as its use.
        _ = fault;
    }

    [Theory]
    [InlineData("{ \"OK\": ", "not valid JSON")]
    [InlineData("[]", "must be a JSON object")]
    public void Malformed_json_is_refused(string json, string expected) =>
        Assert.Contains(expected, Assert.Throws<LocalizationTableException>(() => LocalizationTable.Parse(json)).Message, StringComparison.Ordinal);

    [Fact]
    public void Every_problem_is_reported_at_once()
    {
        // An empty object lacks all 195 keys. The message gives the full count but leaves 170 for
        // the closing remark, so 25 problems are spelled out.
        var error = Assert.Throws<LocalizationTableException>(() => LocalizationTable.Parse("{}"));
        Assert.Contains("195 problem(s)", error.Message, StringComparison.Ordinal);
        Assert.Contains("and 170 more", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Matching_placeholders_in_any_order_are_accepted()
    {
        var table = ShippedAsJson();
        // The Kannada text swaps the two placeholders and keeps the N0 format, since word order
        // differs between languages.
        table["YOUGOT"] = Row("{0} of {1:N0}", kn: "{1:N0} ರಲ್ಲಿ {0}");
        Assert.Equal("{1:N0} ರಲ್ಲಿ {0}", LocalizationTable.Parse(table.ToJsonString()).Find("YOUGOT", LanguageCode.kn));
    }

    /// <summary>
    /// Builds a new JSON tree from the built-in table on each call, with enum names as property
    /// names, so callers may change the result freely.
    /// </summary>
    private static JsonObject ShippedAsJson()
    {
        var root = new JsonObject();
        foreach (var key in Enum.GetNames<LKeys>())
        {
            var row = new JsonObject();
            foreach (var language in Enum.GetValues<LanguageCode>()) row[language.ToString()] = LocalizationTable.Builtin.Find(key, language);
            root[key] = row;
        }
        return root;
    }

    /// <summary>
    /// Languages not passed in repeat the English text, so their placeholders match it and only the
    /// given translation can differ.
    /// </summary>
    private static JsonObject Row(string english, string? hi = null, string? kn = null, string? te = null) => new()
    {
        ["en"] = english,
        ["hi"] = hi ?? english,
        ["kn"] = kn ?? english,
        ["ta"] = english,
        ["te"] = te ?? english,
        ["ml"] = english,
    };
}
