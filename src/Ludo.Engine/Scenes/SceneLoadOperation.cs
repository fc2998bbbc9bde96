namespace Ludo.Engine.Scenes;

/// <summary>A scene load that runs over a few frames; <see cref="Completed"/> is raised once, when the scene is in place.</summary>
public sealed class SceneLoadOperation
{
    private Action<SceneLoadOperation>? _completed;

    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }

    /// <summary>The loaded scene, once done (null when its builder failed).</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>0 when queued, 1 when done.</summary>
    public float Progress { get; internal set; }

    internal int Step { get; set; }

    /// <summary>Raised when the load completes; a handler added afterwards runs at once.</summary>
    public event Action<SceneLoadOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
