/*
 * Builds a 1280 by 720 demo screen entirely in code: a canvas with a title and four panels for
 * controls, images, lists and scripts. Register hands Build to the scene manager under NAME; Build
 * then lays out the panels and passes each one to a method that fills it. Small factories make the
 * nodes and return what the caller still has to place, recolour or subscribe to. No state is kept
 * in static fields that change: click counts, toggle groups and animation handles live in locals
 * captured by event lambdas, so each build gets its own.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.Gallery;

/// <summary>A scene that shows every widget of the engine and text in six scripts, for eyes and screenshot tests.</summary>
public static class GalleryScene
{
    public const string NAME = "Gallery";

    /// <summary>One line in each script the game is translated into.</summary>
    public static readonly IReadOnlyList<(string Language, string Text)> Samples =
    [
        ("English", "The quick brown fox jumps over the lazy dog."),
        ("Hindi", "नमस्ते, चलो लूडो खेलते हैं! पासा फेंकिए।"),
        ("Kannada", "ನಮಸ್ಕಾರ, ಲೂಡೋ ಆಡೋಣ! ದಾಳ ಎಸೆಯಿರಿ."),
        ("Tamil", "வணக்கம், லூடோ விளையாடலாம்! பகடையை உருட்டுங்கள்."),
        ("Telugu", "నమస్కారం, లూడో ఆడదాం! పాచిక వేయండి."),
        ("Malayalam", "നമസ്കാരം, ലൂഡോ കളിക്കാം! പകിട എറിയൂ."),
    ];

    public static void Register(SceneManager scenes) => scenes.Register(NAME, Build);

    /// <summary>Builds the gallery under the scene's root.</summary>
    public static void Build(Scene scene)
    {
        // Panel positions are literal and fit the 1280 by 720 reference: the upper three span x 32
        // to 412, 432 to 812 and 832 to 1248, leaving 20 between them and 32 at either side. The
        // scripts panel starts at 496, 16 below their bottom edge at 480. Widening one panel means
        // moving its neighbours by hand.
        var root = scene.Root;
        var canvas = root.AddChild(new Node("Canvas"));
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        canvas.AddComponent(new Image { Color = Color.FromHex("#EEF2F8"), RaycastTarget = false });

        var title = Text(canvas, "Title", "Widget gallery", 34, bold: true);
        title.Node.Place(Vector2.Zero, new Vector2(700, 56), new Vector2(32, 16), Vector2.Zero);

        var controls = Panel(canvas, "Controls", 32, 80, 380, 400);
        BuildControls(controls);
        var images = Panel(canvas, "Images", 432, 80, 380, 400);
        BuildImages(images);
        var lists = Panel(canvas, "Lists", 832, 80, 416, 400);
        BuildLists(lists);
        var scripts = Panel(canvas, "Scripts", 32, 496, 1216, 208);
        BuildScripts(scripts);
    }

    /// <summary>
    /// The name serves as both node name and visible heading, so renaming a panel changes the
    /// screen. The heading takes y 10 to 42 inside the panel, and the methods that fill it must
    /// start their content around there or lower.
    /// </summary>
    private static Node Panel(Node parent, string name, float x, float y, float w, float h)
    {
        var node = parent.AddChild(new Node(name));
        node.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        node.AddComponent(new Image { Sprite = GallerySprites.Panel, Type = ImageType.Sliced, RaycastTarget = false });
        var heading = Text(node, "Heading", name, 20, bold: true);
        heading.Node.Place(Vector2.Zero, new Vector2(w - 32, 32), new Vector2(16, 10), Vector2.Zero);
        heading.Color = Color.FromHex("#44506A");
        return node;
    }

    /// <summary>
    /// Rows set a width of 0 and a real height: the column expands them to its own width, while
    /// ChildControlHeight = false leaves each row's height as given here. A new row therefore needs
    /// its own Size.
    /// </summary>
    private static void BuildControls(Node panel)
    {
        var column = panel.AddChild(new Node("Column")).Stretch(16, 50, 16, 16);
        column.AddComponent(new VerticalLayoutGroup { Spacing = 10, ChildForceExpandWidth = true, ChildControlHeight = false });

        var row = column.AddChild(new Node("Buttons"));
        row.Size = new Vector2(0, 48);
        row.AddComponent(new HorizontalLayoutGroup { Spacing = 12, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        // The handler captures this local, so the count lasts as long as the button's
        // subscription. It is incremented before formatting, which makes the first click read
        // "Played 1".
        var clicks = 0;
        var (_, play, playLabel) = Button(row, "Play", "Play");
        play.Clicked += () => playLabel.Text = $"Played {++clicks}";
        var (_, off, _) = Button(row, "Disabled", "Disabled");
        off.Interactable = false;

        // Both toggles get the same group instance, which is what links them; only Music starts
        // on.
        var group = new ToggleGroup();
        var toggles = column.AddChild(new Node("Toggles"));
        toggles.Size = new Vector2(0, 36);
        toggles.AddComponent(new HorizontalLayoutGroup { Spacing = 12, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        Toggle(toggles, "Music", group, on: true);
        Toggle(toggles, "Effects", group, on: false);

        var sliderRow = column.AddChild(new Node("SliderRow"));
        sliderRow.Size = new Vector2(0, 40);
        var slider = Slider(sliderRow, 0.6f);
        // The caption is typed by hand because the slider received its 0.6 without a notification,
        // and before the handler below was attached. Change the two together, or the label is
        // wrong until the first drag.
        var value = Text(sliderRow, "Value", "60%", 18);
        value.Node.Place(new Vector2(1, 0.5f), new Vector2(60, 30));
        value.HorizontalAlignment = HorizontalAlignment.Right;
        // The value is treated as a fraction and rounded to a whole percentage: 0.333 becomes
        // "33%".
        slider.ValueChanged += v => value.Text = $"{v * 100:0}%";

        Field(column, "Name", "Your name", InputContentType.Standard, 0);
        Field(column, "Code", "Room code (digits)", InputContentType.DigitsOnly, 4);

        // The sprite tags refer to positions in the array given to SpriteAsset below: 0 is Smile
        // and 1 is Star. Reordering that array changes the pictures in the text.
        var rich = Text(column, "Rich", "Rich text: <size=30>big</size> and <sprite=0> <sprite=1>", 20);
        rich.Sprites = new SpriteAsset("gallery", [GallerySprites.Smile, GallerySprites.Star]);
        rich.Node.Size = new Vector2(0, 40);
        var under = Text(column, "Underline", "Underlined link text", 18);
        under.Underline = true;
        under.Color = GallerySprites.Accent;
        under.Node.Size = new Vector2(0, 28);
    }

    /// <summary>
    /// Boxes are placed by literal coordinates within the 380 by 400 panel, with no layout group,
    /// so a resized box does not push the others.
    /// </summary>
    private static void BuildImages(Node panel)
    {
        var die = Box(panel, "Die", 24, 60, 80, 80);
        // Index 5 is the face with six pips, shown until the animation starts writing to this same
        // image.
        var dieImage = die.AddComponent(new Image { Sprite = GallerySprites.DieFaces[5] });
        var roll = die.AddComponent<Animator>().AddState(AnimationClip.Frames("Roll", dieImage, GallerySprites.DieFaces, 6, loop: true));
        roll.Play("Roll");
        // Tapping the die (an elliptic tap area) stops or restarts its animation.
        var tap = die.AddComponent(new TapArea { Shape = TapShape.Ellipse });
        // The lambda holds the animator, and the choice is made from its state at the moment of
        // the tap, so no separate flag can drift from what is playing.
        tap.Tapped += () =>
        {
            if (roll.IsPlaying) roll.Stop();
            else roll.Play("Roll");
        };

        // The pivot must be the centre for the star to turn in place; with the default corner
        // pivot it would swing around its top left.
        var spin = Box(panel, "Star", 144, 70, 64, 64, pivotCenter: true);
        spin.AddComponent(new Image { Sprite = GallerySprites.Star });
        spin.LocalRotation = 15;
        // From 15 to 375 is exactly one full turn, so the jump back at each loop cannot be seen.
        // Linear easing keeps the speed equal on both sides of that seam; another start angle
        // needs an end 360 above it.
        spin.TweenRotation(375, 4f).SetLoops(-1).SetEase(Timing.Ease.Linear);

        var ring = Box(panel, "Timer", 248, 56, 96, 96);
        // The same sprite is drawn twice: here at a quarter opacity as the track, and in the
        // stretched child as the part that empties.
        ring.AddComponent(new Image { Sprite = GallerySprites.Ring, Color = new Color(1, 1, 1, 0.25f) });
        var fill = ring.AddChild(new Node("Fill")).Stretch();
        var timer = fill.AddComponent(new Image { Sprite = GallerySprites.Ring, Type = ImageType.Filled, FillAmount = 0.7f });
        // The tween runs from full to empty in five seconds, replacing the 0.7 set above once it
        // writes. It is created on the context's runner, not through a node, so SetOwner has to
        // name the ring explicitly.
        ring.Context.Tweens.To(1f, 0f, 5f, v => timer.FillAmount = v).SetOwner(ring).SetLoops(-1).SetEase(Timing.Ease.Linear).SetDelay(2f);

        // A radius of 12 is half the height of 24, which gives round ends. The fill repeats it so
        // that its left end matches the track.
        var bar = Box(panel, "Bar", 24, 176, 332, 24);
        bar.AddComponent(new Image { Color = Color.FromHex("#DDE3EE"), CornerRadius = 12 });
        var barFill = bar.AddChild(new Node("Fill")).Stretch();
        barFill.AddComponent(new Image { Color = Color.FromHex("#43A047"), Type = ImageType.Filled, FillMethod = FillMethod.Horizontal, FillAmount = 0.45f, CornerRadius = 12 });

        // The 48 by 48 sprite is stretched to 200 by 80; slicing keeps its 14-pixel corners
        // unscaled and stretches only the middle.
        var sliced = Box(panel, "Sliced", 24, 220, 200, 80);
        sliced.AddComponent(new Image { Sprite = GallerySprites.ButtonFace, Type = ImageType.Sliced });
        var slicedText = Text(sliced, "Label", "Nine-slice", 20, bold: true);
        slicedText.Node.Stretch();
        slicedText.HorizontalAlignment = HorizontalAlignment.Center;
        slicedText.Color = Color.White;

        var rounded = Box(panel, "Rounded", 244, 220, 112, 80);
        rounded.AddComponent(new Image { Color = Color.FromHex("#8E24AA"), CornerRadius = 20 });

        // The group sits on the parent, so one alpha fades both the background and the text, whose
        // own colours stay opaque.
        var faded = Box(panel, "Faded", 24, 316, 332, 60);
        faded.AddComponent<CanvasGroup>().Alpha = 0.5f;
        faded.AddComponent(new Image { Color = Color.FromHex("#E53935"), CornerRadius = 8 });
        var fadedText = Text(faded, "Label", "Opacity group at 50%", 20);
        fadedText.Node.Stretch(12, 0, 12, 0);
        fadedText.Color = Color.White;
    }

    /// <summary>
    /// The mask, scroll view and list share one node, and the rows go under its Content child. A
    /// hundred rows of 44 with gaps of 4 come to about 4,800 units seen through a window of 334,
    /// which is what gives recycling something to do.
    /// </summary>
    private static void BuildLists(Node panel)
    {
        var scroll = Box(panel, "Scroll", 16, 50, 200, 334);
        scroll.AddComponent(new Image { Color = Color.FromHex("#F6F8FC") });
        scroll.AddComponent<RectMask>();
        var view = scroll.AddComponent<ScrollView>();
        view.Content = scroll.AddChild(new Node("Content"));
        var list = scroll.AddComponent<RecyclingListView<int>>();
        list.CellSize = 44;
        list.Spacing = 4;
        list.Padding = new Thickness(6);
        // Builds an empty cell only; its text arrives later through GalleryRow.UpdateContent. Cell
        // size, spacing, padding and this factory are all set before SetItems supplies the data.
        list.CellFactory = parent =>
        {
            var cell = parent.AddChild(new Node("Row"));
            cell.AddComponent(new Image { Color = Color.FromHex("#FFFFFF"), CornerRadius = 8 });
            var label = Text(cell, "Label", "", 18);
            label.Node.Stretch(12, 0, 12, 0);
            return cell.AddComponent(new GalleryRow(label));
        };
        list.SetItems(Enumerable.Range(1, 100).ToList());

        // The box fits its cells exactly: three columns of 48 with two gaps of 12 make 168, and
        // four rows with three gaps make 228. Changing the cell count or size means changing the
        // box too.
        var grid = Box(panel, "Grid", 232, 50, 168, 228);
        grid.AddComponent(new GridLayoutGroup { CellSize = new Vector2(48, 48), Spacing = new Vector2(12, 12), Constraint = GridConstraint.FixedColumnCount, ConstraintCount = 3 });
        // Column widths of 104 and 64 fill the 168 box, and three rows of 30 with two gaps of 2
        // fill its height of 94.
        var table = Box(panel, "Table", 232, 290, 168, 94);
        table.AddComponent(new TableLayoutGroup { ColumnWidths = [104, 64], RowHeight = 30, RowSpacing = 2 });
        // Listed row by row for two columns, headings first, so entries must be added in pairs.
        string[] cells = ["Player", "Coins", "Asha", "1200", "Ravi", "950"];
        foreach (var text in cells)
        {
            var cell = Text(table, text, text, 17, bold: text is "Player" or "Coins");
            // Numbers line up on the right, together with their heading. An empty string would
            // also pass the digit test and align right.
            cell.HorizontalAlignment = text.All(char.IsDigit) || text == "Coins" ? HorizontalAlignment.Right : HorizontalAlignment.Left;
        }
        string[] colours = ["#1E88E5", "#E53935", "#43A047", "#FDD835"];
        for (var i = 0; i < 12; i++)
        {
            var cell = grid.AddChild(new Node($"Cell{i}"));
            // Four colours over three columns shift by one on each row, so the second row starts
            // with the fourth colour. A radius of 24 turns the 48-unit cell into a circle.
            cell.AddComponent(new Image { Color = Color.FromHex(colours[i % 4]), CornerRadius = 24 });
        }
    }

    /// <summary>
    /// The lines share the height equally: 208 less 40 and 6 leaves 162, or 27 for each of the six
    /// samples. Further samples make every line shorter, and wrapping is off so that each stays on
    /// one line.
    /// </summary>
    private static void BuildScripts(Node panel)
    {
        var column = panel.AddChild(new Node("Lines")).Stretch(16, 40, 16, 6);
        column.AddComponent(new VerticalLayoutGroup { Spacing = 0, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        foreach (var (language, text) in Samples)
        {
            var line = Text(column, language, $"{language}: {text}", 17);
            line.Wrap = false;
        }
    }

    /// <summary>
    /// Takes the top-left corner whichever pivot is used, and moves the position to match. The star
    /// at 144, 70 with size 64 gets its central pivot at 176, 102 and still covers the same area.
    /// </summary>
    private static Node Box(Node parent, string name, float x, float y, float w, float h, bool pivotCenter = false)
    {
        var node = parent.AddChild(new Node(name));
        var pivot = pivotCenter ? new Vector2(0.5f) : Vector2.Zero;
        node.SetRect(Vector2.Zero, Vector2.Zero, pivot, new Vector2(x + w * pivot.X, y + h * pivot.Y), new Vector2(w, h));
        return node;
    }

    /// <summary>
    /// Sets only the text style; position and size are left to the caller, or to the layout group
    /// of the parent. The dark default colour is overwritten afterwards where the background needs
    /// another.
    /// </summary>
    private static Label Text(Node parent, string name, string text, float size, bool bold = false)
    {
        var node = parent.AddChild(new Node(name));
        return node.AddComponent(new Label { Text = text, FontSize = size, Bold = bold, Color = Color.FromHex("#1F2633") });
    }

    private static (Node, Button, Label) Button(Node parent, string name, string text)
    {
        var node = parent.AddChild(new Node(name));
        node.AddComponent(new Image { Sprite = GallerySprites.ButtonFace, Type = ImageType.Sliced });
        var button = node.AddComponent<Button>();
        var label = Text(node, "Label", text, 20, bold: true);
        label.Node.Stretch();
        label.HorizontalAlignment = HorizontalAlignment.Center;
        label.Color = Color.White;
        return (node, button, label);
    }

    /// <summary>
    /// The row carries a fully transparent image so that the caption can be tapped as well as the
    /// box. TargetGraphic therefore names the box's image explicitly. The caption starts at 40,
    /// which is the 30-unit box plus a gap of 10.
    /// </summary>
    private static void Toggle(Node parent, string text, ToggleGroup group, bool on)
    {
        var node = parent.AddChild(new Node(text));
        var box = node.AddChild(new Node("Box")).Place(new Vector2(0, 0.5f), new Vector2(30, 30));
        box.AddComponent(new Image { Color = Color.FromHex("#C9D3E3"), CornerRadius = 6 });
        var check = box.AddChild(new Node("Check")).Stretch(6, 6, 6, 6);
        var mark = check.AddComponent(new Image { Color = GallerySprites.Accent, CornerRadius = 3 });
        var label = Text(node, "Label", text, 20);
        label.Node.Stretch(40, 0, 0, 0);
        node.AddComponent(new Image { Color = Color.Clear });
        node.AddComponent(new Toggle { Checkmark = mark, Group = group, TargetGraphic = box.GetComponent<Image>() }).SetIsOnWithoutNotify(on);
    }

    private static Slider Slider(Node parent, float value)
    {
        var node = parent.AddChild(new Node("Slider"));
        // Anchored to both sides with a width of -80, the track is 80 narrower than its row,
        // leaving room for the 60-wide value label at the right.
        node.SetRect(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-80, 12));
        node.AddComponent(new Image { Color = Color.FromHex("#DDE3EE"), CornerRadius = 6 });
        var fill = node.AddChild(new Node("Fill"));
        fill.SetRect(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.AddComponent(new Image { Color = GallerySprites.Accent, CornerRadius = 6 });
        var handle = node.AddChild(new Node("Handle"));
        // The height is relative to the track: 12 plus 16 gives 28, equal to the width, and the
        // radius of 14 makes the handle round.
        handle.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(28, 16));
        handle.AddComponent(new Image { Color = Color.White, CornerRadius = 14 });
        var outline = handle.AddChild(new Node("Outline")).Stretch();
        outline.AddComponent(new RoundedOutline(GallerySprites.Accent, 14, 3));
        var slider = node.AddComponent(new Slider { FillRect = fill, HandleRect = handle });
        // Set last, when the fill and handle are already assigned, and without raising
        // ValueChanged.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// The hint and the typed text have identical insets and size, so typing begins exactly where
    /// the hint stood. Both labels must exist before the InputField that refers to them is created.
    /// </summary>
    private static void Field(Node parent, string name, string placeholder, InputContentType type, int maxLength)
    {
        var node = parent.AddChild(new Node(name));
        node.Size = new Vector2(0, 44);
        node.AddComponent(new Image { Color = Color.White, CornerRadius = 8 });
        node.AddChild(new Node("Outline")).Stretch().AddComponent(new RoundedOutline(Color.FromHex("#9AA5B8"), 8, 1.5f));
        var hint = Text(node, "Placeholder", placeholder, 18);
        hint.Node.Stretch(12, 0, 12, 0);
        hint.Color = Color.FromHex("#8A94A8");
        hint.Italic = true;
        var text = Text(node, "Text", "", 18);
        text.Node.Stretch(12, 0, 12, 0);
        text.Wrap = false;
        node.AddComponent(new InputField { TextLabel = text, Placeholder = hint, ContentType = type, MaxLength = maxLength, Transition = SelectionTransition.None });
    }

    /// <summary>
    /// One cell shows different items over time, so an update must overwrite everything that
    /// depends on the item; here that is just the label.
    /// </summary>
    private sealed class GalleryRow(Label label) : Component, IListCell<int>
    {
        public void UpdateContent(int item) => label.Text = $"Row {item}";
    }

    /// <summary>An outlined rounded rectangle (the gallery's focus rings and borders).</summary>
    private sealed class RoundedOutline(Color color, float radius, float width) : Graphic
    {
        protected internal override void Draw(Rendering.DrawList list, float opacity)
        {
            // The inherited opacity scales the colour's own alpha: 0.5 on an opaque colour draws
            // at 0.5.
            var c = color.WithAlpha(color.A * opacity);
            // Moving the path in by half the line width keeps a line centred on it within the
            // node: a width of 3 insets by 1.5.
            list.AddRoundedRect(Node.WorldMatrix, Node.Rect.Inset(width / 2, width / 2, width / 2, width / 2), radius, c, width);
        }

        /// <summary>
        /// Outlines are stretched over the field or handle they decorate, so they decline every hit
        /// and leave the pointer to the control.
        /// </summary>
        public override bool HitTest(Vector2 screenPoint) => false;
    }
}
