/*
 * Checks how style assets with one entry per skin reach the engine components they dress, and how
 * buttons, localized labels and flash animations behave on top of that. Each test builds nodes
 * under the Root of the headless client, adds the plain Image, Label or Animator first and the
 * styled component after it, then reads the plain component back. Image and text styles are
 * expected to be in place as soon as AddComponent returns, so those tests run no frame. Presses,
 * delayed clicks and animations need the game loop and move only when a test calls Frame, Advance
 * or Tap.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.UI;

using Game = Zorvik.Game;

public class StyleTests : UiTest
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Keeps the current list of skins and swaps only the selected index. Set it before adding a
    /// styled component, because the entry is picked when the component is added.
    /// </summary>
    private static int Skin
    {
        set => GameSkinData.Init(new GameSkins(GameSkinData.gameSkin.skins, value));
    }

    /// <summary>
    /// The draw callback paints nothing, since the tests compare sprites by name only.
    /// </summary>
    private static Sprite Plain(string name) => new(name, 8, 8, _ => { });

    /// <summary>
    /// The skin index is used as it stands, with no fallback to entry 0: skin 1 with two entries
    /// gives entry 1, while skin 1 with a single entry gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 1)]
    [InlineData(1, 1, null)]
    [InlineData(5, 2, null)]
    public void The_current_entry_is_the_one_at_the_skin_index_when_the_asset_has_it(int skin, int entries, int? expected)
    {
        Skin = skin;
        var style = new UIColorStyle { styles = Enumerable.Range(0, entries).Select(_ => new ColorStyle()).ToArray() };

        Assert.Equal(expected is { } i ? style.styles[i] : null, style.currentStyle);
        // A style whose array was never assigned still holds one entry.
        Assert.Single(new UIColorStyle().styles);
    }

    [Fact]
    public void An_element_whose_style_has_no_entry_for_the_skin_is_left_unchanged()
    {
        // Skin 1 points past the single entry below, so its Red must not reach the image, which
        // keeps the Blue it was created with.
        Skin = 1;
        var node = Root.AddChild(new Node("Image"));
        var image = node.AddComponent(new Image { Color = Blue });
        node.AddComponent(new UIImage { _style = new UIImageStyle { styles = [new ImageStyle { _normalColor = Red }] } });

        Assert.Equal(Blue, image.Color);
    }

    /// <summary>
    /// Only the Atlas type looks the sprite up by _spriteName, which yields "panel" here; Single
    /// and None use the entry's own sprite. The colour comes from the entry in all three cases.
    /// </summary>
    [Theory]
    [InlineData(UIImageType.Atlas, "panel")]
    [InlineData(UIImageType.Single, "own")]
    [InlineData(UIImageType.None, "own")]
    public void An_atlas_image_takes_the_skins_named_sprite_and_the_others_their_entrys_sprite(UIImageType type, string expected)
    {
        var style = new UIImageStyle { _spriteName = UiSpriteNames.Panel, _uiImageType = type, styles = [new ImageStyle { _sprite = Plain("own"), _normalColor = Red }] };
        var node = Root.AddChild(new Node("Image"));
        var image = node.AddComponent<Image>();
        node.AddComponent(new UIImage { _style = style });

        Assert.Equal(expected, image.Sprite!.Name);
        Assert.Equal(Red, image.Color);
    }

    [Fact]
    public void Restyling_while_running_needs_the_switch()
    {
        var style = new UIImageStyle { styles = [new ImageStyle { _normalColor = Red }] };
        var node = Root.AddChild(new Node("Image"));
        var image = node.AddComponent<Image>();
        var styled = node.AddComponent(new UIImage { _style = style });
        // The component holds this same style object, so editing the entry in place is enough for
        // a later UpdateUI to see Blue.
        style.styles[0]._normalColor = Blue;

        // With modifyUIWhilePlaying off, UpdateUI leaves the running image alone. The test relies
        // on the switch being off when it starts.
        styled.UpdateUI();
        Assert.Equal(Red, image.Color);
        Game.modifyUIWhilePlaying = true;
        styled.UpdateUI();
        Assert.Equal(Blue, image.Color);
    }

    /// <summary>
    /// Builds a 200 by 80 button with a Label and an Icon child, using a default style entry when
    /// none is given. Its two listeners write "scene" and "code" to the returned list, which
    /// therefore shows both how often a click ran and in what order the two were called. The
    /// animation on enable is turned off because tests read the button's scale.
    /// </summary>
    private (UIButton Button, List<string> Clicks) Button(ButtonStyle? entry = null)
    {
        var node = Root.AddChild(new Node("Button"));
        node.Place(new Vector2(0.5f), new Vector2(200, 80));
        node.AddComponent<Image>();
        node.AddComponent<LayoutElement>();
        var label = node.AddChild(new Node("Label")).AddComponent(new Label { Text = "Go" });
        var icon = node.AddChild(new Node("Icon")).AddComponent<Image>();
        var style = new UIButtonStyle { _spriteName = UiSpriteNames.ButtonPrimary, styles = [entry ?? new ButtonStyle()] };
        var button = node.AddComponent(new UIButton { _style = style, _hasAnimationOnEnable = false });
        var clicks = new List<string>();
        button._onButtonPress += () => clicks.Add("scene");
        button.onButtonPressAction += () => clicks.Add("code");
        Frame();
        return (button, clicks);
    }

    [Fact]
    public void A_button_takes_its_sprite_height_pivot_and_colour_from_the_style()
    {
        // The height of 72 replaces the 80 the node was placed with, while the width of 200 is not
        // part of the entry and stays.
        var (button, _) = Button(new ButtonStyle { _buttonHeight = 72, _verticalPivot = 0f, _normalColor = Red });
        var node = button.Node;

        Assert.Equal("button_primary", node.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(72, node.Height);
        // The style measures its vertical pivot from the opposite edge to Node.Pivot, so 0 in the
        // style becomes Y = 1 on the node.
        Assert.Equal(new Vector2(0.5f, 1f), node.Pivot);
        Assert.Equal(Red, node.GetComponent<Image>()!.Color);
        // The layout minimums follow the button's final size: 72 from the style and 200 from the
        // node.
        Assert.Equal(72, node.GetComponent<LayoutElement>()!.MinHeight);
        Assert.Equal(200, node.GetComponent<LayoutElement>()!.MinWidth);
    }

    [Fact]
    public void A_press_shrinks_the_button_plays_its_clip_and_clicks_a_tenth_of_a_second_after_the_release()
    {
        var (button, clicks) = Button(new ButtonStyle { _buttonTapAudioClip = AudioClips.CoinTick });
        var e = new PointerEventData();
        button.OnPointerEnter(e);
        button.OnPointerDown(e);
        Advance(0.2f);
        Assert.Equal(UIButton.SCALETO.X, button.Node.LocalScale.X, 2);
        // The clip is already recorded before the release, so the sound belongs to the press and
        // not to the click.
        Assert.Equal(["CoinTick"], Sounds);

        button.OnPointerUp(e);
        // The two checks bracket the delay: nothing has run 0.05 s after the release, and both
        // listeners have run by 0.15 s.
        Advance(0.05f);
        Assert.Empty(clicks);
        Advance(0.1f);
        Assert.Equal(["scene", "code"], clicks);
        Advance(0.3f);
        Assert.Equal(Vector2.One, button.Node.LocalScale);
    }

    [Fact]
    public void A_disabled_button_ignores_the_pointer_and_shows_its_children_faded()
    {
        var (button, clicks) = Button();
        button.ChangeButtonState(ButtonState.Disabled);
        // Tap already waits out the click delay, and the further half second would expose a late
        // click or a scale animation.
        Tap(button);
        Advance(0.5f);

        Assert.Empty(clicks);
        Assert.Empty(Sounds);
        Assert.Equal(Vector2.One, button.Node.LocalScale);
        Assert.Equal(new ButtonStyle()._disabledColor, button.Node.GetComponent<Image>()!.Color);
        Assert.Equal(0.5f, button.Node.FindChild("Label")!.GetComponent<Label>()!.Alpha);
        Assert.Equal(0.5f, button.Node.FindChild("Icon")!.GetComponent<Image>()!.Alpha);

        // The list was still empty at this point, so the single pair of entries below can only
        // come from this second tap.
        button.ChangeButtonState(ButtonState.Enabled);
        Tap(button);
        Assert.Equal(["scene", "code"], clicks);
    }

    [Fact]
    public void A_release_outside_does_not_click_and_a_second_release_replaces_the_pending_click()
    {
        var (button, clicks) = Button();
        var e = new PointerEventData();
        button.OnPointerEnter(e);
        button.OnPointerDown(e);
        // Leaving before the release cancels the click, even though the press began on the button.
        button.OnPointerExit(e);
        button.OnPointerUp(e);
        Advance(0.3f);
        Assert.Empty(clicks);

        // No new press is sent: a release while the pointer is over the button is enough to
        // schedule a click. The second release comes 0.05 s later, before the first click is due,
        // and restarts the wait, so one pair of entries appears instead of two.
        button.OnPointerEnter(e);
        button.OnPointerUp(e);
        Advance(0.05f);
        button.OnPointerUp(e);
        Advance(0.3f);
        Assert.Equal(["scene", "code"], clicks);

        // Only the listener added through onButtonPressAction is removed. The one on
        // _onButtonPress stays, so the next tap adds "scene" alone.
        button.RemoveAllListeners();
        Tap(button);
        Assert.Equal(["scene", "code", "scene"], clicks);
    }

    [Fact]
    public void A_tap_through_the_event_system_clicks_the_button()
    {
        var (button, clicks) = Button();
        var centre = button.Node.WorldBounds.Center;
        // Move, press and release are all sent before a frame runs, so the input has to keep a
        // whole tap that falls between two frames.
        Input.MovePointer(centre);
        Input.PressPointer(centre);
        Input.ReleasePointer(centre);
        Advance(0.2f);

        Assert.Equal(["scene", "code"], clicks);
    }

    [Fact]
    public void A_text_style_sets_font_colour_margins_and_size_and_follows_the_colour_state()
    {
        var style = new UITextStyle
        {
            styles = [new TextStyle { _uiFontAsset = "Serif", _normalColor = Red, _selectedColor = Blue, _margin = new Thickness(1, 2, 3, 4), _fontSize = 31, _fontStyle = FontStyles.Bold | FontStyles.Italic }],
        };
        var node = Root.AddChild(new Node("Text"));
        // AutoSize starts on so that the check below proves the style's fixed font size turns it
        // off.
        var label = node.AddComponent(new Label { AutoSize = true });
        var text = node.AddComponent(new UIText { _style = style });

        Assert.False(label.AutoSize);
        Assert.Equal(("Serif", 31f, new Thickness(1, 2, 3, 4), true, true, false), (label.FontFamily, label.FontSize, label.Margins, label.Bold, label.Italic, label.Underline));
        Assert.Equal(Red, label.Color);
        // The new colour is expected at once, with no frame in between.
        text.SetTextColorState(TextColorState.selected);
        Assert.Equal(Blue, label.Color);
    }

    /// <summary>
    /// A UIText on the node marks its label as localized, which protects the text from per-skin
    /// content. Without a UIText, or with _overrideLocalization set, the skin's text is written.
    /// </summary>
    [Theory]
    [InlineData(false, false, "skin text")]
    [InlineData(true, false, "original")]
    [InlineData(true, true, "skin text")]
    public void Per_skin_content_goes_to_labels_whose_text_is_not_localized(bool hasUiText, bool overrideLocalization, string expected)
    {
        var node = Root.AddChild(new Node("Text"));
        var label = node.AddComponent(new Label { Text = "original" });
        if (hasUiText) node.AddComponent(new UIText { _overrideLocalization = overrideLocalization });
        node.AddComponent(new UITextData { style = new UITextDataStyle { styles = [new TextDataStyle { _text = "skin text" }] } });

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void A_localized_label_follows_the_language_with_the_scripts_font()
    {
        var style = new UITextStyle { styles = [new TextStyle { _uiFontAsset = "Style Font", _fontSize = 30, _margin = new Thickness(5) }] };
        var node = Root.AddChild(new Node("Text"));
        var label = node.AddComponent<Label>();
        node.AddComponent(new UIText { _style = style });
        node.AddComponent(new UILocalizedText { key = LKeys.SETTINGS });
        Assert.Equal(Game.GetLocTxt(LKeys.SETTINGS), label.Text);
        Assert.Equal("Style Font", label.FontFamily);

        // Switching to Tamil replaces both the text and the style's font with the one for that
        // script.
        LocalizationManager.SetLanguage(LanguageCode.ta);
        Assert.Equal(Game.GetLocTxt(LKeys.SETTINGS), label.Text);
        // Guards against a lookup that falls back to English, which would satisfy the comparison
        // above without any translation.
        Assert.NotEqual("Settings", label.Text);
        Assert.Equal(LocalizationManager.Fonts.Tamil, label.FontFamily);

        // Going back must restore the style's font, size and margins, so nothing set for the other
        // script may linger.
        LocalizationManager.SetLanguage(LanguageCode.en);
        Assert.Equal("Style Font", label.FontFamily);
        Assert.Equal((30f, new Thickness(5)), (label.FontSize, label.Margins));
    }

    [Fact]
    public void A_label_of_the_games_own_texts_follows_the_language_from_its_own_table()
    {
        var label = UiFactory.Label(Root, "Title", GameTexts.PASSANDPLAY);
        Assert.Equal("Pass and Play", label.Text);

        LocalizationManager.SetLanguage(LanguageCode.ta);

        // Reads the table directly, so the label and GetLocTxt are checked against the source and
        // not only against each other.
        Assert.Equal(LocalizationTable.BuiltinGameTexts.Find("PASSANDPLAY", LanguageCode.ta), label.Text);
        Assert.Equal(label.Text, Game.GetLocTxt(GameTexts.PASSANDPLAY));
        Assert.Equal(LocalizationManager.Fonts.Tamil, label.FontFamily);
        // No text style with a fixed size is applied here, so changing the language must leave
        // auto sizing on.
        Assert.True(label.AutoSize);
    }

    [Fact]
    public void A_localized_label_with_overridden_text_keeps_it_but_takes_the_script_font_and_size()
    {
        var style = new UITextStyle { styles = [new TextStyle { _fontSize = 40 }] };
        var node = Root.AddChild(new Node("Text"));
        var label = node.AddComponent(new Label { Text = "Player 7" });
        // The override protects the text alone: the key must not replace "Player 7", yet the
        // script's font and the style's size of 40 still apply.
        node.AddComponent(new UIText { _style = style, _overrideLocalization = true });
        node.AddComponent(new UILocalizedText { key = LKeys.PLAYER });

        LocalizationManager.SetLanguage(LanguageCode.hi);

        Assert.Equal("Player 7", label.Text);
        Assert.Equal(LocalizationManager.Fonts.Hindi, label.FontFamily);
        Assert.Equal(40f, label.FontSize);
    }

    [Fact]
    public void A_destroyed_localized_label_stops_listening()
    {
        var node = Root.AddChild(new Node("Text"));
        var label = node.AddComponent<Label>();
        node.AddComponent(new UILocalizedText { key = LKeys.OK });
        node.Destroy();
        // The label object outlives its node here. A listener left behind would overwrite this
        // text when the language changes.
        label.Text = "gone";

        LocalizationManager.SetLanguage(LanguageCode.kn);

        Assert.Equal("gone", label.Text);
    }

    [Fact]
    public void A_transparent_button_catches_presses_in_its_rectangle()
    {
        var node = Root.AddChild(new Node("Hit"));
        node.Place(new Vector2(0.5f), new Vector2(100, 100));
        var hit = node.AddComponent<UITransparentButton>();

        Assert.True(hit.HitTest(node.WorldBounds.Center));
        // The rectangle reaches 50 units from its centre, so a point 80 to the right lies outside
        // it.
        Assert.False(hit.HitTest(node.WorldBounds.Center + new Vector2(80, 0)));
        Assert.Same(hit, Ludo.Engine.Rendering.HitTester.Hit(Root, node.WorldBounds.Center));
    }

    [Fact]
    public void A_flash_animation_plays_the_skins_clip_and_jumps_to_its_ends_when_switched()
    {
        var node = Root.AddChild(new Node("Flash"));
        var player = node.AddComponent<Animator>();
        // The clip builds its animations for the node it is given. This one lasts a second and
        // turns the node from 0 to 100, so the rotation shows how far it has played.
        var clip = new FlashClip("stars", target => [new AnimationClip("Blink", 1f, t => target.LocalRotation = 100 * t)]);
        node.AddComponent(new UIFlashAnimation
        {
            style = new UIFlashStyle { styles = [new FlashStyle { clip = clip }] }, animationKey = "Blink",
            jumpToEndFrameOnDisable = true, resetToStartOnEnable = true,
        });
        Frame();
        Assert.Equal("Blink", player.CurrentState!.Name);
        Advance(0.5f);
        // Half way is about 50, and the range leaves room for the frame already run.
        Assert.InRange(node.LocalRotation, 45, 55);

        // No frame runs after either switch, so the jumps happen inside SetActive: to the end at
        // 100 when disabled, and back to 0, playing again, when enabled.
        node.SetActive(false);
        Assert.Equal(100, node.LocalRotation);
        node.SetActive(true);
        Assert.Equal(0, node.LocalRotation);
        Assert.True(player.IsPlaying);
    }
}
