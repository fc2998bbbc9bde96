using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>The boot scene: nothing but <see cref="UIBootScene"/>.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var node = scene.Root.AddChild(new Node("Boot"));
        node.AddComponent(new UIBootScene { LoadDelay = GameClient.Current.Options.BootDelay, SkinIndex = GameClient.Current.Options.SkinIndex });
    }
}
