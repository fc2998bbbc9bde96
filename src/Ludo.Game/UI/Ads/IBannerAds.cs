namespace Zorvik;

/// <summary>
/// The advertising banner as screen and window navigation drives it. The advertising manager implements it and
/// registers itself with <c>EngineContext.Current.Set&lt;IBannerAds&gt;(manager)</c>; without one nothing is shown.
/// </summary>
public interface IBannerAds
{
    void ShowBanner();
    void HideBanner();
}
