/*
 * Supplies colours through the inherited currentStyle, which is null for a skin index outside
 * styles.
 */
using Ludo.Engine.Core;

namespace ZorvikUiFramework;

/// <summary>A colour per skin.</summary>
public sealed class UIColorStyle : UIStyle<ColorStyle>
{
}

public sealed class ColorStyle
{
    public Color _color = Color.White;
}
