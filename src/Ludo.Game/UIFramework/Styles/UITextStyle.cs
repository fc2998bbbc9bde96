using Ludo.Engine.Core;
using Ludo.Engine.Text;
using Ludo.Engine.UI;

namespace ZorvikUiFramework;

[Flags]
public enum FontStyles
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    Underline = 4,
}

/// <summary>A label's font, colours, margins and size per skin.</summary>
public sealed class UITextStyle : UIStyle<TextStyle>
{
}

public sealed class TextStyle
{
    /// <summary>The font family.</summary>
    public string _uiFontAsset = TextBlock.DEFAULT_FAMILY;

    public Color _normalColor = Color.White;
    public Color _selectedColor = Color.White;
    public Thickness _margin;
    public float _fontSize = 24f;
    public FontStyles _fontStyle;
}
