using System.Globalization;
using System.Text;

namespace Ludo.Server.Backend.Accounts;

/// <summary>
/// Display names hold letters (with their combining marks), digits and single spaces only: other players see
/// them, and push invitations carry them in '@'-separated fields.
/// </summary>
public static class DisplayNames
{
    public const int MAX_LENGTH = 32;

    public static string? Check(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || Http.Check.Characters(name) > MAX_LENGTH)
            return $"displayName must be 1-{MAX_LENGTH} characters and not only spaces.";
        foreach (var rune in name.EnumerateRunes())
        {
            if (!(Rune.IsLetterOrDigit(rune) || rune.Value == ' ' || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark))
                return "displayName may contain only letters, digits and spaces.";
        }
        return null;
    }
}
