using Ludo.Engine.Core;
using Ludo.Engine.UI;

namespace ZorvikUiFramework;

/// <summary>The game's shared style assets, one entry per skin (skin 0 sunny, skin 1 royal). Each call makes a new asset.</summary>
public static class UiStyles
{
    public const int BUTTON_HEIGHT = 64;

    /// <summary>A raised button painted with the skin's sprite named <paramref name="spriteName"/>.</summary>
    public static UIButtonStyle Button(string spriteName = UiSpriteNames.ButtonPrimary) => new()
    {
        _spriteName = spriteName,
        styles = [ButtonEntry(), ButtonEntry()],
    };

    /// <summary>Body text in the skin's text colour.</summary>
    public static UITextStyle BodyText(float size = 26f) => new()
    {
        styles = UiSkinPalette.Skins.Select(p => new TextStyle
        {
            _normalColor = p.Text,
            _selectedColor = p.Primary,
            _fontSize = size,
            _margin = new Thickness(8, 4),
        }).ToArray(),
    };

    /// <summary>A bold heading in the skin's text colour.</summary>
    public static UITextStyle TitleText(float size = 34f)
    {
        var style = BodyText(size);
        foreach (var entry in style.styles) entry._fontStyle = FontStyles.Bold;
        return style;
    }

    /// <summary>Bold white text for buttons and headers.</summary>
    public static UITextStyle LightText(float size = 28f) => new()
    {
        styles = UiSkinPalette.Skins.Select(_ => new TextStyle
        {
            _normalColor = Color.White,
            _selectedColor = Color.FromHex("#FFE08A"),
            _fontSize = size,
            _fontStyle = FontStyles.Bold,
        }).ToArray(),
    };

    /// <summary>Bold dark text for small labels on gold shapes (the level star), where white would not read.</summary>
    public static UITextStyle InkText(float size = 18f) => new()
    {
        styles = UiSkinPalette.Skins.Select(_ => new TextStyle
        {
            _normalColor = Color.FromHex("#4A2C08"),
            _selectedColor = Color.FromHex("#4A2C08"),
            _fontSize = size,
            _fontStyle = FontStyles.Bold,
        }).ToArray(),
    };

    /// <summary>A nine-slice panel of the skin's atlas.</summary>
    public static UIImageStyle Panel(string spriteName = UiSpriteNames.Panel) => new()
    {
        _spriteName = spriteName,
        _uiImageType = UIImageType.Atlas,
        styles = [new ImageStyle { _uiImageType = UIImageType.Atlas }, new ImageStyle { _uiImageType = UIImageType.Atlas }],
    };

    private static ButtonStyle ButtonEntry() => new() { _buttonHeight = BUTTON_HEIGHT };
}
