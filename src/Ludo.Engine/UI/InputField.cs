/*
 * Edits one line of text through a caret and a selection, and shows it in a separate label. The
 * state is the string plus two indices: _caret, the end that moves, and _anchor, the end that
 * stays; equal indices mean no selection. Typing, pasting and deleting all reach Replace, which
 * hands the new string to SetText, where the length limit, the index clamping, the label update
 * and ValueChanged happen in that order. Focus is requested from the stage's events, while
 * IsFocused itself changes only in OnFocus and OnBlur. Update scrolls the label to the caret, and
 * the nested graphic paints caret or selection from the same CaretX positions.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.Text;

namespace Ludo.Engine.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Only the digits 0-9.</summary>
    DigitsOnly,

    /// <summary>Digits with an optional leading minus sign.</summary>
    IntegerNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text field: takes focus when pressed, then typed text, the arrow keys, Home, End, Backspace, Delete,
/// Ctrl+A, Ctrl+C, Ctrl+X and Ctrl+V (the clipboard), Enter to submit. Shows its text in <see cref="TextLabel"/>
/// and, while empty, <see cref="Placeholder"/>.
/// </summary>
public sealed class InputField : Selectable, IFocusHandler, IDragHandler, IBeginDragHandler
{
    /// <summary>
    /// Half a blink cycle: the caret shows for 0.53, hides for 0.53, then repeats.
    /// </summary>
    private const float BLINK = 0.53f;
    private string _text = "";
    private int _caret;
    /// <summary>
    /// Stays put while Shift with a movement key, or a drag, moves _caret, so the range between the
    /// two is the selection.
    /// </summary>
    private int _anchor;
    private Label? _label;
    private CaretGraphic? _caretGraphic;
    /// <summary>
    /// Start of the blink cycle. Keys, typed text and caret placement reset it, so the caret is
    /// visible right after them.
    /// </summary>
    private double _focusTime;
    private float _scroll;

    public Label? TextLabel
    {
        get => _label;
        set
        {
            _label = value;
            if (_label is not null)
            {
                // Caret positions are measured on the plain string as a single line, so tags must
                // stay literal characters and the label must not wrap.
                _label.RichText = false;
                _label.Wrap = false;
            }
            // The label can be assigned before this component has a node; Awake then creates the
            // caret instead.
            if (Node is not null) EnsureCaret();
            ShowText();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Longest text in characters; 0 = no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>
    /// Checked in Insert, so it filters typed and pasted text; a string assigned to Text does not
    /// pass through it.
    /// </summary>
    public InputContentType ContentType { get; set; }
    /// <summary>
    /// Stops typing, Backspace, Delete, cut and paste. Caret movement, selection and copying still
    /// work, and code can still set Text.
    /// </summary>
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);
    public Color SelectionColor { get; set; } = new(0.66f, 0.8f, 1f, 0.75f);

    public bool IsFocused { get; private set; }

    /// <summary>Caret index in the text (UTF-16 units, always at the start of a character).</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            // Setting both indices clears the selection. Snap clamps out-of-range values and moves
            // an index inside a character back to its start.
            _caret = _anchor = Snap(value);
            _focusTime = Context.Time.UnscaledTime;
        }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public event Action<string>? ValueChanged;

    /// <summary>Raised when the field loses focus.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised on Enter.</summary>
    public event Action<string>? Submitted;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
    }

    /// <summary>Focuses the field (as a tap would).</summary>
    public void Focus() => Stage().Events.SetFocus(this);

    /// <summary>Drops the focus.</summary>
    public void Blur()
    {
        if (IsFocused) Stage().Events.SetFocus(null);
    }

    public void OnFocus()
    {
        // A field that is not interactable never becomes focused here, so the matching OnBlur
        // returns early and raises no EndEdit.
        if (!IsInteractable) return;
        IsFocused = true;
        _focusTime = Context.Time.UnscaledTime;
    }

    public void OnBlur()
    {
        if (!IsFocused) return;
        IsFocused = false;
        // The selection is collapsed and IsFocused is already false when EndEdit handlers run.
        _anchor = _caret;
        EndEdit?.Invoke(_text);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // Places caret and anchor together, which gives a following drag its fixed end.
        if (IsInteractable) CaretPosition = IndexAt(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        // Only the caret follows the pointer; the anchor stays where the press put it.
        if (IsFocused) _caret = IndexAt(e.Position);
    }

    public void OnKey(Key key, InputState input)
    {
        if (!IsFocused) return;
        var shift = input.ShiftHeld;
        var ctrl = input.ControlHeld;
        _focusTime = Context.Time.UnscaledTime;
        switch (key)
        {
            case Key.Left:
                // The last argument is where the caret lands if a selection is dropped: with 2..5
                // selected, Left without Shift goes to 2, not to one step before the caret.
                Move(_caret > 0 ? Previous(_caret) : 0, shift, SelectionStart);
                break;
            case Key.Right:
                Move(_caret < _text.Length ? Next(_caret) : _text.Length, shift, SelectionEnd);
                break;
            case Key.Home:
            case Key.Up:
                Move(0, shift, 0);
                break;
            case Key.End:
            case Key.Down:
                Move(_text.Length, shift, _text.Length);
                break;
            case Key.Backspace when !ReadOnly:
                // With nothing selected, the character before the caret becomes the selection, so
                // Replace can delete both cases alike. At index 0 the text stays equal and
                // ValueChanged is not raised.
                if (SelectionStart == SelectionEnd && _caret > 0) _anchor = Previous(_caret);
                Replace("");
                break;
            case Key.Delete when !ReadOnly:
                if (SelectionStart == SelectionEnd && _caret < _text.Length) _anchor = Next(_caret);
                Replace("");
                break;
            case Key.A when ctrl:
                SelectAll();
                break;
            case Key.C when ctrl:
                if (SelectionEnd > SelectionStart) Context.Platform.Clipboard.SetText(SelectedText);
                break;
            case Key.X when ctrl && !ReadOnly:
                if (SelectionEnd > SelectionStart)
                {
                    Context.Platform.Clipboard.SetText(SelectedText);
                    Replace("");
                }
                break;
            case Key.V when ctrl && !ReadOnly:
                // Pasted text goes through the same filter and length limit as typing; a null
                // clipboard text does nothing.
                if (Context.Platform.Clipboard.GetText() is { } pasted) Insert(pasted);
                break;
            case Key.Enter:
                // Submitted handlers run before the focus is given up, so they come before the
                // EndEdit that losing it raises.
                Submitted?.Invoke(_text);
                Blur();
                break;
            case Key.Escape:
                // Escape only drops the focus; the edits made so far are kept.
                Blur();
                break;
        }
    }

    public void OnText(string text)
    {
        if (!IsFocused || ReadOnly) return;
        _focusTime = Context.Time.UnscaledTime;
        Insert(text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (Node.GetComponent<RectMask>() is null) Node.AddComponent<RectMask>();
        EnsureCaret();
        ShowText();
    }

    /// <summary>Scrolls a left-aligned text that is wider than the field so that the caret stays in view.</summary>
    protected internal override void Update()
    {
        // CaretX needs a label, so nothing below may run without one.
        if (_label is null) return;
        // Centred and right-aligned text is never scrolled, so an offset left from an earlier
        // alignment is cleared.
        if (_label.HorizontalAlignment != HorizontalAlignment.Left)
        {
            _scroll = 0;
            _label.ContentOffset = Vector2.Zero;
            return;
        }
        var inner = _label.Node.Rect.Inset(_label.Margins.Left, _label.Margins.Top, _label.Margins.Right, _label.Margins.Bottom);
        // Two units are kept free so that a caret behind the last character still fits.
        var right = inner.Right - 2;
        var caret = CaretX(_caret);
        // With an inner area from 0 to 200, right is 198: a caret at 250 sets the scroll to 52.
        // Moving it back to 30 puts it left of the area, and the scroll becomes 30.
        if (caret - _scroll > right) _scroll = caret - right;
        if (caret - _scroll < inner.X) _scroll = caret - inner.X;
        // After text is deleted this pulls the scroll back, so no needless gap stays at the right;
        // text that fits gets 0.
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, CaretX(_text.Length) - right));
        _label.ContentOffset = new Vector2(-_scroll, 0);
    }

    /// <summary>Puts the caret's drawing just above the text label, over the same rectangle.</summary>
    private void EnsureCaret()
    {
        // The caret is added as a sibling of the label, so a label without a parent has to wait.
        if (_label?.Node is not { Parent: { } parent } labelNode) return;
        // A living caret under the same parent is reused; otherwise the old one is destroyed
        // first, so two are never left behind.
        if (_caretGraphic is { IsDestroyed: false } && _caretGraphic.Node.Parent == parent) return;
        _caretGraphic?.Node.Destroy();
        var caretNode = new Node("Caret");
        parent.AddChild(caretNode, labelNode.SiblingIndex + 1);
        caretNode.SetRect(labelNode.AnchorMin, labelNode.AnchorMax, labelNode.Pivot, labelNode.AnchoredPosition, labelNode.SizeDelta);
        _caretGraphic = caretNode.AddComponent(new CaretGraphic(this));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused) Blur();
    }

    /// <summary>Inserts text at the caret (replacing the selection), keeping only the characters the field accepts.</summary>
    public void Insert(string typed)
    {
        var sb = new StringBuilder();
        // Selected characters are about to go, so they count as free: limit 10, length 8 and 3
        // selected leave 10 - (8 - 3) = 5.
        var room = MaxLength > 0 ? MaxLength - (_text.Length - (SelectionEnd - SelectionStart)) : int.MaxValue;
        // Walks whole text elements, so a surrogate pair or a letter with combining marks is taken
        // or refused as one.
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            var element = (string)e.Current;
            // The index is where the element would end up, counting those already accepted, so a
            // minus sign passes only in first place.
            if (!Accepts(element, SelectionStart + sb.Length)) continue;
            // Stops at the first element that does not fit; skipping it would let later, shorter
            // ones in and garble the text.
            if (sb.Length + element.Length > room) break;
            sb.Append(element);
        }
        if (sb.Length > 0 || SelectionEnd > SelectionStart) Replace(sb.ToString());
    }

    private bool Accepts(string element, int index)
    {
        var c = element[0];
        // Drops line breaks and tabs, which keeps typed and pasted text on one line.
        if (char.IsControl(c)) return false;
        // For IntegerNumber, "-" typed at the start of "5" gives "-5", but is refused if the text
        // after the selection already holds a minus.
        return ContentType switch
        {
            InputContentType.DigitsOnly => element.Length == 1 && c is >= '0' and <= '9',
            InputContentType.IntegerNumber => element.Length == 1 && (c is >= '0' and <= '9' || c == '-' && index == 0 && !_text[SelectionEnd..].Contains('-')),
            InputContentType.Alphanumeric => char.IsLetterOrDigit(element, 0),
            _ => true,
        };
    }

    private void Replace(string with)
    {
        var start = SelectionStart;
        var text = _text[..start] + with + _text[SelectionEnd..];
        // Set before SetText, so ValueChanged handlers see the final caret. Replacing 2..4 of
        // "abcdef" with "X" gives "abXef" and caret 3.
        _caret = _anchor = start + with.Length;
        SetText(text, notify: true);
    }

    private void Move(int to, bool extend, int collapseTo)
    {
        if (extend) _caret = to;
        else if (SelectionStart != SelectionEnd) _caret = _anchor = collapseTo;
        else _caret = _anchor = to;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Cuts at a character start: if a surrogate pair fills units 9 and 10 and the limit is 10,
        // the text is cut to 9 units.
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..Snap(MaxLength, value)];
        var changed = value != _text;
        _text = value;
        // Both indices must stay within the new text, or slicing the selection would throw.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        ShowText();
        // Raised last, when text, indices and label already agree, so a handler may read the field
        // or set Text again.
        if (changed && notify) ValueChanged?.Invoke(_text);
    }

    private void ShowText()
    {
        if (_label is not null) _label.Text = _text;
        if (Placeholder?.Node is { } p) p.SetActive(_text.Length == 0);
    }

    /// <summary>
    /// Finds the last character start below the index, or 0. With a one-unit letter followed by a
    /// two-unit emoji, Previous(3) is 1 and Next(1) is 3.
    /// </summary>
    private int Previous(int index)
    {
        var last = 0;
        foreach (var start in ElementStarts())
        {
            if (start >= index) break;
            last = start;
        }
        return last;
    }

    private int Next(int index)
    {
        foreach (var start in ElementStarts())
            if (start > index) return start;
        return _text.Length;
    }

    private IEnumerable<int> ElementStarts()
    {
        var e = StringInfo.GetTextElementEnumerator(_text);
        while (e.MoveNext()) yield return e.ElementIndex;
        // The end of the text is a caret position too, though no element starts there; empty text
        // yields just 0.
        yield return _text.Length;
    }

    private int Snap(int index) => Snap(index, _text);

    private static int Snap(int index, string text)
    {
        index = Math.Clamp(index, 0, text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        var snapped = 0;
        while (e.MoveNext() && e.ElementIndex <= index) snapped = e.ElementIndex;
        // The end is kept as it is, since the loop would move it back to the start of the last
        // character.
        return index == text.Length ? index : snapped;
    }

    /// <summary>The caret index nearest to a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        if (_label is null) return _text.Length;
        // CaretX ignores scrolling, so the scroll is added to bring the pointer into the same
        // coordinates.
        var x = _label.Node.WorldToLocal(screen).X + _scroll;
        var best = 0;
        var bestDistance = float.MaxValue;
        foreach (var i in ElementStarts())
        {
            var d = Math.Abs(CaretX(i) - x);
            // On a tie the strict comparison keeps the earlier index.
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The x of the caret before index <paramref name="index"/>, in the label's space.</summary>
    internal float CaretX(int index)
    {
        // Callers must have checked that a label is set.
        var label = _label!;
        var inner = label.Node.Rect.Inset(label.Margins.Left, label.Margins.Top, label.Margins.Right, label.Margins.Bottom);
        // Starts from the label's drawn block, so an auto-sized font is measured at its fitted
        // size, but on one unlimited line.
        var block = label.CurrentBlock() with { Wrap = false, WrapWidth = float.PositiveInfinity };
        var measurer = TextMeasure.For(Context);
        // The full width matters for centred and right-aligned text: 80 wide in a 200 wide area
        // starting at 0, centred text begins at 60.
        var full = measurer.Measure(block with { Content = _text }).X;
        var before = index <= 0 ? 0 : measurer.Measure(block with { Content = _text[..index] }).X;
        var left = label.HorizontalAlignment switch
        {
            HorizontalAlignment.Center => inner.X + (inner.Width - full) / 2,
            HorizontalAlignment.Right => inner.Right - full,
            _ => inner.X,
        };
        return left + before;
    }

    /// <summary>How far the text is scrolled to the left, in the label's units.</summary>
    internal float Scroll => _scroll;

    /// <summary>
    /// The remainder restarts each 1.06: at 0.6 after the reset the caret is hidden, at 1.1 the
    /// remainder is 0.04 and it shows again.
    /// </summary>
    internal bool CaretVisible => IsFocused && (Context.Time.UnscaledTime - _focusTime) % (2 * BLINK) < BLINK;

    internal Label? Label => _label;

    private Scenes.Stage Stage() => Scenes.Stage.For(Context);

    /// <summary>Draws the selection and the blinking caret over the field's text.</summary>
    private sealed class CaretGraphic(InputField field) : Graphic
    {
        protected internal override void Draw(DrawList list, float opacity)
        {
            if (!field.IsFocused || field.Label is not { } label) return;
            var rect = label.Node.Rect;
            // An estimated line height rather than a measured one: font size 24 gives 30, which in
            // a middle-aligned label 40 high starts 5 from the top.
            var lineHeight = label.FontSize * 1.25f;
            var y = rect.Y + label.VerticalAlignment switch
            {
                VerticalAlignment.Top => label.Margins.Top,
                VerticalAlignment.Bottom => rect.Height - label.Margins.Bottom - lineHeight,
                _ => (rect.Height - lineHeight) / 2,
            };
            // Quads are given in the label's space, so they use its matrix and not the caret
            // node's.
            var m = label.Node.WorldMatrix;
            // A selection is drawn instead of the caret, never together with it.
            if (field.SelectionEnd > field.SelectionStart)
            {
                var x0 = field.CaretX(field.SelectionStart) - field.Scroll;
                var x1 = field.CaretX(field.SelectionEnd) - field.Scroll;
                list.AddQuad(m, new RectF(x0, y, x1 - x0, lineHeight), null, field.SelectionColor.WithAlpha(field.SelectionColor.A * opacity));
            }
            else if (field.CaretVisible)
            {
                var x = field.CaretX(field.CaretPosition) - field.Scroll;
                // The bar is 2 wide and centred on the position between two characters.
                list.AddQuad(m, new RectF(x - 1, y, 2, lineHeight), null, field.CaretColor.WithAlpha(field.CaretColor.A * opacity));
            }
        }

        /// <summary>
        /// Lies over the text, so it must not take presses meant for the field.
        /// </summary>
        public override bool HitTest(Vector2 screenPoint) => false;
    }
}
