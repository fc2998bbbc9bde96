using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>The game's scenes, each built in code by its builder.</summary>
public static class GameScenes
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(Game.BOOTSCENENAME, BootSceneBuilder.Build);
        scenes.Register(Game.GAMESCENENAME, Ludo.GameSceneBuilder.Build);
        scenes.Register(Game.GAMESCENEHUDNAME, GameSceneHudBuilder.Build);
        scenes.Register(Game.INTROSCENENAME, IntroSceneBuilder.Build);
    }
}
