namespace Ludo.Server.Backend.Ads;

/// <summary>The kinds of ad a unit serves.</summary>
public static class AdKinds
{
    public const string BANNER = "banner";
    public const string INTERSTITIAL = "interstitial";
    public const string REWARDED = "rewarded";
    public const string APP_OPEN = "appopen";

    public static readonly IReadOnlyList<string> All = [BANNER, INTERSTITIAL, REWARDED, APP_OPEN];
}

/// <summary>The two unit sets the game asks: its main provider and its fallback.</summary>
public static class AdUnitSets
{
    public const string MAIN = "main";
    public const string FALLBACK = "fallback";

    public static readonly IReadOnlyList<string> All = [MAIN, FALLBACK];

    /// <summary>
    /// The unit set of the one built-in campaign, the game's own promotion: never served or listed, it is what a
    /// fallback rewarded view without a running campaign refers to.
    /// </summary>
    public const string OWN = "own";

    /// <summary>How long the game shows its own promotion as a rewarded ad.</summary>
    public const int OWN_REWARDED_SECONDS = 15;
}

/// <summary>
/// A house-ad campaign: what it shows (a title, a line of text and an optional PNG or JPEG picture), where a click goes
/// (an http or https address), which unit set and kind it fills, how often it is picked against the others (weight),
/// how long a full-window ad runs, and when it runs.
/// </summary>
public sealed record AdCampaign(
    long Id, string Name, string Units, string Kind, string Title, string Text, byte[]? Image, string Target,
    int Weight, int Seconds, DateTimeOffset? StartsAt, DateTimeOffset? EndsAt, long Impressions, long Clicks, long Completions);
