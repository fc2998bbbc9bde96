using Ludo.Engine.Core;

namespace Ludo.Engine.Nodes;

/// <summary>Runs Start and Update of every active, enabled component once a frame, in the order they were enabled.</summary>
public sealed class ComponentUpdater
{
    private readonly List<Component?> _slots = new();
    private int _holes;

    public int Count => _slots.Count - _holes;

    internal void Register(Component component)
    {
        component.UpdaterSlot = _slots.Count;
        _slots.Add(component);
    }

    internal void Unregister(Component component)
    {
        if (component.UpdaterSlot < 0) return;
        _slots[component.UpdaterSlot] = null;
        component.UpdaterSlot = -1;
        _holes++;
    }

    internal void UpdateAll()
    {
        // Components enabled during this pass join it; those disabled leave a hole that is compacted afterwards.
        // The handler sits outside the loop so the loop itself stays tight; after a failure the pass goes on with the next one.
        var i = 0;
        Component? c = null;
        while (i < _slots.Count)
        {
            try
            {
                for (; i < _slots.Count; i++)
                {
                    c = _slots[i];
                    if (c is null) continue;
                    if (!c.Started) c.RunStart();
                    if (c.IsActiveAndEnabled) c.Update();
                }
            }
            catch (Exception e)
            {
                EngineLog.Error($"{c!.GetType().Name} on '{c.Node.Name}' failed: {e}");
                i++;
            }
        }
        if (_holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _slots.Count; r++)
        {
            var c = _slots[r];
            if (c is null) continue;
            c.UpdaterSlot = w;
            _slots[w++] = c;
        }
        _slots.RemoveRange(w, _slots.Count - w);
        _holes = 0;
    }
}
