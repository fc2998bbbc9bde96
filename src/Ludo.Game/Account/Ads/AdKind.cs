namespace Zorvik;

/// <summary>The four kinds of ad, with their names on the ad service.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    Rewarded,
    AppOpen,
}

internal static class AdKindNames
{
    public static string ServiceName(this AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        _ => "appopen",
    };
}
