namespace Ludo.Engine.Nodes;

public partial class Node
{
    private bool _overrideSorting;
    private int _sortingOrder;

    /// <summary>
    /// When set, the node and its subtree leave the normal sibling order and are drawn (and hit first) in a layer of
    /// their own, ordered by <see cref="SortingOrder"/> among the other overriding nodes; the normal tree is layer 0.
    /// </summary>
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>Layer of an overriding node: higher draws on top; equal orders keep tree order.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            _overrideSorting = true;
        }
    }
}
