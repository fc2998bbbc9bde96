using System.Numerics;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>A row view of a <see cref="RecyclingListView{TItem}"/>: shows the item it is given.</summary>
public interface IListCell<in TItem>
{
    Node Node { get; }

    /// <summary>Shows <paramref name="item"/>; called whenever the cell is given another row (or the list reloads).</summary>
    void UpdateContent(TItem item);
}

/// <summary>
/// A long list in a <see cref="ScrollView"/> that creates only the cells it can show (plus one) and reuses them as rows
/// scroll in and out. Rows have one size along the scroll axis.
/// </summary>
public sealed class RecyclingListView<TItem> : Component
{
    private readonly Dictionary<int, IListCell<TItem>> _shown = new();
    private readonly Stack<IListCell<TItem>> _spare = new();
    private IReadOnlyList<TItem> _items = [];
    private int _first = -1;
    private int _last = -2;

    /// <summary>The scroll view moving the rows (the one on this node unless set).</summary>
    public ScrollView? ScrollView { get; set; }

    /// <summary>Creates a cell node under the content node it is given.</summary>
    public Func<Node, IListCell<TItem>>? CellFactory { get; set; }

    /// <summary>Height of a row (width in a horizontal list).</summary>
    public float CellSize { get; set; } = 100f;

    public float Spacing { get; set; }
    public Thickness Padding { get; set; }

    public IReadOnlyList<TItem> Items => _items;

    /// <summary>Cells made so far (shown and spare).</summary>
    public int CellCount => _shown.Count + _spare.Count;

    /// <summary>The rows that have a cell now, with their cells.</summary>
    public IReadOnlyDictionary<int, IListCell<TItem>> VisibleCells => _shown;

    private bool Horizontal => View is { Horizontal: true, Vertical: false };
    private ScrollView? View => ScrollView ??= Node.GetComponent<ScrollView>();

    /// <summary>Shows a new set of rows, scrolled back to the first.</summary>
    public void SetItems(IReadOnlyList<TItem> items)
    {
        _items = items ?? [];
        SizeContent(resetPosition: true);
        Reload();
    }

    /// <summary>Gives every shown cell its row again.</summary>
    public void Reload()
    {
        foreach (var cell in _shown.Values) Recycle(cell);
        _shown.Clear();
        _first = -1;
        _last = -2;
        Refresh();
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the start of the view.</summary>
    public void ScrollTo(int index)
    {
        if (View?.Content is not { } content || _items.Count == 0) return;
        var target = Start(Math.Clamp(index, 0, _items.Count - 1));
        var offset = View.ScrollOffset(Horizontal ? 0 : 1);
        content.LocalPosition -= Horizontal ? new Vector2(target - offset, 0) : new Vector2(0, target - offset);
        View.StopMovement();
        Refresh();
    }

    protected override void Start() => Refresh();

    protected internal override void Update() => Refresh();

    private float Pitch => CellSize + Spacing;

    private float Start(int row) => (Horizontal ? Padding.Left : Padding.Top) + row * Pitch;

    private void SizeContent(bool resetPosition)
    {
        if (View?.Content is not { } content) return;
        var n = _items.Count;
        var length = (Horizontal ? Padding.Horizontal : Padding.Vertical) + n * CellSize + Math.Max(0, n - 1) * Spacing;
        var position = resetPosition ? Vector2.Zero : content.AnchoredPosition;
        if (Horizontal) content.SetRect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, position with { Y = 0 }, new Vector2(length, 0));
        else content.SetRect(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, position with { X = 0 }, new Vector2(0, length));
    }

    private void Refresh()
    {
        if (View?.Content is not { } content || CellFactory is null) return;
        var viewLength = Horizontal ? View.ViewportNode.Size.X : View.ViewportNode.Size.Y;
        var offset = View.ScrollOffset(Horizontal ? 0 : 1);
        var first = 0;
        var last = -1;
        if (_items.Count > 0)
        {
            var start = Horizontal ? Padding.Left : Padding.Top;
            first = Math.Clamp((int)MathF.Floor((offset - start) / Pitch), 0, _items.Count - 1);
            last = Math.Clamp((int)MathF.Floor((offset + viewLength - start) / Pitch), 0, _items.Count - 1);
        }
        if (first == _first && last == _last) return;
        _first = first;
        _last = last;

        foreach (var row in _shown.Keys.ToArray())
        {
            if (row >= first && row <= last) continue;
            Recycle(_shown[row]);
            _shown.Remove(row);
        }
        for (var row = first; row <= last; row++)
        {
            if (_shown.ContainsKey(row)) continue;
            var cell = _spare.Count > 0 ? _spare.Pop() : CellFactory(content);
            if (cell.Node.Parent != content) cell.Node.SetParent(content);
            Place(cell.Node, row);
            cell.Node.SetActive(true);
            _shown[row] = cell;
            cell.UpdateContent(_items[row]);
        }
    }

    private void Place(Node cell, int row)
    {
        var at = Start(row);
        if (Horizontal)
            cell.SetRect(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(at, Padding.Top), new Vector2(CellSize, -Padding.Vertical));
        else
            cell.SetRect(Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(Padding.Left, at), new Vector2(-Padding.Horizontal, CellSize));
    }

    private void Recycle(IListCell<TItem> cell)
    {
        cell.Node.SetActive(false);
        _spare.Push(cell);
    }
}
