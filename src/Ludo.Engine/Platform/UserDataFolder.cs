using System.Text.RegularExpressions;

namespace Ludo.Engine.Platform;

/// <summary>Per-user folders of the game: one folder per profile under the user's data folder (XDG on Linux).</summary>
public static partial class UserDataFolder
{
    public const string APP_FOLDER = "ludo";

    /// <summary>The root of all profiles: $XDG_DATA_HOME/ludo, else the platform's local application data folder.</summary>
    public static string Root()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseFolder = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return Path.Combine(baseFolder, APP_FOLDER);
    }

    /// <summary>The folder of profile <paramref name="profile"/> under <paramref name="root"/> (created if missing).</summary>
    public static string ForProfile(string profile, string? root = null)
    {
        if (!IsValidProfileName(profile))
            throw new ArgumentException($"Profile name '{profile}' is not valid: use 1 to 32 letters, digits, '-' or '_'.", nameof(profile));
        var folder = Path.Combine(root ?? Root(), "profiles", profile);
        Directory.CreateDirectory(folder);
        return folder;
    }

    public static bool IsValidProfileName(string? profile) => profile is not null && ProfileName().IsMatch(profile);

    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex ProfileName();
}
