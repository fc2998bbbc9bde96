using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>The scrolling list of a panel: a recycling list view that is given a copy of the panel's rows.</summary>
public abstract class PanelScrollView<TItem> : Component
{
    public RecyclingListView<TItem>? list { get; set; }

    /// <summary>The rows shown now.</summary>
    public IReadOnlyList<TItem> Items => list?.Items ?? [];

    /// <summary>Shows <paramref name="items"/> from the first row.</summary>
    public virtual void StartScrollView(List<TItem> items) => list?.SetItems(items.ToList());
}
