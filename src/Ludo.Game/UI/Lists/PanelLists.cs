using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Builds a panel's vertical list: an inset, masked scroll view whose rows are recycled cells.</summary>
public static class PanelLists
{
    public const float ROW_SPACING = 8f;

    /// <summary>A list filling <paramref name="parent"/> within <paramref name="margins"/> (left, top, right, bottom).</summary>
    public static TView Build<TItem, TView>(Node parent, string name, Thickness margins, float rowHeight, Func<Node, IListCell<TItem>> cell)
        where TView : PanelScrollView<TItem>, new()
    {
        var node = parent.AddChild(new Node(name));
        node.Stretch(margins.Left, margins.Top, margins.Right, margins.Bottom);
        node.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset) });
        node.AddComponent<RectMask>();
        var scroll = node.AddComponent(new ScrollView { Horizontal = false, Vertical = true });
        scroll.Content = node.AddChild(new Node("Content"));
        var list = node.AddComponent(new RecyclingListView<TItem>
        {
            CellSize = rowHeight, Spacing = ROW_SPACING, Padding = new Thickness(10, 10, 10, 10), CellFactory = cell,
        });
        return node.AddComponent(new TView { list = list });
    }
}
