using System.Collections.Concurrent;

namespace Ludo.Engine.Core;

/// <summary>Queue of actions that any thread may post; the loop runs them at the start of each frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    // Counted beside the queue: a frame with nothing posted reads one field instead of peeking into the queue.
    private int _posted;

    /// <summary>Queues <paramref name="action"/> to run on the loop's thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        Interlocked.Increment(ref _posted);
    }

    /// <summary>Whether anything waits to run.</summary>
    public bool HasPending => Volatile.Read(ref _posted) > 0;

    /// <summary>Runs what was queued before this call; actions posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        if (Volatile.Read(ref _posted) == 0) return;
        DrainQueued();
    }

    private void DrainQueued()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
            Interlocked.Decrement(ref _posted);
            try
            {
                action();
            }
            catch (Exception e)
            {
                EngineLog.Error($"A dispatched action failed: {e}");
            }
        }
    }
}
