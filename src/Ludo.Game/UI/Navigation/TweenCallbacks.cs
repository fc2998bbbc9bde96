namespace Zorvik;

/// <summary>Run when a screen transition begins or ends.</summary>
public delegate void ScreenTweenCallback();

/// <summary>Run when a window transition begins or ends.</summary>
public delegate void WindowTweenCallback();
