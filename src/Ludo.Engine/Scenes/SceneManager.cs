using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Scenes;

/// <summary>
/// Scenes of one context: builders registered by name, and the scenes loaded from them. A scene is built in code under
/// an inactive root, then activated, so its components wake once the whole scene exists.
/// </summary>
public sealed class SceneManager : IFrameSystem
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneLoadOperation> _pending = new();
    private readonly Stage _stage;

    private SceneManager(Stage stage) => _stage = stage;

    /// <summary>The scene manager of the current context.</summary>
    public static SceneManager Current => For(EngineContext.Current);

    public static SceneManager For(EngineContext context)
    {
        if (context.Get<SceneManager>() is { } manager) return manager;
        manager = new SceneManager(Stage.For(context));
        context.Set(manager);
        context.AddSystem(manager);
        return manager;
    }

    /// <summary>Scenes loaded, in load order.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene loaded last by a single load (or the first loaded), or null.</summary>
    public Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene is loaded and activated.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's nodes were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>Loads a scene now.</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var builder = Builder(name);
        if (mode == LoadSceneMode.Single) UnloadAll();
        return Build(name, builder, mode);
    }

    /// <summary>Loads a scene over the next frames: the old scenes go first, the new one is built a frame later.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Builder(name);
        var operation = new SceneLoadOperation(name, mode);
        _pending.Enqueue(operation);
        return operation;
    }

    /// <summary>Destroys a loaded scene's nodes.</summary>
    public void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene)) return;
        scene.IsLoaded = false;
        scene.Root.Destroy();
        if (ActiveScene == scene) ActiveScene = _loaded.Count > 0 ? _loaded[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    /// <summary>Keeps <paramref name="node"/> (moved to the surviving root) when scenes are unloaded.</summary>
    public void DontDestroyOnLoad(Node node) => _stage.DontDestroyOnLoad(node);

    public void Update(GameTime time)
    {
        if (!_pending.TryPeek(out var op)) return;
        switch (op.Step++)
        {
            case 0:
                if (op.Mode == LoadSceneMode.Single) UnloadAll();
                op.Progress = 0.5f;
                break;
            default:
                _pending.Dequeue();
                Scene? scene = null;
                try
                {
                    scene = Build(op.SceneName, Builder(op.SceneName), op.Mode);
                }
                catch (Exception e)
                {
                    EngineLog.Error($"Building scene '{op.SceneName}' failed: {e}");
                }
                op.Finish(scene);
                break;
        }
    }

    private Action<Scene> Builder(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    private void UnloadAll()
    {
        foreach (var s in _loaded.ToArray()) Unload(s);
    }

    private Scene Build(string name, Action<Scene> builder, LoadSceneMode mode)
    {
        Scene scene;
        using (_stage.Context.Enter())
        {
            var root = new Node(name) { IsSortingScope = true };
            root.SetActive(false);
            _stage.ScenesRoot.AddChild(root);
            root.SetRect(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            scene = new Scene(name, root);
            try
            {
                builder(scene);
            }
            catch
            {
                root.Destroy();
                throw;
            }
            _loaded.Add(scene);
            scene.IsLoaded = true;
            if (mode == LoadSceneMode.Single || ActiveScene is null) ActiveScene = scene;
            root.SetActive(true);
            // Laid out at once, so the scene's first Start and Update see their final sizes.
            UI.Layout.LayoutRebuilder.Rebuild(root);
        }
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }
}
