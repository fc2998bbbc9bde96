using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>The real executable ends in order when the system asks it to (Ctrl+C, a logout, a service manager).</summary>
public class SignalShutdownTests
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task A_termination_signal_ends_the_game_like_its_close_button_and_stops_the_embedded_server(string signal)
    {
        Skip.If(FindOnPath("xvfb-run") is null, "xvfb-run is not installed (.ci/run installs it).");
        var work = Directory.CreateTempSubdirectory("ludo-signal-").FullName;
        var app = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
        var pidFile = Path.Combine(work, "pid");
        var start = new ProcessStartInfo("xvfb-run")
        {
            // The shell writes its process id and becomes the app (exec), so the signal reaches the app and not a wrapper;
            // the app stays in the foreground, where Ctrl+C is not ignored as it is for background jobs.
            ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", "sh", "-c", "echo $$ > \"$2\"; exec dotnet \"$0\" --dataRoot \"$1\" --profile signal", app, work, pidFile },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var wrapper = Process.Start(start)!;
        var errors = wrapper.StandardError.ReadToEndAsync();
        var serverFile = Path.Combine(work, "embedded-server.json");
        var clock = Stopwatch.StartNew();
        while (!(File.Exists(serverFile) && File.Exists(pidFile)) && !wrapper.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(200);
        Assert.True(File.Exists(serverFile), "The app never started its server.\n" + (wrapper.HasExited ? await errors : ""));
        await Task.Delay(TimeSpan.FromSeconds(3)); // the window open and the intro running

        var pid = (await File.ReadAllTextAsync(pidFile)).Trim();
        using (var kill = Process.Start("kill", ["-" + signal, pid])) await kill.WaitForExitAsync();
        if (!wrapper.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            wrapper.Kill(entireProcessTree: true);
            Assert.Fail($"The app ignored SIG{signal} for 30 s.");
        }

        Assert.True(wrapper.ExitCode == 0, $"Exit code {wrapper.ExitCode}.\n{await errors}");
        Assert.False(File.Exists(serverFile), "The embedded server was not shut down (its address file is left behind).");
        Assert.True(File.Exists(Path.Combine(work, "profiles", "signal", "prefs.json")), "The preferences were not saved.");
        Directory.Delete(work, recursive: true);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
