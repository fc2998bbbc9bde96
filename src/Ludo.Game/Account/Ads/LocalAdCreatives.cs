using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The game's own creatives, built in: the test ads (when the skin asks for test ads) and the game's cross-promotion,
/// which the fallback provider shows when the ad service has nothing or cannot be reached.
/// </summary>
internal static class LocalAdCreatives
{
    public const int INTERSTITIAL_SECONDS = 5;
    public const int REWARDED_SECONDS = 15;

    private static readonly (GameTexts Title, GameTexts Text)[] Promotions =
    [
        (GameTexts.PROMOONLINE, GameTexts.PROMOONLINETEXT),
        (GameTexts.PROMOFRIENDS, GameTexts.PROMOFRIENDSTEXT),
        (GameTexts.PROMODAILY, GameTexts.PROMODAILYTEXT),
    ];

    public static HouseAd Test(AdKind kind, string target, IAdProvider provider) =>
        new(kind, Game.GetLocTxt(GameTexts.ADTEST), Game.GetLocTxt(GameTexts.ADTESTTEXT), null, target, Seconds(kind), null, provider);

    /// <summary>One of the game's promotions; <paramref name="viewId"/> is the ad service's view of it, when it has one.</summary>
    public static HouseAd Promotion(AdKind kind, int pick, string target, IAdProvider provider, string? viewId = null)
    {
        var (title, text) = Promotions[(pick % Promotions.Length + Promotions.Length) % Promotions.Length];
        return new HouseAd(kind, Game.GetLocTxt(title), Game.GetLocTxt(text), null, target, Seconds(kind), viewId, provider);
    }

    private static int Seconds(AdKind kind) => kind == AdKind.Rewarded ? REWARDED_SECONDS : kind == AdKind.Banner ? 0 : INTERSTITIAL_SECONDS;
}
