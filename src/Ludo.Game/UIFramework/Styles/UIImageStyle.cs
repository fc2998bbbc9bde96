using Ludo.Engine.Core;
using Ludo.Engine.Graphics;

namespace ZorvikUiFramework;

public enum UIImageType
{
    None = 0,

    /// <summary>The sprite is looked up by name in the skin's atlas.</summary>
    Atlas = 1,

    Single = 2,
}

/// <summary>An image's sprite and colour per skin.</summary>
public sealed class UIImageStyle : UIStyle<ImageStyle>
{
    public string _spriteName = "";
    public UIImageType _uiImageType;

    /// <summary>Stores the type and, for an atlas sprite, its name.</summary>
    public void CacheUIImageType(UIImageType type, Sprite? sprite)
    {
        _uiImageType = type;
        if (type == UIImageType.Atlas && sprite is not null) _spriteName = sprite.Name;
    }
}

public sealed class ImageStyle
{
    public UIImageType _uiImageType;
    public Sprite? _sprite;
    public Color _normalColor = Color.White;
}
