namespace Ludo.Engine.Core;

/// <summary>
/// Drives one context frame by frame: dispatched actions, game time, early systems (input), due timers, component updates, frame systems and
/// tweens, in that order. The desktop host calls <see cref="Tick"/> with the real frame time; tests and simulations call
/// it with chosen deltas or jump from event to event with <see cref="StepToNextEvent"/>.
/// </summary>
public sealed class GameLoop
{
    /// <summary>The step used in fast-forward when nothing is scheduled (one frame at 60 Hz).</summary>
    public const float IDLE_STEP = 1f / 60f;

    public GameLoop(EngineContext context) => Context = context;

    public EngineContext Context { get; }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Tick(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame cannot last a negative time.");
        // A simulation steps from inside its own context; entering it again would only cost two thread-static writes.
        if (EngineContext.CurrentOrNull == Context) RunFrame(unscaledDelta);
        else
        {
            using var _ = Context.Enter();
            RunFrame(unscaledDelta);
        }
    }

    private void RunFrame(float unscaledDelta)
    {
        var context = Context;
        context.Dispatcher.Drain();
        context.Time.Advance(unscaledDelta);
        context.UpdateEarlySystems();
        context.Timers.RunDue();
        context.Components.UpdateAll();
        context.UpdateSystems();
        context.Tweens.UpdateAll();
    }

    /// <summary>Real seconds until the next timer is due or tween ends, or null when nothing is scheduled.</summary>
    public double? NextEventIn()
    {
        var next = NextEventSeconds();
        return double.IsPositiveInfinity(next) ? null : next;
    }

    /// <summary>
    /// Fast-forward: runs one frame that lasts exactly until the next timer or tween end (at most
    /// <paramref name="maxStep"/>; an idle frame when nothing is scheduled). Returns the frame's length.
    /// </summary>
    public float StepToNextEvent(float maxStep = 1f)
    {
        var next = NextEventSeconds();
        // Round up by a hair so that float accumulation never lands just short of the event.
        var step = double.IsPositiveInfinity(next) ? IDLE_STEP : Math.Min(maxStep, (float)Math.Min(next, maxStep) + 1e-6f);
        Tick(step);
        return step;
    }

    // Infinity when nothing is scheduled: the fast-forward asks once a frame, so it stays free of nullable arithmetic.
    private double NextEventSeconds()
    {
        var context = Context;
        var timer = context.Timers.NextDueSeconds();
        return context.Tweens.ActiveCount == 0 ? timer : Math.Min(timer, context.Tweens.NextEndSeconds());
    }

    /// <summary>Fast-forwards until <paramref name="done"/> holds or <paramref name="maxFrames"/> frames ran; returns whether it holds.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 1_000_000, float maxStep = 1f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Context.Run(done)) return true;
            StepToNextEvent(maxStep);
        }
        return Context.Run(done);
    }
}
