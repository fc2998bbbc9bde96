namespace Zorvik;

/// <summary>The native ad that dialogs and loading screens may ask for; the advertising manager implements and registers it.</summary>
public interface INativeAds
{
    void ShowNativeAd();
    void HideNativeAd();
}
