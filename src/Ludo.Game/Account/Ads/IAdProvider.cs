namespace Zorvik;

/// <summary>
/// An ad source: loads one ad of each kind, says whether one is ready, hands it over to be shown, and takes the
/// reports of what happened to it. Callbacks and events run on the main thread.
/// </summary>
public interface IAdProvider
{
    string Name { get; }

    /// <summary>Raised when a load ends: the kind, and whether an ad of that kind is ready now.</summary>
    event Action<AdKind, bool>? LoadFinished;

    /// <summary>Starts loading an ad of <paramref name="kind"/> (replacing any loaded one).</summary>
    void Load(AdKind kind);

    bool IsReady(AdKind kind);

    /// <summary>The loaded ad of <paramref name="kind"/>, left loaded (a banner stays up as long as it is wanted).</summary>
    HouseAd? Peek(AdKind kind);

    /// <summary>The loaded ad of <paramref name="kind"/>, which is no longer ready afterwards; null when none is.</summary>
    HouseAd? Take(AdKind kind);

    void ReportShown(HouseAd ad);

    void ReportClicked(HouseAd ad);

    /// <summary>A rewarded ad ran to its end: <paramref name="earned"/> gets whether it earns the reward.</summary>
    void ReportWatched(HouseAd ad, Action<bool> earned);
}
