using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>One selectable avatar tile: the avatar picture on a background tinted to show the selection.</summary>
public sealed class UIGuestAvatar : Component
{
    public Image? avatarSprite;
    public Image? bgSprite;
    public UIButton? button;

    /// <summary>Position of the avatar in the skin's avatar list.</summary>
    public int index;
}
