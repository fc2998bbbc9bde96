/*
 * Creates tweens of floats, vectors and colours and steps them through their lifetime. Each
 * factory method puts its tween in a waiting list, and UpdateAll moves the waiting ones into the
 * running list, advances each by the frame's scaled or unscaled delta and drops those that report
 * they are no longer active. Killing only marks a tween, so it stays listed until the next update
 * sweeps it out. The NextEnd queries look at both lists without advancing anything.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Timing;

/// <summary>Creates tweens and advances every running tween once a frame.</summary>
public sealed class TweenRunner
{
    /// <summary>
    /// Progress is not clamped, so an eased value beyond 1 overshoots: from 10 to 20 at 1.1 gives
    /// 21.
    /// </summary>
    private static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = Vector3.Lerp;
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    private readonly GameTime _time;
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();

    internal TweenRunner(GameTime time) => _time = time;

    /// <summary>
    /// Includes tweens still waiting to join, and killed ones until the next update removes them.
    /// </summary>
    public int ActiveCount => _running.Count + _added.Count;

    public Tween<float> To(float from, float to, float duration, Action<float> setter) => Add(new Tween<float>(null, from, to, duration, setter, LerpFloat));
    public Tween<Vector2> To(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) => Add(new Tween<Vector2>(null, from, to, duration, setter, LerpVector2));
    public Tween<Vector3> To(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) => Add(new Tween<Vector3>(null, from, to, duration, setter, LerpVector3));
    public Tween<Color> To(Color from, Color to, float duration, Action<Color> setter) => Add(new Tween<Color>(null, from, to, duration, setter, LerpColor));

    /// <summary>Tweens from the value <paramref name="getter"/> reads when the tween starts (after its delay).</summary>
    public Tween<float> To(Func<float> getter, Action<float> setter, float to, float duration) => Add(new Tween<float>(getter, default, to, duration, setter, LerpFloat));
    public Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Add(new Tween<Vector2>(getter, default, to, duration, setter, LerpVector2));
    public Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Add(new Tween<Vector3>(getter, default, to, duration, setter, LerpVector3));
    public Tween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Add(new Tween<Color>(getter, default, to, duration, setter, LerpColor));

    /// <summary>Kills every tween owned by <paramref name="owner"/>.</summary>
    public void KillAll(Node owner, bool complete = false)
    {
        // Completing a tween runs its callbacks, which may create tweens and so change the waiting
        // list; looping over copies keeps the enumeration valid.
        foreach (var t in _running.ToArray())
            if (t.Owner == owner) t.Kill(complete);
        foreach (var t in _added.ToArray())
            if (t.Owner == owner) t.Kill(complete);
    }

    /// <summary>Real seconds until the next tween ends, or null when none is running.</summary>
    public double? NextEndIn()
    {
        var next = NextEndSeconds();
        return double.IsPositiveInfinity(next) ? null : next;
    }

    /// <summary>Real seconds until the next tween ends; infinity when none is running.</summary>
    internal double NextEndSeconds()
    {
        if (_running.Count == 0 && _added.Count == 0) return double.PositiveInfinity;
        return Math.Min(NextEndSeconds(_running), NextEndSeconds(_added));
    }

    private double NextEndSeconds(List<Tween> tweens)
    {
        var best = double.PositiveInfinity;
        foreach (var t in tweens)
        {
            if (!t.IsActive) continue;
            var scale = t.UnscaledTime ? 1f : _time.TimeScale;
            if (scale <= 0) continue;
            // Remaining tween time becomes real time: 2 seconds left at a time scale of 0.5 take
            // 4. A scale of zero is skipped above, since such a tween makes no progress.
            best = Math.Min(best, t.RemainingTime / scale);
        }
        return best;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void UpdateAll()
    {
        if (_running.Count != 0 || _added.Count != 0) AdvanceAll();
    }

    private void AdvanceAll()
    {
        if (_added.Count > 0)
        {
            _running.AddRange(_added);
            _added.Clear();
        }
        var scaled = _time.DeltaTime;
        var unscaled = _time.UnscaledDeltaTime;
        // Survivors are packed towards the front in their order: if the second of four ends, the
        // third and fourth move to slots 1 and 2, and the tail from slot 3 is cut once after the
        // loop.
        var write = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            bool alive;
            try
            {
                alive = t.Advance(t.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                EngineLog.Error($"A tween failed and was killed: {e}");
                // Marks the tween inactive without raising its completion, and the loop carries on
                // with the others.
                t.Kill();
                alive = false;
            }
            if (alive) _running[write++] = t;
        }
        _running.RemoveRange(write, _running.Count - write);
    }

    private TTween Add<TTween>(TTween tween) where TTween : Tween
    {
        // New tweens join at the next update, so the running list never changes during a pass.
        _added.Add(tween);
        return tween;
    }
}
