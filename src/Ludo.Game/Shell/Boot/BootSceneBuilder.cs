/*
 * Puts one UIBootScene node under the scene root, with delay and skin from the client's options;
 * its Awake then carries out the start-up.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>The boot scene: nothing but <see cref="UIBootScene"/>.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var options = GameClient.Current.Options;
        scene.Root.AddChild(new Node("Boot")).AddComponent(new UIBootScene
        {
            _loadDelay = options.BootDelay,
            _gameSkinAsset = GameSkinsLibrary.Load(options.SkinIndex),
        });
    }
}
