using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>The real executable in a virtual X display: boots, logs in a guest on its embedded server and tours the intro.</summary>
public class IntroSmokeTests
{
    private static readonly string[] Screens = ["splash", "login", "menu", "settings", "rules", "profile", "update-profile"];

    [SkippableFact]
    public void The_app_boots_logs_in_a_guest_and_shows_every_intro_screen()
    {
        Skip.If(FindOnPath("xvfb-run") is null, "xvfb-run is not installed (.ci/run installs it).");
        var work = Directory.CreateTempSubdirectory("ludo-intro-smoke-").FullName;
        var shots = Path.Combine(Path.GetTempPath(), "ludo-intro-smoke");
        if (Directory.Exists(shots)) Directory.Delete(shots, recursive: true);
        var app = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");

        var start = new ProcessStartInfo("xvfb-run")
        {
            ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--dataRoot", work, "--profile", "smoke", "--smoke-tour", shots },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The app did not finish its tour in two minutes.\n" + errors.Result);
        }

        Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}.\n{output.Result}\n{errors.Result}");
        foreach (var screen in Screens)
        {
            var file = new FileInfo(Path.Combine(shots, $"intro-{screen}.png"));
            Assert.True(file.Exists && file.Length > 10_000, $"No picture of the {screen} screen.\n{output.Result}");
        }
        Directory.Delete(work, recursive: true);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
