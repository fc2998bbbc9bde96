/*
 * Checks tweens from creation to their end, and the easing curves they use. The tween tests start
 * one on the context's tween set, advance the loop and inspect the value that the setter last
 * wrote. The curve tests call the easing function directly and need no frames.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;

namespace Ludo.Engine.Tests.Timing;

public class TweenTests : EngineTest
{
    [Fact]
    public void A_tween_waits_its_delay_then_animates_to_its_end_and_raises_its_callbacks_once()
    {
        var value = 0f;
        var events = new List<string>();
        // The delay comes before the duration, so the tween runs from 0.5 s to 1.5 s. At 1.0 s it
        // is halfway, and 10 to 20 gives about 15.
        Context.Tweens.To(10f, 20f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => events.Add("start")).OnComplete(() => events.Add("complete"));
        Loop.Tick(0f);
        Advance(0.4f);
        Assert.Empty(events);
        Advance(0.6f);
        Assert.Equal(["start"], events);
        Assert.InRange(value, 14.5f, 15.5f);
        Advance(1f);
        Assert.Equal(["start", "complete"], events);
        // The last frame overshoots the end, yet the value is exactly 20, so the end value is
        // written without rounding.
        Assert.Equal(20f, value);
        Assert.Equal(0, Context.Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_from_a_getter_reads_the_start_value_when_it_starts()
    {
        var position = new Vector2(1, 1);
        Context.Tweens.To(() => position, v => position = v, new Vector2(3, 3), 1f).SetDelay(1f);
        // The change comes after creation but within the delay, so the tween has to start from 2
        // and not from 1.
        position = new Vector2(2, 2);
        Loop.Tick(0f);
        Advance(1.5f);
        Assert.True(position.X is > 2f and < 3f);
        Advance(1f);
        Assert.Equal(new Vector2(3, 3), position);
    }

    [Fact]
    public void Kill_stops_a_tween_and_kill_with_completion_jumps_to_the_end()
    {
        Color colour = Color.Black;
        var completed = 0;
        var killed = Context.Tweens.To(Color.Black, Color.White, 1f, c => colour = c).OnComplete(() => completed++);
        Loop.Tick(0f);
        Advance(0.5f);
        // A plain kill leaves the value where it was and raises no completion.
        killed.Kill();
        var frozen = colour;
        Advance(1f);
        Assert.Equal(frozen, colour);
        Assert.Equal(0, completed);

        var finished = Context.Tweens.To(Color.Black, Color.White, 1f, c => colour = c).OnComplete(() => completed++);
        // No frame has run for this tween, so the kill itself must write the end value and raise
        // the callback, which takes the count from 0 to 1.
        finished.Kill(complete: true);
        Assert.Equal(Color.White, colour);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_tween_owned_by_a_node_dies_with_it()
    {
        var owner = new Node();
        var value = 0f;
        Context.Tweens.To(0f, 1f, 1f, v => value = v).SetOwner(owner).SetEase(Ease.Linear);
        Loop.Tick(0f);
        Advance(0.5f);
        owner.Destroy();
        var frozen = value;
        Advance(1f);
        Assert.Equal(frozen, value);
        // The dead owner's tween also leaves the active set, so it does not go on using frame
        // time.
        Assert.Equal(0, Context.Tweens.ActiveCount);
    }

    [Fact]
    public void Yoyo_loops_go_forth_and_back()
    {
        var value = 0f;
        var done = false;
        // Two loops make one trip out and one back. At 1.5 s the value is halfway back at 0.5, and
        // it ends at 2 s on 0, the start value.
        Context.Tweens.To(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);
        Loop.Tick(0f);
        Advance(1.5f);
        Assert.InRange(value, 0.45f, 0.55f);
        Advance(0.6f);
        Assert.True(done);
        Assert.Equal(0f, value);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // A point inside the range catches curves that give NaN or infinity between correct ends.
        Assert.True(float.IsFinite(Easing.Evaluate(ease, 0.37f)));
    }

    /// <summary>
    /// The list is read from the enum, so a newly added curve is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    /// <summary>
    /// Most values can be checked by hand: InOutCubic at 0.25 is 4 × 0.25³ = 0.0625, and OutCirc at
    /// 0.5 is the square root of 0.75. InBack is negative because it first pulls back below its
    /// start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Curves_match_their_textbook_values(Ease ease, float t, float expected)
    {
        // Compared to four decimals, as float arithmetic need not give the last digits exactly.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }
}
