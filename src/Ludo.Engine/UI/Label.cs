/*
 * Turns its text and style into a TextBlock that is both measured and drawn. Style setters go
 * through Set, which discards the cached block on a real change; CurrentBlock builds it again when
 * it is missing or when the inner size or colour differs. With AutoSize that build first runs
 * FittedSize, which measures ever smaller fonts. PreferredSize answers layout queries with a fresh
 * measurement and leaves the cache alone.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Text;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.UI;

/// <summary>
/// Text drawn in the node's rectangle, inside <see cref="Margins"/>. With <see cref="RichText"/> the text may use
/// &lt;size=..&gt; and &lt;sprite=..&gt; tags (see <see cref="TextBlock"/>).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private string _fontFamily = TextBlock.DEFAULT_FAMILY;
    private float _fontSize = 24f;
    private HorizontalAlignment _horizontal = HorizontalAlignment.Left;
    private VerticalAlignment _vertical = VerticalAlignment.Middle;
    private bool _wrap = true;
    private Thickness _margins;
    private bool _bold;
    private bool _italic;
    private bool _underline;
    private float _lineSpacing = 1f;
    private bool _richText = true;
    private TextOverflow _overflow = TextOverflow.Overflow;
    private SpriteAsset? _sprites;
    private bool _autoSize;
    private float _minFontSize = 10f;
    private TextBlock? _block;
    private float _blockWidth = float.NaN;
    private float _blockHeight = float.NaN;
    private Color _blockColor;

    public Label()
    {
        // Text does not take pointer input by default, so presses can reach the control it sits
        // on.
        RaycastTarget = false;
    }

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public string FontFamily { get => _fontFamily; set => Set(ref _fontFamily, value); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(1f, value)); }
    public HorizontalAlignment HorizontalAlignment { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalAlignment VerticalAlignment { get => _vertical; set => Set(ref _vertical, value); }

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }

    public Thickness Margins { get => _margins; set => Set(ref _margins, value); }
    public bool Bold { get => _bold; set => Set(ref _bold, value); }
    public bool Italic { get => _italic; set => Set(ref _italic, value); }
    public bool Underline { get => _underline; set => Set(ref _underline, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public TextOverflow Overflow { get => _overflow; set => Set(ref _overflow, value); }
    public SpriteAsset? Sprites { get => _sprites; set => Set(ref _sprites, value); }

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }

    public float MinFontSize { get => _minFontSize; set => Set(ref _minFontSize, Math.Max(1f, value)); }

    /// <summary>Moves the drawn text within the rectangle (a text field scrolls its text with it).</summary>
    public Vector2 ContentOffset { get; set; }

    /// <summary>The size the text takes without wrapping (or wrapped at <paramref name="maxWidth"/>), margins included.</summary>
    public Vector2 PreferredSize(float maxWidth = float.PositiveInfinity)
    {
        // maxWidth includes the margins: 200 with margins of 10 on each side measures at 180, and
        // the 20 is added back below. Margins wider than maxWidth give 0, not a negative width.
        var inner = float.IsFinite(maxWidth) ? Math.Max(0, maxWidth - _margins.Horizontal) : float.PositiveInfinity;
        // Uses the set font size, not the one AutoSize fitted.
        var size = TextMeasure.For(Context).Measure(Describe(inner, _fontSize));
        return size + new Vector2(_margins.Horizontal, _margins.Vertical);
    }

    /// <summary>
    /// A wrapping label's height depends on the width the node has at this moment, so the width
    /// must be settled before this is read.
    /// </summary>
    Vector2 ILayoutElement.PreferredSize => PreferredSize(_wrap ? Node.Size.X : float.PositiveInfinity);

    /// <summary>The block drawn at the current size (cached until a property or the width changes).</summary>
    public TextBlock CurrentBlock()
    {
        var inner = Node.Rect.Inset(_margins.Left, _margins.Top, _margins.Right, _margins.Bottom);
        // Opacity is left out of the block, so fading a label does not rebuild or refit it; Draw
        // passes the alpha separately.
        var color = Color.WithAlpha(1f);
        // Height counts as well as width, because it limits the fitted font and MaxHeight. Colour
        // is compared here since its setter does not go through Set.
        if (_block is null || _blockWidth != inner.Width || _blockHeight != inner.Height || _blockColor != color)
        {
            _blockWidth = inner.Width;
            _blockHeight = inner.Height;
            _blockColor = color;
            _block = Describe(inner.Width, FittedSize(inner)) with
            {
                MaxHeight = _overflow == TextOverflow.Overflow ? float.PositiveInfinity : inner.Height,
            };
        }
        return _block;
    }

    protected internal override void Draw(DrawList list, float opacity)
    {
        if (_text.Length == 0) return;
        var alpha = Color.A * opacity;
        if (alpha <= 0) return;
        var block = CurrentBlock();
        var inner = Node.Rect.Inset(_margins.Left, _margins.Top, _margins.Right, _margins.Bottom);
        // The offset moves only the target rectangle, after the block was fetched, so scrolling
        // keeps the cache valid.
        inner = inner with { X = inner.X + ContentOffset.X, Y = inner.Y + ContentOffset.Y };
        // The block already carries the colour, so the tint is white and adds only the alpha.
        list.AddText(Node.WorldMatrix, inner, block, new Color(1, 1, 1, alpha));
    }

    private float FittedSize(RectF inner)
    {
        if (!_autoSize) return _fontSize;
        var measurer = TextMeasure.For(Context);
        var size = _fontSize;
        // Each step takes off 8 percent, but at least 1: 24 goes to 22.08, while 10 would go to 9.
        // The minimum ends the loop even if the text still does not fit, and a font size already
        // at or below it is returned unmeasured.
        while (size > _minFontSize)
        {
            var m = measurer.Measure(Describe(inner.Width, size));
            // Half a unit of slack keeps small measuring differences from shrinking text that
            // fits.
            if (m.X <= inner.Width + 0.5f && m.Y <= inner.Height + 0.5f) break;
            size = Math.Max(_minFontSize, size - Math.Max(1f, size * 0.08f));
        }
        return size;
    }

    // Without wrapping, the width still limits text that is cut or ends in an ellipsis.
    private TextBlock Describe(float width, float size) => new(
        _text, _fontFamily, size, Color.WithAlpha(1f), _horizontal, _vertical, _wrap,
        _wrap || _overflow != TextOverflow.Overflow ? width : float.PositiveInfinity, _bold, _italic, _underline, _lineSpacing,
        _richText, _overflow, _sprites);

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value keeps the block, so setting the same text each frame costs no
        // new fitting.
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _block = null;
    }
}
