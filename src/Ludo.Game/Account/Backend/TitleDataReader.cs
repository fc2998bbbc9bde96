using System.Globalization;
using System.Text.Json;

namespace Zorvik;

/// <summary>Reads the members of the title data texts. Missing, malformed or mistyped members read as 0, false or null.</summary>
public static class TitleDataReader
{
    /// <summary>"punVerAndroid" of "photongameversion" as a whole number (number or text); 0 otherwise.</summary>
    public static int PhotonGameVersion(string json) => ParseInt(Member(json, "punVerAndroid"));

    /// <summary>"message" of "shareurl", or null.</summary>
    public static string? ShareMessage(string json) => Member(json, "message");

    /// <summary>"usevivoxchat": true for "true" in any letter case only.</summary>
    public static bool UseVivoxChat(string text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Applies "adconfig" to the advertising switches; every member replaces its start value (0 or false when missing).</summary>
    public static void ApplyAdConfig(string json)
    {
        Game.admobPriority = ParseInt(Member(json, "admobintandrewardpriority"));
        Game.admobBannerPriority = ParseInt(Member(json, "admobbannerpriority"));
        Game.showBanner = ParseBool(Member(json, "showbanner"));
        Game.showInterstial = ParseBool(Member(json, "showinterstitial"));
        Game.useAdaptiveBanner = ParseBool(Member(json, Game.USEADAPTIVEBANNER));
        Game.showInterstitialOnLaunch = ParseBool(Member(json, "showinterstitialonlaunch"));
        Game.interstitialLaunchFrequncy = ParseInt(Member(json, "interstitialonlaunchfrequency"));
    }

    /// <summary>A member of a JSON object as text (strings as they are, numbers and booleans as written), or null.</summary>
    public static string? Member(string json, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty(name, out var value))
                return null;
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
                _ => null,
            };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int ParseInt(string? text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static bool ParseBool(string? text) => bool.TryParse(text, out var value) && value;
}
