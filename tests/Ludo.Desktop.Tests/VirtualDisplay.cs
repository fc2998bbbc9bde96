using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>An Xvfb display of its own that a test can start programs on and drive with xdotool.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, such as ":3".</summary>
    public string Name { get; }

    /// <summary>Whether Xvfb and xdotool are installed (.ci/run installs both).</summary>
    public static bool Available => FindOnPath("Xvfb") is not null && FindOnPath("xdotool") is not null;

    /// <summary>Starts Xvfb on the first free display; Xvfb itself tells which one it took.</summary>
    public static VirtualDisplay Start(int width, int height)
    {
        var server = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        _ = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb did not say which display it took.");
        return new VirtualDisplay(server, ":" + number.Trim());
    }

    /// <summary>Starts <c>dotnet</c> with <paramref name="arguments"/> on this display.</summary>
    public Process StartDotnet(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        return Process.Start(start)!;
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns what it printed.</summary>
    public string XDoTool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Name;
        using var tool = Process.Start(start)!;
        var output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit();
        return output.Trim();
    }

    /// <summary>Moves the keyboard focus off every window, to the display's root.</summary>
    public void FocusRoot() => XDoTool("windowfocus", XDoTool("search", "--maxdepth", "0", "--name", ""));

    public void Dispose()
    {
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
