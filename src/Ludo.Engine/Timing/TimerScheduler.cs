using System.Runtime.CompilerServices;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Timing;

/// <summary>
/// One-shot and repeating delayed calls on game time. A call owned by a node is dropped when the node is destroyed,
/// leaves the active hierarchy or cancels its timers before the call is due.
/// </summary>
public sealed class TimerScheduler
{
    private readonly GameTime _time;
    private readonly TimerQueue _scaled = new();
    private readonly TimerQueue _unscaled = new();
    private TimerEntry? _free;
    private long _sequence;

    internal TimerScheduler(GameTime time) => _time = time;

    /// <summary>Calls scheduled and neither fired, cancelled nor dropped yet (dropped ones count until their due time).</summary>
    public int PendingCount { get; private set; }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatInterval"/> seconds if it is positive.</summary>
    public TimerHandle Schedule(Node? owner, float delay, Action callback, float repeatInterval = 0f, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), "Delay is not a number.");
        var entry = _free ?? new TimerEntry { Scheduler = this };
        _free = entry.NextFree;
        entry.NextFree = null;
        entry.Owner = owner;
        entry.OwnerEpoch = owner?.LifeEpoch ?? 0;
        entry.Callback = callback;
        entry.Interval = repeatInterval > 0 ? Math.Max(repeatInterval, 1e-4f) : 0f;
        entry.Unscaled = unscaledTime;
        entry.Cancelled = false;
        entry.Sequence = ++_sequence;
        entry.Due = Now(unscaledTime) + Math.Max(0f, delay);
        Queue(unscaledTime).Enqueue(entry);
        PendingCount++;
        return new TimerHandle(entry, entry.Generation);
    }

    /// <summary>Seconds of real time until the next call is due, or null when none is pending.</summary>
    public double? NextDueIn()
    {
        var next = NextDueSeconds();
        return double.IsPositiveInfinity(next) ? null : next;
    }

    /// <summary>Seconds of real time until the next call is due; infinity when none is pending.</summary>
    internal double NextDueSeconds()
    {
        var best = double.PositiveInfinity;
        var scale = _time.TimeScale;
        if (_scaled.Count > 0 && PeekLive(_scaled) is { } s && scale > 0)
        {
            // At normal speed game time is real time; the division sits on the fast-forward's path every frame.
            var wait = Math.Max(0, s.Due - _time.Time);
            best = scale == 1f ? wait : wait / scale;
        }
        if (_unscaled.Count > 0 && PeekLive(_unscaled) is { } u)
            best = Math.Min(best, Math.Max(0, u.Due - _time.UnscaledTime));
        return best;
    }

    internal void Cancel(TimerEntry entry)
    {
        if (entry.Cancelled) return;
        entry.Cancelled = true;
        PendingCount--;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void RunDue()
    {
        var limit = _sequence;
        if (HasDue(_scaled, _time.Time, limit)) Fire(_scaled, _time.Time, limit);
        if (HasDue(_unscaled, _time.UnscaledTime, limit)) Fire(_unscaled, _time.UnscaledTime, limit);
    }

    private void Fire(TimerQueue queue, double now, long limit)
    {
        // The handler sits outside the loop so the loop itself stays tight; after a failing call the next ones still run.
        Node? owner = null;
        while (true)
        {
            try
            {
                while (queue.Peek() is { } entry && entry.Due <= now && entry.Sequence <= limit)
                {
                    queue.Dequeue();
                    if (entry.Cancelled)
                    {
                        Recycle(entry);
                        continue;
                    }
                    owner = entry.Owner;
                    if (owner is not null && (owner.IsDestroyed || owner.LifeEpoch != entry.OwnerEpoch || !owner.ActiveInHierarchy))
                    {
                        PendingCount--;
                        Recycle(entry);
                        continue;
                    }

                    var callback = entry.Callback!;
                    if (entry.Interval > 0)
                    {
                        entry.Due += entry.Interval;
                        queue.Enqueue(entry);
                    }
                    else
                    {
                        PendingCount--;
                        Recycle(entry);
                    }
                    callback();
                }
                return;
            }
            catch (Exception e)
            {
                EngineLog.Error($"A delayed call{(owner is null ? "" : $" of '{owner.Name}'")} failed: {e}");
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool HasDue(TimerQueue queue, double now, long limit) =>
        queue.Peek() is { } entry && entry.Due <= now && entry.Sequence <= limit;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private TimerEntry? PeekLive(TimerQueue queue) => queue.Peek() is { Cancelled: false } entry ? entry : DropCancelled(queue);

    private TimerEntry? DropCancelled(TimerQueue queue)
    {
        while (queue.Peek() is { } entry)
        {
            if (!entry.Cancelled) return entry;
            queue.Dequeue();
            Recycle(entry);
        }
        return null;
    }

    private void Recycle(TimerEntry entry)
    {
        entry.Generation++;
        entry.Owner = null;
        entry.Callback = null;
        entry.Cancelled = true;
        entry.NextFree = _free;
        _free = entry;
    }

    private double Now(bool unscaled) => unscaled ? _time.UnscaledTime : _time.Time;

    private TimerQueue Queue(bool unscaled) => unscaled ? _unscaled : _scaled;

    internal sealed class TimerEntry
    {
        public Node? Owner;
        public int OwnerEpoch;
        public Action? Callback;
        public double Due;
        public float Interval;
        public bool Unscaled;
        public bool Cancelled;
        public long Sequence;
        public int Generation;
        public TimerScheduler Scheduler = null!;

        /// <summary>The next recycled entry while this one waits in the pool.</summary>
        public TimerEntry? NextFree;
    }
}

/// <summary>A scheduled call; cancelling a call that already fired or was dropped does nothing.</summary>
public readonly struct TimerHandle
{
    private readonly TimerScheduler.TimerEntry? _entry;
    private readonly int _generation;

    internal TimerHandle(TimerScheduler.TimerEntry entry, int generation)
    {
        _entry = entry;
        _generation = generation;
    }

    /// <summary>Whether the call is still waiting (and was not cancelled).</summary>
    public bool IsPending => _entry is not null && _entry.Generation == _generation && !_entry.Cancelled;

    public void Cancel()
    {
        if (IsPending) _entry!.Scheduler.Cancel(_entry);
    }
}
