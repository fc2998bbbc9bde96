namespace Ludo.Engine.Platform;

/// <summary>What the operating system offers the game; the desktop backend fills in real implementations.</summary>
public sealed record PlatformServices(
    IClipboard Clipboard,
    IUrlOpener UrlOpener,
    INetworkReachability Reachability,
    AppInfo App,
    string DeviceId,
    Action Quit)
{
    /// <summary>The device's wall clock (the player can set it); tests put a fake one in.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Stand-ins for tests and simulations: an in-memory clipboard, a recording URL opener, always reachable.</summary>
    public static PlatformServices Headless(string deviceId = "headless-device") => new(
        new MemoryClipboard(), new RecordingUrlOpener(), new FixedReachability(true), AppInfo.Default, deviceId, () => { });
}
