using Ludo.Engine.Core;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.Nodes;

/// <summary>
/// Behaviour attached to a node. Lifecycle: <see cref="Awake"/> once when first active, <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> as it becomes active and enabled or not, <see cref="Start"/> before its first update,
/// <see cref="Update"/> every frame while active and enabled, <see cref="OnDestroy"/> once at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _running;
    internal bool Started;
    internal int UpdaterSlot = -1;

    /// <summary>The node this component is attached to (set by <see cref="Node.AddComponent{T}(T)"/>).</summary>
    public Node Node { get; internal set; } = null!;

    public EngineContext Context => Node.Context;

    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (value && Node.ActiveInHierarchy) Activate();
            else if (!value) Deactivate();
        }
    }

    /// <summary>Whether the component is enabled and its node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _running;

    /// <summary>Removes this component from its node.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyFromNode();
        Node.RemoveComponent(this);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    /// <summary>Runs every frame while active and enabled; <see cref="GameTime.DeltaTime"/> of <see cref="Context"/> is the frame's time.</summary>
    protected internal virtual void Update()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void Activate()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed) return;
        }
        if (!_enabled || _running || !Node.ActiveInHierarchy) return;
        _running = true;
        Context.Components.Register(this);
        if (this is ILayoutController) Context.ActiveLayoutControllers++;
        OnEnable();
    }

    internal void Deactivate()
    {
        if (!_running) return;
        _running = false;
        Context.Components.Unregister(this);
        if (this is ILayoutController) Context.ActiveLayoutControllers--;
        OnDisable();
    }

    internal void RunStart()
    {
        Started = true;
        Start();
    }

    internal void DestroyFromNode()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (_awoken) OnDestroy();
    }
}
