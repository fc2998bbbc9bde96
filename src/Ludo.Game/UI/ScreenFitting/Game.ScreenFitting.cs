using Ludo.Engine.Scenes;

namespace Zorvik;

public static partial class Game
{
    /// <summary>Whether the screen is taller than wide (aspect ratio below 1).</summary>
    public static bool isPortrait => Screen.Aspect < 1f;
}
