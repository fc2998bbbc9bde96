using Ludo.Engine.UI;

namespace ZorvikUiFramework;

/// <summary>An image that takes its sprite and colour from the current skin's style.</summary>
public sealed class UIImage : UIFramework
{
    private Image? _sprite;

    public UIImageStyle? _style;

    /// <summary>Keeps the image's own sprite; only the colour is styled.</summary>
    public bool _overrideSprite;

    protected override void ApplyStyle()
    {
        _sprite ??= Node.GetComponent<Image>();
        if (_sprite is null || _style?.currentStyle is not { } entry) return;
        if (!_overrideSprite)
            _sprite.Sprite = _style._uiImageType == UIImageType.Atlas ? SkinAccess.GetSprite(_style._spriteName) : entry._sprite;
        _sprite.Color = entry._normalColor;
    }
}
