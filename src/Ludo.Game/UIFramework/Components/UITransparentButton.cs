using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace ZorvikUiFramework;

/// <summary>An invisible hit area: draws nothing and catches every press inside its rectangle.</summary>
public sealed class UITransparentButton : Graphic
{
    protected override void Draw(DrawList list, float opacity)
    {
    }
}
