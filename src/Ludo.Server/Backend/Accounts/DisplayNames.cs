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
        if (string.IsNullOrWhiteSpace(name) || name.Length > MAX_LENGTH)
            return $"displayName must be 1-{MAX_LENGTH} characters and not only spaces.";
        foreach (var c in name)
        {
            if (!(char.IsLetterOrDigit(c) || c == ' ' || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.NonSpacingMark
                    or System.Globalization.UnicodeCategory.SpacingCombiningMark))
                return "displayName may contain only letters, digits and spaces.";
        }
        return null;
    }
}
