using System.Text.RegularExpressions;

namespace Ludo.Server.Backend.Http;

/// <summary>Shared input rules; each returns a message naming the field, or null when the value is acceptable.</summary>
public static partial class Check
{
    public const int MAX_KEY_LENGTH = 64;
    public const int MAX_ID_LENGTH = 64;

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex KeyPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex IdPattern();

    /// <summary>A data key or statistic name: 1-64 letters, digits, '_', '.', '-'.</summary>
    public static string? Key(string? value, string field) =>
        value is not null && KeyPattern().IsMatch(value) ? null : $"{field} must be 1-{MAX_KEY_LENGTH} characters of A-Z, a-z, 0-9, '_', '.' or '-'.";

    /// <summary>A player or push id as this server issues them.</summary>
    public static string? Id(string? value, string field) =>
        value is not null && IdPattern().IsMatch(value) ? null : $"{field} must be an id of 1-{MAX_ID_LENGTH} characters of A-Z, a-z, 0-9, '_' or '-'.";

    /// <summary>Text of bounded length without control characters (line breaks allowed when <paramref name="multiline"/>).</summary>
    public static string? Text(string? value, string field, int maxLength, bool allowEmpty = false, bool multiline = false)
    {
        if (value is null)
            return $"{field} is required.";
        if (value.Length == 0 && !allowEmpty)
            return $"{field} must not be empty.";
        if (Characters(value) > maxLength)
            return $"{field} must be at most {maxLength} characters.";
        foreach (var c in value)
        {
            if (char.IsControl(c) && !(multiline && c is '\n' or '\r' or '\t'))
                return $"{field} must not contain control characters.";
        }
        return null;
    }

    /// <summary>
    /// The length as every limit of the API counts it: in Unicode code points, so a letter outside the Basic
    /// Multilingual Plane (two UTF-16 units) is one character.
    /// </summary>
    public static int Characters(string value)
    {
        var count = 0;
        foreach (var _ in value.EnumerateRunes())
            count++;
        return count;
    }

    /// <summary>The first problem of several checks, or null.</summary>
    public static string? First(params string?[] problems) => problems.FirstOrDefault(p => p is not null);
}
