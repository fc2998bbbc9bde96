using System.Collections.Concurrent;

namespace Ludo.Engine.Core;

/// <summary>Queue of actions that any thread may post; the loop runs them at the start of each frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues <paramref name="action"/> to run on the loop's thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Whether anything waits to run.</summary>
    public bool HasPending => !_queue.IsEmpty;

    /// <summary>Runs what was queued before this call; actions posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        if (_queue.IsEmpty) return;
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var action); i++)
        {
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
