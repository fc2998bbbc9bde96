using System.Numerics;

namespace Ludo.Engine.Nodes;

/// <summary>
/// The rectangle of a node, placed like a UI rect transform. Coordinates are pixels with y pointing down: anchor and
/// pivot (0, 0) are the top-left corner, (1, 1) the bottom-right. The anchors pick a region of the parent's rectangle;
/// <see cref="SizeDelta"/> is added to that region's size and <see cref="AnchoredPosition"/> moves the pivot away from
/// the anchor point. A node without a parent is sized by <see cref="SizeDelta"/> and placed at <see cref="AnchoredPosition"/>.
/// Rotation is in degrees, clockwise on screen.
/// </summary>
public partial class Node
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;

    // Cache of the computed rectangle and matrices; a stamp changes each time this node's world placement is recomputed.
    private int _localVersion;
    private int _cachedLocalVersion = -1;
    private int _cachedParentStamp = -1;
    private int _worldStamp;
    private Vector2 _size;
    private Vector2 _localPosition;
    private Matrix3x2 _localMatrix = Matrix3x2.Identity;
    private Matrix3x2 _worldMatrix = Matrix3x2.Identity;
    private bool _hasInverse;
    private Matrix3x2 _inverseWorld = Matrix3x2.Identity;

    public Vector2 AnchorMin { get => _anchorMin; set => SetField(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetField(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetField(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => SetField(ref _anchoredPosition, value); }

    /// <summary>Size added to the size of the anchor region (the plain size when both anchors are equal).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => SetField(ref _sizeDelta, value); }

    public Vector2 LocalScale { get => _localScale; set => SetField(ref _localScale, value); }

    /// <summary>Rotation around the pivot in degrees, clockwise on screen.</summary>
    public float LocalRotation { get => _localRotation; set => SetField(ref _localRotation, value); }

    /// <summary>Raised after the node's own placement or size changed (not when only an ancestor moved).</summary>
    public event Action<Node>? TransformChanged;

    /// <summary>The computed size of the rectangle. Setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return _size;
        }
        set => SizeDelta = value - AnchorRegionSize();
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in the node's own space: the pivot is at (0, 0).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Where the pivot lies in the parent's space (whose origin is the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get
        {
            Refresh();
            return _localPosition;
        }
        set
        {
            Refresh();
            AnchoredPosition = _anchoredPosition + (value - _localPosition);
        }
    }

    /// <summary>The pivot's position on screen.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set => LocalPosition = Parent is null ? value : Parent.WorldToLocal(value);
    }

    /// <summary>Lower edge offsets, as a rect transform's offsetMin: the top-left corner relative to the top-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            MarkTransformChanged();
        }
    }

    /// <summary>Upper edge offsets, as a rect transform's offsetMax: the bottom-right corner relative to the bottom-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            MarkTransformChanged();
        }
    }

    /// <summary>From this node's space to the parent's space.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            Refresh();
            return _localMatrix;
        }
    }

    /// <summary>From this node's space to the screen.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return _worldMatrix;
        }
    }

    /// <summary>Product of the scales of this node and its ancestors (rotation ignored).</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>Places the node: anchors, pivot, anchored position and size in one call.</summary>
    public Node SetRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (_anchorMin == anchorMin && _anchorMax == anchorMax && _pivot == pivot && _anchoredPosition == anchoredPosition && _sizeDelta == sizeDelta)
            return this;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        MarkTransformChanged();
        return this;
    }

    /// <summary>A fixed-size rectangle anchored at one point of the parent (pivot at the same point unless given).</summary>
    public Node Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default, Vector2? pivot = null) =>
        SetRect(anchor, anchor, pivot ?? anchor, anchoredPosition, size);

    /// <summary>Fills the parent, inset by the margins given.</summary>
    public Node Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        _anchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        MarkTransformChanged();
        return this;
    }

    /// <summary>The four corners on screen: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
    }

    /// <summary>The smallest screen-aligned rectangle holding the node's rectangle.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>A screen point in this node's space (NaN when the node is scaled to nothing).</summary>
    public Vector2 WorldToLocal(Vector2 screenPoint)
    {
        Refresh();
        return _hasInverse ? Vector2.Transform(screenPoint, _inverseWorld) : new Vector2(float.NaN);
    }

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    /// <summary>Whether a screen point falls inside the node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(WorldToLocal(screenPoint));

    /// <summary>Marks the placement as changed; derived nodes call it when something their rectangle depends on changes.</summary>
    protected void MarkTransformChanged()
    {
        _localVersion++;
        TransformChanged?.Invoke(this);
    }

    private void SetField<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        MarkTransformChanged();
    }

    private Vector2 AnchorRegionSize() => Parent is null ? Vector2.Zero : (_anchorMax - _anchorMin) * Parent.Size;

    private void Refresh()
    {
        var parentStamp = 0;
        if (Parent is not null)
        {
            Parent.Refresh();
            parentStamp = Parent._worldStamp;
        }
        if (_cachedLocalVersion == _localVersion && _cachedParentStamp == parentStamp) return;

        if (Parent is null)
        {
            _size = _sizeDelta;
            _localPosition = _anchoredPosition;
        }
        else
        {
            var parentRect = Parent.Rect;
            var parentSize = new Vector2(parentRect.Width, parentRect.Height);
            var min = parentRect.Min + _anchorMin * parentSize;
            var max = parentRect.Min + _anchorMax * parentSize;
            _size = max - min + _sizeDelta;
            _localPosition = min + (max - min) * _pivot + _anchoredPosition;
        }
        _localMatrix = Matrix3x2.CreateScale(_localScale)
                       * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                       * Matrix3x2.CreateTranslation(_localPosition);
        _worldMatrix = Parent is null ? _localMatrix : _localMatrix * Parent._worldMatrix;
        _hasInverse = Matrix3x2.Invert(_worldMatrix, out _inverseWorld);
        _cachedLocalVersion = _localVersion;
        _cachedParentStamp = parentStamp;
        _worldStamp++;
    }
}
