namespace Zorvik;

/// <summary>Where a skin keeps the player's progress: on the backend with a local copy, or only on the device.</summary>
public enum GameMode
{
    Online = 0,
    Offline = 1,
}
