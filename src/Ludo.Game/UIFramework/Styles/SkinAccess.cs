using Ludo.Engine.Graphics;
using Zorvik;

namespace ZorvikUiFramework;

/// <summary>What the styled components read of the current skin: its index, its atlas sprites and its script fonts.</summary>
internal static class SkinAccess
{
    public static int SkinIndex => GameSkinData.gameSkin.currentSkinIndex;

    private static AssetsCollection Assets => GameSkinData.gameSkin.currentGameData.assetsCollection;

    /// <summary>The skin's atlas sprite named <paramref name="name"/>; the painted interface sprites stand in for an atlas without it.</summary>
    public static Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return Assets.GetSprite(name) ?? UiSprites.ForSkin(SkinIndex).Find(name);
    }

    /// <summary>The skin's font for the script of <paramref name="language"/>, or null when the text style's font is kept.</summary>
    public static string? ScriptFont(LanguageCode language)
    {
        var assets = Assets;
        var font = language switch
        {
            LanguageCode.te => assets.teluguFontAsset,
            LanguageCode.ta => assets.tamilFontAsset,
            LanguageCode.kn => assets.kannadaFontAsset,
            LanguageCode.ml => assets.malayalamFontAsset,
            LanguageCode.hi => assets.hindiFontAsset,
            _ => null,
        };
        if (font is null) return null;
        return font.Length > 0 ? font : LocalizationManager.Fonts.For(language);
    }
}
