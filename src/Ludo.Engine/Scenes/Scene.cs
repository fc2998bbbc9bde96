using Ludo.Engine.Nodes;

namespace Ludo.Engine.Scenes;

/// <summary>A loaded scene: its name and the root node its builder filled.</summary>
public sealed class Scene
{
    internal Scene(string name, Node root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    /// <summary>The scene's root: fills the screen; the builder adds the scene's nodes under it.</summary>
    public Node Root { get; }

    public bool IsLoaded { get; internal set; }

    public override string ToString() => $"Scene '{Name}'";
}

public enum LoadSceneMode
{
    /// <summary>The loaded scenes are unloaded first (nodes that survive scene loads stay).</summary>
    Single,

    /// <summary>The scene is added to those loaded.</summary>
    Additive,
}
