using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>A copy of the game running a two-window tour in a virtual X display, with its output kept for failure messages.</summary>
public sealed class TourApp(Process process) : IDisposable
{
    public Process Process => process;

    private readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
    private readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

    /// <summary>
    /// A fresh work folder with the data root inside, and an emptied picture folder (<paramref name="shots"/>, or one in
    /// the work folder); skips the test without xvfb-run.
    /// </summary>
    public static (string Work, string Data, string Shots) Folders(string name, string? shots = null)
    {
        Skip.If(FindOnPath("xvfb-run") is null, "xvfb-run is not installed (.ci/run installs it).");
        var work = Directory.CreateTempSubdirectory(name + "-").FullName;
        shots ??= Path.Combine(work, "shots");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        return (work, Path.Combine(work, "data"), shots);
    }

    /// <summary>Starts the game with <paramref name="tour"/> (--room-tour or --invite-tour) for <paramref name="side"/>.</summary>
    public static TourApp Start(string data, string profile, string tour, string side, string shots, int turns, params string[] more)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            ArgumentList =
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"),
                "--dataRoot", data, "--profile", profile, tour, side, shots, "--room-tour-turns", turns.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in more) start.ArgumentList.Add(arg);
        return new TourApp(Process.Start(start)!);
    }

    /// <summary>Waits until the first copy's embedded server is up, so that the second copy joins it rather than start its own.</summary>
    public static async Task WaitForEmbeddedServerAsync(TourApp first, string data)
    {
        var serverFile = Path.Combine(data, "embedded-server.json");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(serverFile) && !first.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(200);
        if (File.Exists(serverFile)) return;
        first.Dispose();
        Assert.Fail("The first copy never started its server.\n" + await first.OutputAsync());
    }

    public static void AssertPicture(string shots, string name, string log)
    {
        var file = new FileInfo(Path.Combine(shots, name + ".png"));
        Assert.True(file.Exists && file.Length > 10_000, $"No picture {file.Name}.\n{log}");
    }

    public void Kill()
    {
        if (process.HasExited) return;
        process.Kill(entireProcessTree: true);
        process.WaitForExit(TimeSpan.FromSeconds(5));
    }

    public async Task<string> OutputAsync()
    {
        if (!process.HasExited) return "(still running)";
        return await _output + await _errors;
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
