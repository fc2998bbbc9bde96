/*
 * Checks which target receives pointer input and which events follow, and that a key pressed
 * between frames reaches components. Buttons and tap areas are laid over each other at known
 * coordinates, the pointer is driven through Stage.Input, and handlers count or log what arrives.
 * Tap ticks a frame itself, whereas tests that press, move or stroke keys directly must call Frame
 * before they assert.
 */
using System.Numerics;
using Ludo.Engine.Input;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public class PointerTests : StageTest
{
    /// <summary>
    /// The tap leaves the pointer over the button, so the exit event needs the separate move that
    /// follows. The log fixes that click comes after up.
    /// </summary>
    [Fact]
    public void A_tap_raises_enter_down_up_click_in_order_and_exit_when_the_pointer_leaves()
    {
        var (_, button) = ButtonAt(Root, "b", 100, 100);
        var log = new List<string>();
        button.PointerEntered += _ => log.Add("enter");
        button.PointerDown += _ => log.Add("down");
        button.PointerUp += _ => log.Add("up");
        button.Clicked += () => log.Add("click");
        button.PointerExited += _ => log.Add("exit");
        Tap(new Vector2(120, 120));
        Stage.Input.MovePointer(new Vector2(500, 500));
        Frame();
        Assert.Equal(["enter", "down", "up", "click", "exit"], log);
    }

    [Fact]
    public void Releasing_outside_the_button_or_while_not_interactable_does_not_click()
    {
        var (_, button) = ButtonAt(Root, "b", 100, 100);
        var clicks = 0;
        button.Clicked += () => clicks++;
        // Press and release are queued into the same frame, so the release position must be judged
        // for itself and not by where the pointer was at the start of the frame.
        Stage.Input.PressPointer(new Vector2(120, 120));
        Stage.Input.ReleasePointer(new Vector2(400, 400));
        Frame();
        button.Interactable = false;
        Tap(new Vector2(120, 120));
        // The button is made interactable again before the group on Root is switched off, so the
        // last tap tests the ancestor's flag alone.
        button.Interactable = true;
        Root.AddComponent<CanvasGroup>().Interactable = false;
        Tap(new Vector2(120, 120));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_topmost_target_takes_the_tap_and_blocks_what_is_below_unless_its_group_lets_the_pointer_through()
    {
        var (_, below) = ButtonAt(Root, "below", 100, 100);
        var overlay = Box(Root, "overlay", 0, 0, 1280, 720);
        // The overlay has an image but no button, and that is enough to take the tap away from the
        // button below.
        overlay.AddComponent<Image>();
        var clicks = 0;
        below.Clicked += () => clicks++;
        Tap(new Vector2(120, 120));
        Assert.Equal(0, clicks);

        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(new Vector2(120, 120));
        Assert.Equal(1, clicks);

        overlay.SetActive(false);
        // Blocking is turned back on so that being inactive is the sole reason the third tap gets
        // through.
        overlay.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        Tap(new Vector2(120, 120));
        Assert.Equal(2, clicks);
    }

    /// <summary>
    /// The two buttons share one rectangle. The later sibling b wins at first, and an order of 5
    /// then puts a on top, in line with the drawing order.
    /// </summary>
    [Fact]
    public void Sorting_overrides_decide_which_target_is_on_top()
    {
        var (a, first) = ButtonAt(Root, "a", 100, 100);
        var (_, second) = ButtonAt(Root, "b", 100, 100);
        var hits = new List<string>();
        first.Clicked += () => hits.Add("a");
        second.Clicked += () => hits.Add("b");
        Tap(new Vector2(110, 110));
        a.SortingOrder = 5;
        Tap(new Vector2(110, 110));
        Assert.Equal(["b", "a"], hits);
    }

    /// <summary>
    /// The circle has its centre at (150, 150) and a radius of 50, and (105, 105) lies about 64
    /// away. Once the node sits in a viewport ending at x = 120, its centre is clipped off, but
    /// (115, 150) is inside both shapes.
    /// </summary>
    [Fact]
    public void Tap_areas_hit_only_their_ellipse_and_only_inside_clipping_masks()
    {
        var node = Box(Root, "pawn", 100, 100, 100, 100);
        var area = node.AddComponent<TapArea>();
        area.Shape = TapShape.Ellipse;
        var taps = 0;
        area.Tapped += () => taps++;
        Tap(new Vector2(105, 105)); // inside the box, outside the circle
        Tap(new Vector2(150, 150));
        Assert.Equal(1, taps);

        var viewport = Box(Root, "viewport", 0, 0, 120, 720);
        viewport.AddComponent<RectMask>();
        node.SetParent(viewport);
        Tap(new Vector2(150, 150)); // clipped away
        Tap(new Vector2(115, 150));
        Assert.Equal(2, taps);
    }

    /// <summary>
    /// Two frames are run because the count must be exactly one: the key must be seen in the first
    /// frame and must no longer read as newly pressed in the second.
    /// </summary>
    [Fact]
    public void The_back_key_pressed_before_a_frame_is_seen_by_components_in_that_frame()
    {
        var probe = Root.AddComponent<KeyProbe>();
        Stage.Input.StrokeKey(Key.Escape);
        Frame();
        Frame();
        Assert.Equal(1, probe.BackPresses);
    }

    /// <summary>
    /// Counts the frames in which Escape reads as newly pressed, asking from inside Update, where
    /// game components would ask.
    /// </summary>
    private sealed class KeyProbe : Ludo.Engine.Nodes.Component
    {
        public int BackPresses { get; private set; }

        protected internal override void Update()
        {
            if (InputState.Current.GetKeyDown(Key.Escape)) BackPresses++;
        }
    }
}
