namespace Ludo.Engine.Timing;

/// <summary>
/// Binary min-heap of pending timers ordered by due time, then by scheduling order. The key is read from the entry,
/// which never changes while it is queued.
/// </summary>
internal sealed class TimerQueue
{
    private TimerScheduler.TimerEntry[] _heap = new TimerScheduler.TimerEntry[16];
    private int _count;

    public int Count => _count;

    /// <summary>The earliest entry, or null when empty.</summary>
    public TimerScheduler.TimerEntry? Peek() => _count > 0 ? _heap[0] : null;

    public void Enqueue(TimerScheduler.TimerEntry entry)
    {
        if (_count == _heap.Length) Array.Resize(ref _heap, _count * 2);
        var i = _count++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var p = _heap[parent];
            if (!Before(entry, p)) break;
            _heap[i] = p;
            i = parent;
        }
        _heap[i] = entry;
    }

    /// <summary>Removes the earliest entry (the queue must not be empty).</summary>
    public void Dequeue()
    {
        var last = _heap[--_count];
        _heap[_count] = null!;
        if (_count == 0) return;
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= _count) break;
            if (child + 1 < _count && Before(_heap[child + 1], _heap[child])) child++;
            if (!Before(_heap[child], last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        _heap[i] = last;
    }

    private static bool Before(TimerScheduler.TimerEntry a, TimerScheduler.TimerEntry b) =>
        a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);
}
