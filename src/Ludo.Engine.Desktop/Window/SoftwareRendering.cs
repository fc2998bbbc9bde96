namespace Ludo.Engine.Desktop.Window;

/// <summary>
/// Whether the window will be drawn by Mesa's software rasterizer (llvmpipe: a machine without a GPU device, a virtual
/// display). It shades each pixel four times under multisampling, which doubled the CPU of every drawn frame, so such
/// windows go without (pictures keep the smooth edges drawn into them; shapes drawn as polygons lose theirs). The GL renderer is known only
/// after the window exists, and multisampling is chosen before, so this looks at what Mesa itself reads.
/// </summary>
public static class SoftwareRendering
{
    private const string DEVICE_FOLDER = "/dev/dri";

    public static bool Expected() => (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        && Expected(Environment.GetEnvironmentVariable, Directory.Exists(DEVICE_FOLDER) ? Directory.GetFiles(DEVICE_FOLDER) : []);

    /// <summary>From Mesa's own switches and the GPU device nodes (/dev/dri/card*, renderD*) of the machine.</summary>
    public static bool Expected(Func<string, string?> variable, IEnumerable<string> devices)
    {
        if (variable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (variable("GALLIUM_DRIVER") is { } driver && driver.Trim().ToLowerInvariant() is "llvmpipe" or "softpipe" or "swrast") return true;
        return !devices.Select(Path.GetFileName).Any(name => name is not null && (name.StartsWith("card", StringComparison.Ordinal)
            || name.StartsWith("renderD", StringComparison.Ordinal)));
    }
}
