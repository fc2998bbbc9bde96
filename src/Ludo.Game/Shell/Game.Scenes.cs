/*
 * Holds the scene names used as keys for loading and lookup.
 */
namespace Zorvik;

public static partial class Game
{
    public const string BOOTSCENENAME = "BootScene";
    public const string INTROSCENENAME = "IntroScene";
    /// <summary>
    /// GameManager.OnSceneLoaded ignores any scene whose name differs from this.
    /// </summary>
    public const string GAMESCENENAME = "GameScene";
    public const string GAMESCENEHUDNAME = "GameSceneHUD";
}
