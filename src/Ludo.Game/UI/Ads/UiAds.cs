using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>Reaches the advertising manager's banner and native ad when one is registered.</summary>
internal static class UiAds
{
    public static void SetBanner(bool show)
    {
        var banner = EngineContext.Current.Get<IBannerAds>();
        if (show) banner?.ShowBanner();
        else banner?.HideBanner();
    }

    public static void ShowNativeAd() => EngineContext.Current.Get<INativeAds>()?.ShowNativeAd();

    public static void HideNativeAd() => EngineContext.Current.Get<INativeAds>()?.HideNativeAd();
}
