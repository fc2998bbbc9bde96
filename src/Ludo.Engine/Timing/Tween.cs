using Ludo.Engine.Nodes;

namespace Ludo.Engine.Timing;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go forth and back.</summary>
    Yoyo,
}

/// <summary>An animation of one value over time. Configure it fluently right after creating it.</summary>
public abstract class Tween
{
    private Action? _onStart;
    private Action? _onComplete;
    private Action? _onUpdate;
    private double _elapsed;
    private int _loopsDone;

    protected Tween(float duration)
    {
        if (float.IsNaN(duration) || duration < 0) throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be zero or more.");
        Duration = duration;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public Node? Owner { get; private set; }
    public bool UnscaledTime { get; private set; }

    /// <summary>Loops to play; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Still running (not completed and not killed).</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public bool HasStarted { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float delay)
    {
        Delay = Math.Max(0, delay);
        return this;
    }

    /// <summary>Ties the tween to a node: it is killed (without completing) when the node is destroyed.</summary>
    public Tween SetOwner(Node? owner)
    {
        Owner = owner;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UnscaledTime = unscaled;
        return this;
    }

    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Loops = loops == 0 ? 1 : loops;
        LoopType = loopType;
        return this;
    }

    public Tween OnStart(Action action)
    {
        _onStart += action;
        return this;
    }

    public Tween OnUpdate(Action action)
    {
        _onUpdate += action;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end value and raises its completion first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            EnsureStarted();
            Apply(Easing.Evaluate(Ease, FinalProgress()));
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Seconds of tween time until the tween ends (or the current loop ends, when it loops for ever).</summary>
    internal double RemainingTime
    {
        get
        {
            var loopLength = (double)Duration;
            var total = Delay + (Loops < 0 ? ((int)((_elapsed - Delay) / Math.Max(loopLength, 1e-9)) + 1) * loopLength : Loops * loopLength);
            return Math.Max(0, total - _elapsed);
        }
    }

    /// <summary>Advances by <paramref name="delta"/> seconds; returns false once the tween is no longer active.</summary>
    internal bool Advance(float delta)
    {
        if (!IsActive) return false;
        if (Owner is { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }
        _elapsed += delta;
        if (_elapsed < Delay) return true;
        EnsureStarted();
        if (!IsActive) return false;

        var run = _elapsed - Delay;
        if (Duration <= 0)
        {
            Apply(1f);
            Finish();
            return false;
        }
        var loop = (int)Math.Floor(run / Duration + 1e-9);
        if (Loops > 0 && loop >= Loops)
        {
            Apply(Easing.Evaluate(Ease, FinalProgress()));
            Finish();
            return false;
        }
        if (loop != _loopsDone)
        {
            _loopsDone = loop;
            OnLoop();
        }
        var t = (float)Math.Clamp((run - loop * (double)Duration) / Duration, 0, 1);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t));
        _onUpdate?.Invoke();
        return IsActive;
    }

    /// <summary>Reads the start value, when the tween takes it from its target.</summary>
    protected abstract void Begin();

    /// <summary>Called when a new loop starts.</summary>
    protected virtual void OnLoop()
    {
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/>.</summary>
    protected abstract void Apply(float eased);

    private float FinalProgress() => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    private void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        Begin();
        _onStart?.Invoke();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>A tween of a value of type <typeparamref name="T"/>.</summary>
public sealed class Tween<T> : Tween where T : struct
{
    private readonly Func<T>? _getStart;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private readonly T _to;

    internal Tween(Func<T>? getStart, T from, T to, float duration, Action<T> setter, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getStart = getStart;
        _from = from;
        _to = to;
        _setter = setter;
        _lerp = lerp;
    }

    public T From => _from;
    public T To => _to;

    protected override void Begin()
    {
        if (_getStart is not null) _from = _getStart();
    }

    protected override void Apply(float eased) => _setter(_lerp(_from, _to, eased));
}
