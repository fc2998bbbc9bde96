using System.Diagnostics;

namespace Ludo.Desktop.Tests;

/// <summary>The real executable in a virtual X display: boots, logs in a guest on its embedded server and tours the intro.</summary>
public class IntroSmokeTests
{
    private static readonly string[] Screens = ["splash", "login", "menu", "settings", "rules", "profile", "update-profile"];

    private static readonly string[] RewardScreens =
        ["rewards-calendar", "rewards-claimed", "rewards-countdown", "wheel-paid", "wheel-spinning", "wheel-paid-won", "wheel-free", "wheel-free-won"];

    private static readonly string[] ReplayScreens = ["replay-profile", "replay-list", "replay-playing", "replay-paused", "replay-final"];

    [SkippableFact]
    public void The_app_boots_logs_in_a_guest_and_shows_every_intro_screen() =>
        Tour("--smoke-tour", "ludo-intro-smoke", Screens.Select(screen => "intro-" + screen), TimeSpan.FromMinutes(2));

    [SkippableFact]
    // Two spins of six seconds each run on game time, which a loaded machine's slow frames stretch.
    public void A_guest_claims_a_daily_reward_and_spins_the_fortune_wheel() =>
        Tour("--rewards-tour", "ludo-rewards-smoke", RewardScreens, TimeSpan.FromMinutes(4));

    [SkippableFact]
    // The tour exits with 1 unless the replay ends on the board its match ended on, with the coins and counters untouched.
    public void A_finished_match_plays_back_to_its_final_board_from_the_profile_window() =>
        Tour("--replay-tour", "ludo-replay-smoke", ReplayScreens, TimeSpan.FromMinutes(6));

    /// <summary>Runs the app with <paramref name="tour"/> and checks that it saved every picture in <paramref name="pictures"/> within <paramref name="patience"/>.</summary>
    private static void Tour(string tour, string name, IEnumerable<string> pictures, TimeSpan patience)
    {
        Skip.If(FindOnPath("xvfb-run") is null, "xvfb-run is not installed (.ci/run installs it).");
        // Folders of their own: other checkouts on the same machine run the same tours at the same time.
        var work = Directory.CreateTempSubdirectory(name + "-").FullName;
        var shots = Path.Combine(work, "pictures");
        var app = Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");

        var start = new ProcessStartInfo("xvfb-run")
        {
            ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", "dotnet", app, "--dataRoot", work, "--profile", "smoke", tour, shots },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The app did not finish its tour in {patience.TotalMinutes} minutes.\n" + errors.Result);
        }

        Assert.True(process.ExitCode == 0, $"Exit code {process.ExitCode}.\n{output.Result}\n{errors.Result}");
        foreach (var picture in pictures)
        {
            var file = new FileInfo(Path.Combine(shots, $"{picture}.png"));
            Assert.True(file.Exists && file.Length > 10_000, $"No picture {picture}.\n{output.Result}");
        }
        Directory.Delete(work, recursive: true);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
