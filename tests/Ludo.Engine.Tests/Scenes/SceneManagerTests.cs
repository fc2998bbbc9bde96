/*
 * Checks scene loading on a stage: which scenes remain, in what order nodes wake and are
 * destroyed, and what happens when a builder fails. The constructor registers three scenes whose
 * only child carries a probe, and probes and the load event write to one shared log. Tests load
 * scenes by name and compare that log, so a change in the order of events fails them.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Ludo.Engine.Tests.Scenes;

public class SceneManagerTests : EngineTest
{
    private readonly SceneManager _scenes;
    private readonly List<string> _log = new();

    /// <summary>
    /// The base constructor has already entered the context when this runs. Each builder captures
    /// its own name, since a foreach variable is new in every round.
    /// </summary>
    public SceneManagerTests()
    {
        _scenes = SceneManager.For(Context);
        foreach (var name in new[] { "Intro", "Game", "Hud" })
            _scenes.Register(name, scene => scene.Root.AddChild(new Node(name + "Child")).AddComponent(new Probe(_log, name)));
        _scenes.SceneLoaded += (s, mode) => _log.Add($"loaded {s.Name} {mode}");
    }

    [Fact]
    public void A_single_load_replaces_every_scene_and_keeps_the_nodes_that_survive_loads()
    {
        var intro = _scenes.Load("Intro");
        var manager = intro.Root.AddChild(new Node("Manager"));
        // This takes the node out of the intro scene's fate, so it outlives both single loads
        // below.
        _scenes.DontDestroyOnLoad(manager);
        _scenes.Load("Game");
        _scenes.Load("Hud", LoadSceneMode.Additive);
        Assert.Equal(["Game", "Hud"], _scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Game", _scenes.ActiveScene!.Name);
        _scenes.Load("Intro");
        Assert.Equal(["Intro"], _scenes.Loaded.Select(s => s.Name));
        Assert.False(manager.IsDestroyed);
        // This is the first intro's root. The second load of the same name built a new scene.
        Assert.True(intro.Root.IsDestroyed);
        // Old scenes are destroyed before the new one wakes, and the load event comes after the
        // new nodes are awake.
        Assert.Equal(
            ["awake Intro", "loaded Intro Single", "destroy Intro", "awake Game", "loaded Game Single", "awake Hud", "loaded Hud Additive",
             "destroy Game", "destroy Hud", "awake Intro", "loaded Intro Single"], _log);
    }

    [Fact]
    public void An_asynchronous_load_takes_frames_and_completes_once()
    {
        _scenes.Load("Intro");
        _log.Clear();
        var op = _scenes.LoadAsync("Game");
        var completions = 0;
        op.Completed += _ => completions++;
        Assert.False(op.IsDone);
        Loop.Tick(0.016f);
        // The first frame only tears down the old scene, and the new one is built and reported
        // done on the second.
        Assert.Equal(["destroy Intro"], _log);
        Assert.False(op.IsDone);
        Loop.Tick(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal("Game", op.Scene!.Name);
        op.Completed += _ => completions++;
        // The handler added before the end ran once. The one added afterwards was called at once,
        // which makes two.
        Assert.Equal(2, completions);
        // An unknown name fails at the call itself and not in a later frame.
        Assert.Throws<ArgumentException>(() => _scenes.LoadAsync("Nowhere"));
    }

    [Fact]
    public void A_loaded_scene_is_laid_out_before_its_components_start()
    {
        var sizes = new List<System.Numerics.Vector2>();
        _scenes.Register("Scaled", scene =>
        {
            var canvas = scene.Root.AddChild(new Node("canvas"));
            canvas.AddComponent(new Ludo.Engine.UI.CanvasScaler { ReferenceResolution = new(640, 360), MatchWidthOrHeight = 0 });
            canvas.AddComponent(new SizeProbe(sizes));
        });
        // The probe reads its size in Start, so it records 640x360 only if the scaler has been
        // applied before then.
        _scenes.Load("Scaled");
        Loop.Tick(0.016f);
        Assert.Equal([new System.Numerics.Vector2(640, 360)], sizes);
    }

    [Fact]
    public void A_failing_builder_leaves_no_half_built_scene()
    {
        _scenes.Register("Broken", scene =>
        {
            scene.Root.AddChild(new Node("half"));
            throw new InvalidOperationException("boom");
        });
        // The builder's exception reaches the caller, and the root that already held a child is
        // gone from both the loaded list and the stage.
        Assert.Throws<InvalidOperationException>(() => _scenes.Load("Broken", LoadSceneMode.Additive));
        Assert.Empty(_scenes.Loaded);
        Assert.Empty(Stage.For(Context).ScenesRoot.Children);
    }

    private sealed class SizeProbe(List<System.Numerics.Vector2> sizes) : Component
    {
        protected override void Start() => sizes.Add(Node.Size);
    }

    /// <summary>
    /// Its node is a direct child of the scene root, so the grandparent checked in Awake is the
    /// stage's container for scenes.
    /// </summary>
    private sealed class Probe(List<string> log, string name) : Component
    {
        protected override void Awake()
        {
            // Wakes only once the whole scene is built and in place.
            Assert.True(Node.Parent!.Parent == Stage.For(Context).ScenesRoot);
            log.Add($"awake {name}");
        }

        protected override void OnDestroy() => log.Add($"destroy {name}");
    }
}
