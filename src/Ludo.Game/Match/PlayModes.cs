namespace Zorvik.Ludo;

/// <summary>How a match is played. "Online" means <see cref="OnlineRandom"/> or <see cref="OnlinePrivate"/>.</summary>
public enum PlayModes
{
    /// <summary>Against bots on this device.</summary>
    Offline = 0,
    OnlineRandom = 1,
    OnlinePrivate = 2,

    /// <summary>Pass-and-play: several people share this device.</summary>
    LocalMultiplayer = 3,
}

public static class PlayModesExtensions
{
    public static bool IsOnline(this PlayModes mode) => mode is PlayModes.OnlineRandom or PlayModes.OnlinePrivate;
}
