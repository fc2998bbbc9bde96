using Ludo.Engine.Core;

namespace Ludo.Engine.Desktop.Window;

/// <summary>How the desktop window opens, and what a screenshot run does.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Ludo";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public int MinWidth { get; init; } = 640;
    public int MinHeight { get; init; } = 360;
    public bool VSync { get; init; } = true;

    /// <summary>Four-sample anti-aliasing of the GPU's edges.</summary>
    public bool Multisample { get; init; } = true;
    public Color Background { get; init; } = Color.Black;

    /// <summary>When set, the window saves a PNG of the frame here after <see cref="ScreenshotAfterFrames"/> frames and closes.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotAfterFrames { get; init; } = 30;

    /// <summary>Closes the window after this many frames (benchmarks); 0 runs until closed.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Frames run before the timings start (so start-up work is not counted).</summary>
    public int WarmupFrames { get; init; }

    /// <summary>Whether to open the sound device (a machine without one runs silently either way).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// Told every frame, inside the context, whether the window is minimised and whether it has the focus; it decides
    /// when the app counts as in the background. When unset, a minimised window is in the background.
    /// </summary>
    public Action<bool, bool>? WindowPresence { get; init; }
}
