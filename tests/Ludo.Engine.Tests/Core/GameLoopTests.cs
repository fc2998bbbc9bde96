/*
 * Checks how one loop drives timers, tweens, posted work and components, and how contexts stay
 * separate. Most cases queue work on the context, tick the loop by hand and then compare a log or
 * the clock. The nested probe component writes each lifecycle call to a list, so the order itself
 * can be asserted.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Core;

public class GameLoopTests : EngineTest
{
    [Fact]
    public void Fast_forward_jumps_from_event_to_event()
    {
        var log = new List<string>();
        Context.Timers.Schedule(null, 5f, () => log.Add("timer"));
        Context.Tweens.To(0f, 1f, 2f, _ => { }).OnComplete(() => log.Add("tween"));
        Loop.Tick(0f);
        // The step may be up to 10 s, yet it stops at the tween's end at 2 s because that is the
        // nearest event. The second call covers the remaining 3 s to the timer.
        Loop.StepToNextEvent(maxStep: 10f);
        Assert.Equal(["tween"], log);
        Assert.InRange(Context.Time.Time, 2.0, 2.001);
        Loop.StepToNextEvent(maxStep: 10f);
        Assert.Equal(["tween", "timer"], log);
        Assert.InRange(Context.Time.Time, 5.0, 5.001);
        Assert.Null(Loop.NextEventIn());
    }

    [Fact]
    public void Run_until_reaches_a_far_event_in_few_frames()
    {
        var done = false;
        Context.Timers.Schedule(null, 3600f, () => done = true);
        // One frame may span the whole 3600 s. At 60 frames a second the same wait would take
        // 216,000 frames.
        Assert.True(Loop.RunUntil(() => done, maxFrames: 10, maxStep: 10_000f));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_with_the_context_current()
    {
        EngineContext? seen = null;
        var thread = new Thread(() => Context.Dispatcher.Post(() => seen = EngineContext.Current));
        thread.Start();
        thread.Join();
        // Join guarantees that the post has happened, so a null here shows that posting only
        // queues the work.
        Assert.Null(seen);
        // Another context is current while the loop ticks, so the loop has to enter its own before
        // it runs the callback.
        using (new EngineContext("other").Enter()) Loop.Tick(0.01f);
        Assert.Same(Context, seen);
    }

    [Fact]
    public void Components_run_their_lifecycle_in_order()
    {
        var node = new Node();
        var probe = node.AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], probe.Log);
        Loop.Tick(0.1f);
        Loop.Tick(0.1f);
        Assert.Equal(["awake", "enable", "start", "update", "update"], probe.Log);
        node.SetActive(false);
        Loop.Tick(0.1f);
        node.SetActive(true);
        // No frame runs between reactivation and destruction, so the log shows enable and disable
        // with no update between them, and start is not repeated.
        node.Destroy();
        Loop.Tick(0.1f);
        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy"], probe.Log);
    }

    [Fact]
    public void Contexts_keep_their_singletons_apart()
    {
        var other = new EngineContext("other");
        Context.Set("mine");
        Assert.Null(other.Run(() => EngineContext.Current.Get<string>()));
        // Run made the other context current only for the length of its call.
        Assert.Equal("mine", EngineContext.Current.Get<string>());
        Assert.Same(other.GetOrCreate<List<int>>(), other.GetOrCreate<List<int>>());
        Assert.NotSame(other.GetOrCreate<List<int>>(), Context.GetOrCreate<List<int>>());
    }

    private sealed class Probe : Component
    {
        public List<string> Log { get; } = new();
        protected override void Awake() => Log.Add("awake");
        protected override void OnEnable() => Log.Add("enable");
        protected override void Start() => Log.Add("start");
        protected internal override void Update() => Log.Add("update");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroy() => Log.Add("destroy");
    }
}
