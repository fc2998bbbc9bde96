using System.Text.RegularExpressions;

namespace Zorvik;

/// <summary>
/// Checks texts typed by players (names) against a built-in block list of English offensive words and phrases, as
/// whole words and ignoring case, and makes censored copies.
/// </summary>
public sealed partial class BadWordFilter
{
    // Built once from the fixed list and never changed afterwards, so one filter serves every game client.
    private static readonly Lazy<ProfanityFilter> profanityFilter = new(() => new ProfanityFilter(GetBlackList()));

    public BadWordFilter() => _ = profanityFilter.Value;

    /// <summary>Whether <paramref name="text"/> holds a blocked word or phrase. Throws for a null or empty text.</summary>
    public static bool ContainsBadWord(string text) => profanityFilter.Value.ValidateTextContainsProfanity(text);

    /// <summary>The check and the censored copy of <paramref name="text"/>. Throws for a null or empty text.</summary>
    public static (bool contains, string cleaned) EvaluateText(string text)
    {
        var filter = profanityFilter.Value;
        return (filter.ValidateTextContainsProfanity(text), filter.CleanTextProfanity(text));
    }

    /// <summary>
    /// Searches texts for entries that may hold wildcards: '*' is any run of characters (as short as possible), '?' any
    /// one character. Entries match as whole words, ignoring case.
    /// </summary>
    public sealed class ProfanityFilter
    {
        private const RegexOptions OPTIONS = RegexOptions.IgnoreCase | RegexOptions.CultureInvariant;
        private const string TEXT_REQUIRED = "Text is required";

        private readonly Regex[] _patterns;

        public ProfanityFilter(IEnumerable<string> blackListWords)
        {
            BlackListWords = [.. blackListWords];
            _patterns = [.. BlackListWords.Select(w => new Regex(ToRegexPattern(w), OPTIONS))];
        }

        public IReadOnlyList<string> BlackListWords { get; private set; }

        public bool ValidateTextContainsProfanity(string text)
        {
            if (string.IsNullOrEmpty(text)) throw new ArgumentException(TEXT_REQUIRED, nameof(text));
            foreach (var pattern in _patterns)
                if (pattern.IsMatch(text)) return true;
            return false;
        }

        /// <summary>The text with every match replaced by as many asterisks as it has characters.</summary>
        public string CleanTextProfanity(string text)
        {
            if (string.IsNullOrEmpty(text)) throw new ArgumentException(TEXT_REQUIRED, nameof(text));
            foreach (var pattern in _patterns) text = pattern.Replace(text, StarCensoredMatch);
            return text;
        }

        private static string ToRegexPattern(string wildcardSearch)
        {
            var pattern = Regex.Escape(wildcardSearch).Replace(@"\*", ".*?").Replace(@"\?", ".");
            if (pattern.StartsWith(".*?", StringComparison.Ordinal)) pattern = @"(^\b)*?" + pattern[3..];
            return @"\b" + pattern + @"\b";
        }

        private static string StarCensoredMatch(Match m) => new('*', m.Captures[0].Value.Length);
    }
}
