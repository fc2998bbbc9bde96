namespace Ludo.Engine.Nodes;

public partial class Node
{
    private bool _overrideSorting;
    private int _sortingOrder;

    /// <summary>
    /// When set, the node and its subtree leave the normal sibling order and are drawn (and hit first) in a layer of
    /// their own, ordered by <see cref="SortingOrder"/> among the other overriding nodes of the same sorting scope;
    /// the scope's normal tree is layer 0. Layers are drawn right after the rest of their scope.
    /// </summary>
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>
    /// Whether sorting layers inside this subtree stay inside it: the scope and all its layers draw together in
    /// the scope's place (each scene's root is one, so a board's sorted pawns never rise above a later scene).
    /// </summary>
    public bool IsSortingScope { get; set; }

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
