namespace Zorvik;

/// <summary>The friends panel's list.</summary>
public sealed class UIFriendsPanelScrollView : PanelScrollView<FriendItem>;
