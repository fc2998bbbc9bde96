using System.Text.Json;
using System.Text.RegularExpressions;

namespace ZorvikUiFramework;

/// <summary>
/// The texts of every key of a key enumeration (<see cref="LKeys"/> or <see cref="GameTexts"/>) in every
/// <see cref="LanguageCode"/>. Read from JSON of the form <c>{ "OK": { "en": "OK", "hi": "ठीक है", ... }, ... }</c> and
/// checked when read: every key and language must be present and non-empty, nothing unknown may appear, and format
/// placeholders must match the English text. Immutable once read.
/// </summary>
public sealed partial class LocalizationTable
{
    private const string RESOURCE_PREFIX = "Ludo.Game.Content.Localization.";
    private const int MAX_LISTED_PROBLEMS = 25;

    private static readonly LanguageCode[] s_languages = Enum.GetValues<LanguageCode>();
    private static readonly Lazy<LocalizationTable> s_builtin = new(() => LoadBuiltin<LKeys>("texts.json"));
    private static readonly Lazy<LocalizationTable> s_builtinGameTexts = new(() => LoadBuiltin<GameTexts>("texts-game.json"));

    private readonly Dictionary<string, string[]> _texts;

    private LocalizationTable(Dictionary<string, string[]> texts) => _texts = texts;

    /// <summary>The shipped table of the <see cref="LKeys"/> texts.</summary>
    public static LocalizationTable Builtin => s_builtin.Value;

    /// <summary>The shipped table of the game's own <see cref="GameTexts"/> texts.</summary>
    public static LocalizationTable BuiltinGameTexts => s_builtinGameTexts.Value;

    /// <summary>The key names the table holds.</summary>
    public IEnumerable<string> Keys => _texts.Keys;

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, or null for a key the table does not hold.</summary>
    public string? Find(string key, LanguageCode language) =>
        _texts.TryGetValue(key, out var texts) ? texts[(int)language] : null;

    /// <summary>Reads and checks a table of the <see cref="LKeys"/> texts.</summary>
    /// <exception cref="LocalizationTableException">The JSON is malformed or the table incomplete.</exception>
    public static LocalizationTable Parse(string json) => Parse<LKeys>(json);

    /// <summary>Reads and checks a table holding exactly the member names of <typeparamref name="TKey"/>.</summary>
    /// <exception cref="LocalizationTableException">The JSON is malformed or the table incomplete.</exception>
    public static LocalizationTable Parse<TKey>(string json) where TKey : struct, Enum
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new LocalizationTableException($"The localization table is not valid JSON: {e.Message}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new LocalizationTableException("The localization table must be a JSON object of keys.");

            var problems = new List<string>();
            var texts = new Dictionary<string, string[]>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!Enum.TryParse<TKey>(entry.Name, out var parsed) || parsed.ToString() != entry.Name)
                    problems.Add($"unknown key \"{entry.Name}\"");
                else if (!seen.Add(entry.Name))
                    problems.Add($"key {entry.Name} appears twice");
                else if (ReadEntry(entry, problems) is { } row)
                    texts[entry.Name] = row;
            }
            foreach (var key in Enum.GetNames<TKey>())
                if (!seen.Contains(key)) problems.Add($"key {key} is missing");

            if (problems.Count > 0) throw new LocalizationTableException(Describe(problems));
            return new LocalizationTable(texts);
        }
    }

    private static string[]? ReadEntry(JsonProperty entry, List<string> problems)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{entry.Name}: expected an object of languages");
            return null;
        }
        var row = new string?[s_languages.Length];
        var seen = new bool[s_languages.Length];
        var before = problems.Count;
        foreach (var cell in entry.Value.EnumerateObject())
        {
            if (!Enum.TryParse<LanguageCode>(cell.Name, out var language) || language.ToString() != cell.Name)
            {
                problems.Add($"{entry.Name}: unknown language \"{cell.Name}\"");
                continue;
            }
            if (seen[(int)language])
            {
                problems.Add($"{entry.Name}: the {cell.Name} text appears twice");
                continue;
            }
            seen[(int)language] = true;
            if (cell.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(cell.Value.GetString()))
                problems.Add($"{entry.Name}: the {cell.Name} text is empty or not a string");
            else
                row[(int)language] = cell.Value.GetString();
        }
        foreach (var language in s_languages)
            if (!seen[(int)language])
                problems.Add($"{entry.Name}: the {language} text is missing");

        if (row[(int)LanguageCode.en] is { } english)
        {
            var expected = Placeholders(english).ToArray();
            foreach (var language in s_languages)
                if (row[(int)language] is { } text && !Placeholders(text).SequenceEqual(expected))
                    problems.Add($"{entry.Name}: the {language} text has placeholders [{string.Join(", ", Placeholders(text))}] " +
                        $"but the English one has [{string.Join(", ", expected)}]");
        }
        return problems.Count == before ? Array.ConvertAll(row, text => text!) : null;
    }

    /// <summary>The format placeholders of a text ({0}, {1:N0}, ...), sorted.</summary>
    internal static IEnumerable<string> Placeholders(string text) =>
        PlaceholderPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    private static string Describe(List<string> problems)
    {
        var listed = problems.Take(MAX_LISTED_PROBLEMS).Select(p => "  - " + p);
        var more = problems.Count > MAX_LISTED_PROBLEMS ? $"{Environment.NewLine}  ... and {problems.Count - MAX_LISTED_PROBLEMS} more" : "";
        return $"The localization table has {problems.Count} problem(s):{Environment.NewLine}{string.Join(Environment.NewLine, listed)}{more}";
    }

    private static LocalizationTable LoadBuiltin<TKey>(string file) where TKey : struct, Enum
    {
        var resource = RESOURCE_PREFIX + file;
        using var stream = typeof(LocalizationTable).Assembly.GetManifestResourceStream(resource)
            ?? throw new LocalizationTableException($"The localization table resource {resource} is not in the game assembly.");
        using var reader = new StreamReader(stream);
        return Parse<TKey>(reader.ReadToEnd());
    }

    [GeneratedRegex(@"\{\d+(?:,-?\d+)?(?::[^{}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
