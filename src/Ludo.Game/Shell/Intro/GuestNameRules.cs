using System.Text.RegularExpressions;

namespace Zorvik;

/// <summary>How a typed guest name is cleaned and when it is refused.</summary>
public static partial class GuestNameRules
{
    public const int MIN_LENGTH = 3;

    /// <summary>Longest name the name fields accept.</summary>
    public const int MAX_LENGTH = 16;

    /// <summary>
    /// Trims, turns every run of white space into one space and removes every run of characters other than ASCII
    /// letters, digits and space. The result is trimmed and collapsed once more, so that removed characters never
    /// leave a name of spaces or spaces at its ends.
    /// </summary>
    public static string Clean(string? text)
    {
        var name = Collapse(text ?? "");
        name = Disallowed().Replace(name, "");
        return Collapse(name);
    }

    /// <summary>Whether a cleaned name is long enough to be used.</summary>
    public static bool IsLongEnough(string cleaned) => cleaned.Length >= MIN_LENGTH;

    private static string Collapse(string text) => WhiteSpace().Replace(text.Trim(), " ");

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();

    [GeneratedRegex("[^0-9a-zA-Z ]+")]
    private static partial Regex Disallowed();
}
