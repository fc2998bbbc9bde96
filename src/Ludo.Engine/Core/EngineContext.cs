using System.Runtime.CompilerServices;
using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Ludo.Engine.Storage;
using Ludo.Engine.Timing;

namespace Ludo.Engine.Core;

/// <summary>
/// Everything one game client owns: its clock, timers, tweens, dispatcher, preference store, platform services and
/// singletons. Several contexts can live in one process (tests run several clients side by side); code reaches the
/// one whose loop is running on the current thread through <see cref="Current"/>.
/// </summary>
public sealed class EngineContext
{
    [ThreadStatic] private static EngineContext? _current;

    // Indexed by a number given to each type on first use (SingletonSlot), so the lookups made every frame and on every
    // roll read an array instead of hashing a type.
    private object?[] _singletons = new object?[16];
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<IFrameSystem> _earlySystems = new();

    public EngineContext(string name = "main", PreferenceStore? preferences = null, PlatformServices? platform = null)
    {
        Name = name;
        Time = new GameTime();
        Timers = new TimerScheduler(Time);
        Tweens = new TweenRunner(Time);
        Dispatcher = new MainThreadDispatcher();
        Components = new ComponentUpdater();
        Preferences = preferences ?? PreferenceStore.InMemory();
        Platform = platform ?? PlatformServices.Headless();
    }

    /// <summary>The context of the loop running on this thread.</summary>
    public static EngineContext Current => _current ?? throw new InvalidOperationException(
        "No engine context is active on this thread. Game state is touched only from its loop (post to the dispatcher) or inside context.Enter().");

    /// <summary>The current context, or null outside any loop.</summary>
    public static EngineContext? CurrentOrNull => _current;

    /// <summary>A short name used in log lines (the profile name, or a test client's name).</summary>
    public string Name { get; }

    public GameTime Time { get; }
    public TimerScheduler Timers { get; }
    public TweenRunner Tweens { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public ComponentUpdater Components { get; }
    public PreferenceStore Preferences { get; set; }
    public PlatformServices Platform { get; set; }

    /// <summary>Layout controllers that are active and enabled; with none, a layout pass has nothing to do.</summary>
    internal int ActiveLayoutControllers { get; set; }

    /// <summary>Makes this context current on the calling thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>Runs <paramref name="action"/> with this context current.</summary>
    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    /// <summary>Runs <paramref name="func"/> with this context current and returns its value.</summary>
    public T Run<T>(Func<T> func)
    {
        using var _ = Enter();
        return func();
    }

    /// <summary>The registered singleton of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var slot = SingletonSlot<T>.Index;
        var singletons = _singletons;
        return (uint)slot < (uint)singletons.Length ? Unsafe.As<T?>(singletons[slot]) : null;
    }

    /// <summary>Registers (or, with null, removes) the singleton of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        var slot = SingletonSlot<T>.Index;
        if (slot >= _singletons.Length)
        {
            if (value is null) return;
            Array.Resize(ref _singletons, Math.Max(slot + 1, _singletons.Length * 2));
        }
        _singletons[slot] = value;
    }

    /// <summary>Per-context state of a static facade, created on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        if (Get<T>() is { } value) return value;
        value = new T();
        Set(value);
        return value;
    }

    /// <summary>Adds a system that the loop updates every frame, after the components and before the tweens.</summary>
    public void AddSystem(IFrameSystem system) => _systems.Add(system);

    public void RemoveSystem(IFrameSystem system)
    {
        _systems.Remove(system);
        _earlySystems.Remove(system);
    }

    /// <summary>Adds a system that the loop updates every frame right after advancing time, before timers and components (input).</summary>
    public void AddEarlySystem(IFrameSystem system) => _earlySystems.Add(system);

    internal void UpdateEarlySystems()
    {
        for (var i = 0; i < _earlySystems.Count; i++) _earlySystems[i].Update(Time);
    }

    internal void UpdateSystems()
    {
        for (var i = 0; i < _systems.Count; i++) _systems[i].Update(Time);
    }

    /// <summary>Restores the previously current context when disposed.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? _previous;

        internal Scope(EngineContext? previous) => _previous = previous;

        public void Dispose() => _current = _previous;
    }
}

/// <summary>The slot of type <typeparamref name="T"/> in every context's singleton table.</summary>
internal static class SingletonSlot<T> where T : class
{
    public static readonly int Index = SingletonSlots.Next();
}

internal static class SingletonSlots
{
    private static int _count;

    public static int Next() => Interlocked.Increment(ref _count) - 1;
}

/// <summary>A per-frame service of the engine (scene loading, input, audio streaming...).</summary>
public interface IFrameSystem
{
    void Update(GameTime time);
}
