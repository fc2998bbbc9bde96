/*
 * Checks when scheduled calls fire, in which order, and what cancels them. Tests schedule
 * callbacks that write to a list or flag, advance the clock in small frames and compare the
 * result. Calls run only inside a frame, so a callback is seen at the first frame on or after its
 * due time.
 */
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Timing;

public class TimerSchedulerTests : EngineTest
{
    [Fact]
    public void A_call_fires_once_after_its_delay_in_game_time()
    {
        var fired = new List<double>();
        Context.Timers.Schedule(new Node(), 0.5f, () => fired.Add(Context.Time.Time));
        Advance(0.4f);
        Assert.Empty(fired);
        Advance(0.2f);
        Assert.Single(fired);
        // Frames are at most 1/60 s long, so the call can be late by about 0.017 s at most.
        Assert.InRange(fired[0], 0.5, 0.52);
        Advance(2f);
        Assert.Single(fired);
        Assert.Equal(0, Context.Timers.PendingCount);
    }

    /// <summary>
    /// Each entry ends the owner in a different way, directly or through its parent. The
    /// reactivated case shows that deactivation drops the call for good and does not merely pause
    /// it.
    /// </summary>
    public static TheoryData<string, Action<Node>> OwnerEndings => new()
    {
        { "destroyed", n => n.Destroy() },
        { "deactivated", n => n.SetActive(false) },
        { "deactivated and reactivated", n => { n.SetActive(false); n.SetActive(true); } },
        { "parent deactivated", n => n.Parent!.SetActive(false) },
        { "parent destroyed", n => n.Parent!.Destroy() },
        { "timers cancelled", n => n.CancelTimers() },
    };

    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void A_call_dies_with_its_owner(string ending, Action<Node> end)
    {
        var parent = new Node("parent");
        var owner = parent.AddChild(new Node("owner"));
        var fired = false;
        Context.Timers.Schedule(owner, 1f, () => fired = true);
        end(owner);
        Advance(2f);
        Assert.False(fired, ending);
    }

    [Fact]
    public void Cancelling_one_call_leaves_the_others()
    {
        var owner = new Node();
        var fired = new List<string>();
        var a = Context.Timers.Schedule(owner, 1f, () => fired.Add("a"));
        Context.Timers.Schedule(owner, 1f, () => fired.Add("b"));
        a.Cancel();
        Assert.False(a.IsPending);
        Advance(1.5f);
        Assert.Equal(["b"], fired);
        // Cancelling a handle a second time has to be harmless.
        a.Cancel();
    }

    [Fact]
    public void Repeating_calls_keep_their_rhythm_and_calls_due_together_fire_in_schedule_order()
    {
        var fired = new List<string>();
        // The repeats are due at 0.25, 0.5, 0.75 and 1.0, each counted from the last due time.
        // Counted from the 0.1 s frames in which they fire, they would drift to about 0.3, 0.6 and
        // 0.9, and one tick would be missing.
        var ticks = Context.Timers.Schedule(null, 0.25f, () => fired.Add("tick"), repeatInterval: 0.25f);
        Context.Timers.Schedule(null, 0.5f, () => fired.Add("half"));
        Advance(1.01f, step: 0.1f);
        // At 0.5 both calls are due, and the repeating one goes first because it was scheduled
        // first.
        Assert.Equal(["tick", "tick", "half", "tick", "tick"], fired);
        ticks.Cancel();
        Advance(1f);
        Assert.Equal(5, fired.Count);
    }

    [Fact]
    public void Many_calls_fire_by_due_time_then_schedule_order_and_cancelled_ones_never()
    {
        // A fixed seed gives the same delays on every run, so a failure can be repeated.
        var random = new Random(7);
        var fired = new List<int>();
        var expected = new List<(float Due, int Order)>();
        for (var i = 0; i < 300; i++)
        {
            // Quarter-second steps make many calls due together.
            var due = random.Next(0, 40) * 0.25f;
            // A for loop shares one variable between all closures, so each callback needs its own
            // copy.
            var order = i;
            var handle = Context.Timers.Schedule(null, due, () => fired.Add(order));
            // This cancels calls 3, 10, 17 and so on, 43 of the 300, and leaves 257 expected.
            if (i % 7 == 3) handle.Cancel();
            else expected.Add((due, order));
        }
        // The latest possible delay is 39 × 0.25 = 9.75 s, so 11 s is enough for every call left.
        Advance(11f, step: 0.05f);
        Assert.Equal(expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Order), fired);
        Assert.Equal(0, Context.Timers.PendingCount);
    }

    [Fact]
    public void Time_scale_stops_scaled_calls_but_not_unscaled_ones()
    {
        var scaled = false;
        var unscaled = false;
        Context.Timers.Schedule(null, 1f, () => scaled = true);
        Context.Timers.Schedule(null, 1f, () => unscaled = true, unscaledTime: true);
        Context.Time.TimeScale = 0;
        Advance(2f);
        Assert.False(scaled);
        Assert.True(unscaled);
        // At double speed 0.51 s of real time adds 1.02 s of game time, which passes the 1 s
        // delay. The frozen 2 s counted for nothing.
        Context.Time.TimeScale = 2;
        Advance(0.51f);
        Assert.True(scaled);
    }

    [Fact]
    public void A_call_scheduled_from_a_call_waits_for_the_next_frame_and_a_failing_call_does_not_stop_the_others()
    {
        var order = new List<string>();
        Context.Timers.Schedule(null, 0f, () =>
        {
            order.Add("first");
            // The nested call is scheduled before the throw and is already due, yet it waits for
            // the second tick. The exception must not reach the loop, or "second" would be lost.
            Context.Timers.Schedule(null, 0f, () => order.Add("chained"));
            throw new InvalidOperationException("boom");
        });
        Context.Timers.Schedule(null, 0f, () => order.Add("second"));
        Loop.Tick(0.01f);
        Assert.Equal(["first", "second"], order);
        Loop.Tick(0.01f);
        Assert.Equal(["first", "second", "chained"], order);
    }
}
