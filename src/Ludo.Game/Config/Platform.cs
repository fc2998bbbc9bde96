namespace Zorvik;

/// <summary>The platforms a skin can show or hide objects on.</summary>
public enum Platform
{
    UNKOWN = 0,
    IOS = 1,
    ANDROID = 2,
    MAC = 3,
    UWP = 4,
    WEBGL = 5,
    /// <summary>Linux and Windows desktops, where this build runs.</summary>
    DESKTOP = 6,
}
