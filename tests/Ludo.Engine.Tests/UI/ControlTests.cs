/*
 * Exercises the text field, slider, button tint and toggle group by sending pointer and key input
 * to a real stage and reading back the state the controls end up in. Input is queued on
 * Stage.Input and takes effect when a frame is ticked, so a test sends input, runs Frame or a
 * helper that ends in one, and only then asserts. Field and Keys wrap that pattern for text input,
 * while the caret tests also build a draw list, since the caret can be observed there as a quad.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public class ControlTests : StageTest
{
    /// <summary>
    /// Builds a 400x60 field whose label is inset by 10 at the sides and 5 above and below, then
    /// ticks one frame so the field has been through the loop before a test touches it. A maxLength
    /// of 0 sets no limit: the scrolling test types 80 characters with it.
    /// </summary>
    private InputField Field(InputContentType type = InputContentType.Standard, int maxLength = 0)
    {
        var node = Box(Root, "field", 100, 100, 400, 60);
        node.AddComponent<Image>();
        var text = node.AddChild(new Node("text")).Stretch(10, 5, 10, 5);
        var field = node.AddComponent(new InputField { TextLabel = text.AddComponent<Label>(), ContentType = type, MaxLength = maxLength });
        Frame();
        return field;
    }

    /// <summary>
    /// Queues the whole sequence before a single frame, so callers rely on the field handling
    /// several keys in order within one tick.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys) Stage.Input.StrokeKey(k);
        Frame();
    }

    [Fact]
    public void A_tapped_field_takes_typed_text_edits_it_with_keys_and_reports_changes()
    {
        var field = Field();
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        // Typed before the field has focus, so it must leave no trace. If it were kept, the text
        // compared below would not be "HeLlo".
        Stage.Input.TypeText("ignored");
        Frame();
        Tap(new Vector2(300, 130));
        Assert.True(field.IsFocused);
        Stage.Input.TypeText("Hello");
        Frame();
        // The caret goes from 5 to 3, then Backspace removes the second "l" at index 2, leaving
        // "Helo" with the caret at 2. Typing "L" there gives "HeLlo" and moves the caret to 3.
        Keys(Key.Left, Key.Left, Key.Backspace);
        Stage.Input.TypeText("L");
        Frame();
        Assert.Equal("HeLlo", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Keys(Key.Home, Key.Delete);
        Assert.Equal("eLlo", field.Text);
        // Only the last four reports are compared, so the test holds whether "Hello" is reported
        // once or letter by letter.
        Assert.Equal(["Hello", "Helo", "HeLlo", "eLlo"], changes[^4..]);

        string? submitted = null;
        field.Submitted += s => submitted = s;
        Keys(Key.Enter);
        Assert.Equal("eLlo", submitted);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Control stays down from the paste through select-all and cut, so V, A and X act as shortcuts
    /// instead of typed text. It has to be released before the later steps, which use Shift and
    /// plain typing.
    /// </summary>
    [Fact]
    public void Selection_copy_cut_and_paste_use_the_clipboard_and_respect_the_length_limit_and_digits_only()
    {
        var field = Field(InputContentType.DigitsOnly, maxLength: 4);
        field.Focus();
        // The filter drops "a" and "-" one by one and keeps the digits around them, so the input
        // is not rejected as a whole.
        Stage.Input.TypeText("12a3-");
        Frame();
        Assert.Equal("123", field.Text);
        // Pasting goes through the same filter and limit as typing: "98 76" holds the digits 9876,
        // but "123" leaves room for one more under the limit of 4, so just the 9 goes in.
        Context.Platform.Clipboard.SetText("98 76");
        Stage.Input.PressKey(Key.Control);
        Stage.Input.StrokeKey(Key.V);
        Frame();
        Assert.Equal("1239", field.Text);

        Stage.Input.StrokeKey(Key.A);
        Stage.Input.StrokeKey(Key.X);
        Stage.Input.ReleaseKey(Key.Control);
        Frame();
        Assert.Equal("", field.Text);
        Assert.Equal("1239", Context.Platform.Clipboard.GetText());

        field.Text = "5678";
        // Puts the caret at the end explicitly, so that two Shift+Left strokes select the last two
        // digits whatever assigning Text does to the caret.
        field.CaretPosition = 4;
        Stage.Input.PressKey(Key.Shift);
        Stage.Input.StrokeKey(Key.Left);
        Stage.Input.StrokeKey(Key.Left);
        Stage.Input.ReleaseKey(Key.Shift);
        Frame();
        Assert.Equal("78", field.SelectedText);
        // Typing over a selection replaces it, so "78" gives way to "0". The field is full at four
        // digits, so this also shows that the selection's length is freed before the limit is
        // applied.
        Stage.Input.TypeText("0");
        Frame();
        Assert.Equal("560", field.Text);
    }

    [Fact]
    public void Text_longer_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        var field = Field();
        field.Focus();
        Stage.Input.TypeText(new string('w', 80));
        Frame();
        Frame();
        var label = field.TextLabel!;
        // A negative offset means the text has moved left; 80 wide letters overrun the 380 pixel
        // label by far more than 100.
        Assert.True(label.ContentOffset.X < -100, $"offset {label.ContentOffset.X}");
        var list = new Ludo.Engine.Rendering.DrawList();
        Ludo.Engine.Rendering.SceneRenderer.Build(Stage.Root, list);
        // The caret is recognised by its width of 2. Single fails both when no such quad is drawn
        // and when there is more than one, so another quad of that width in this scene would break
        // the test.
        var caret = list.Commands.Single(c => c.Kind == Ludo.Engine.Rendering.DrawKind.Quad && c.Rect.Width == 2);
        Assert.InRange(caret.Rect.X, label.Node.Rect.X, label.Node.Rect.Right);
        // No RectMask is added in this test, so the clip has to come from drawing the field
        // itself; without it the scrolled text would spill past the label.
        Assert.Contains(list.Commands, c => c.Kind == Ludo.Engine.Rendering.DrawKind.PushClip);
        Keys(Key.Home);
        Frame();
        Assert.Equal(0, label.ContentOffset.X);
    }

    [Fact]
    public void Caret_moves_over_whole_characters_of_combining_scripts()
    {
        var field = Field();
        field.Focus();
        Stage.Input.TypeText("नमस्ते");
        Frame();
        // The typed word has six UTF-16 code units, and four remain after one Backspace.
        Keys(Key.Backspace);
        // The last character is the cluster "ते" (two code units): one backspace removes both.
        Assert.Equal("नमस्", field.Text);
    }

    /// <summary>
    /// The slider spans x 100 to 300, so pressing at 160 gives (160 - 100) / 200 x 10 = 3, and the
    /// drag ends at 400, past the right edge, where the value stops at 10. The first reported value
    /// being 3 shows that the press itself sets the value, before the pointer moves.
    /// </summary>
    [Fact]
    public void Slider_follows_the_pointer_and_clamps_and_rounds_its_value()
    {
        var node = Box(Root, "slider", 100, 100, 200, 20);
        node.AddComponent<Image>();
        var fill = node.AddChild(new Node("fill"));
        var slider = node.AddComponent(new Slider { FillRect = fill, MinValue = 0, MaxValue = 10, WholeNumbers = true });
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        Drag(new Vector2(160, 110), new Vector2(400, 110));
        Assert.Equal(10, slider.Value);
        Assert.Equal(3, values[0]);
        // The fill shows the value through its right anchor: 1 at the maximum and 0 at the
        // minimum.
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        slider.Value = -5;
        Assert.Equal(0, slider.Value);
        Assert.Equal(0, fill.AnchorMax.X);
    }

    /// <summary>
    /// The tint has to multiply the image's own colour and not replace it. Red (1, 0, 0) set while
    /// the pointer is away becomes (0.5, 0, 0) under the 0.5 grey highlight, which fails if the
    /// button restores a colour it remembered from before the change.
    /// </summary>
    [Fact]
    public void A_colour_set_on_a_buttons_image_survives_the_hover_tint()
    {
        var (node, button) = ButtonAt(Root, "b", 100, 100);
        var image = node.GetComponent<Image>()!;
        button.Colors = ColorBlock.Default with { Highlighted = new Color(0.5f, 0.5f, 0.5f) };
        Stage.Input.MovePointer(new Vector2(110, 110));
        Frame();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.Color);
        Stage.Input.MovePointer(new Vector2(500, 500));
        Frame();
        image.Color = new Color(1, 0, 0);
        Stage.Input.MovePointer(new Vector2(110, 110));
        Frame();
        Assert.Equal(new Color(0.5f, 0, 0), image.Color);
    }

    [Fact]
    public void A_field_given_its_label_after_it_woke_still_shows_a_caret_when_focused()
    {
        var node = Box(Root, "late", 100, 300, 300, 50);
        node.AddComponent<Image>();
        var field = node.AddComponent<InputField>();
        // The label is assigned only after AddComponent has returned, so setup done while the
        // field was being added could not have seen it. The caret must therefore be prepared when
        // the label arrives or later.
        field.TextLabel = node.AddChild(new Node("text")).Stretch().AddComponent<Label>();
        field.Focus();
        Frame();
        var list = new Ludo.Engine.Rendering.DrawList();
        Ludo.Engine.Rendering.SceneRenderer.Build(Stage.Root, list);
        Assert.Contains(list.Commands, c => c.Kind == Ludo.Engine.Rendering.DrawKind.Quad && c.Rect.Width == 2);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var group = new ToggleGroup();
        // ToArray runs the lambda once per index. Left as a lazy query, each later enumeration
        // would add three more boxes and toggles to the stage.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var node = Box(Root, $"t{i}", 100 + i * 100, 100, 50, 50);
            node.AddComponent<Image>();
            var check = node.AddChild(new Node("check")).Stretch();
            return node.AddComponent(new Toggle { Checkmark = check.AddComponent<Image>(), Group = group });
        }).ToArray();
        Frame();
        Tap(new Vector2(110, 110));
        Tap(new Vector2(210, 110));
        // The second tap on the toggle that is already on would switch a lone toggle off; in the
        // group it must stay on. The checkmark nodes are checked too, because visibility follows
        // IsOn through ActiveSelf.
        Tap(new Vector2(210, 110));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.False(toggles[0].Checkmark!.Node.ActiveSelf);
        Assert.True(toggles[1].Checkmark!.Node.ActiveSelf);
    }
}
