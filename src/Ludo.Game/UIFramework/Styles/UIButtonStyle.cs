using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik;

namespace ZorvikUiFramework;

/// <summary>The look of a button in each skin.</summary>
public sealed class UIButtonStyle : UIStyle<ButtonStyle>
{
    /// <summary>Name of the sprite in the skin's atlas, used unless <see cref="singleSprite"/> is set.</summary>
    public string _spriteName = "";

    public Sprite? singleSprite;

    /// <summary>A note kept with the asset; no code reads it.</summary>
    public string whyNoWork = "";
}

public sealed class ButtonStyle
{
    public Color _normalColor = Color.White;
    public Color _hoverColor = Color.White;
    public Color _disabledColor = new(96 / 255f, 96 / 255f, 96 / 255f, 150 / 255f);
    public Color _pressedColor = new(60 / 255f, 60 / 255f, 60 / 255f, 1f);
    public int _buttonHeight = 50;

    /// <summary>Vertical pivot with 0 at the bottom edge and 1 at the top.</summary>
    public float _verticalPivot = 0.5f;

    public AudioClips _buttonTapAudioClip = AudioClips.ButtonTap;
}
