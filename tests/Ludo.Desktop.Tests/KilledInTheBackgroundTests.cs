using System.Diagnostics;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The real executable is ended without warning after it went to the background, as a system may end a background
/// app: what the player earned before is still there on the next launch.
/// </summary>
public class KilledInTheBackgroundTests
{
    private static readonly TimeSpan MatchLimit = TimeSpan.FromSeconds(240);
    private static readonly TimeSpan SaveLimit = TimeSpan.FromSeconds(20);

    [SkippableFact]
    public async Task Coins_and_counters_of_a_match_survive_a_kill_after_the_window_lost_its_focus()
    {
        Skip.IfNot(VirtualDisplay.Available, "Xvfb or xdotool is not installed (.ci/run installs both).");
        var work = Directory.CreateTempSubdirectory("ludo-killed-").FullName;
        var tour = Path.Combine(work, "tour");
        var prefs = Path.Combine(work, "profiles", "saver", "prefs.json");
        using var display = VirtualDisplay.Start(1280, 720);
        // The offline skin keeps coins and counters in the local preferences only; focus loss counts at once.
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"), "--dataRoot", work, "--profile", "saver", "--skin", "1",
            "--online:focusLossSeconds", "0", "--match-tour", tour];

        using (var first = display.StartDotnet(arguments))
        {
            var errors = first.StandardError.ReadToEndAsync();
            var afterMatch = await TourFiles.WaitForAsync(Path.Combine(tour, MatchTour.AFTER_MATCH_FILE), first, MatchLimit);
            Assert.True(afterMatch is not null, "The match never ended.\n" + (first.HasExited ? await errors : "(still running)"));
            var before = File.GetLastWriteTimeUtc(prefs);

            display.FocusRoot();
            var clock = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(prefs) == before && clock.Elapsed < SaveLimit) await Task.Delay(100);
            first.Kill();
            await first.WaitForExitAsync();

            File.Delete(Path.Combine(tour, MatchTour.LAUNCH_FILE));
            using var second = display.StartDotnet(arguments);
            _ = second.StandardError.ReadToEndAsync();
            var launch = await TourFiles.WaitForAsync(Path.Combine(tour, MatchTour.LAUNCH_FILE), second, MatchLimit);
            second.Kill();
            Assert.Equal(afterMatch, launch);
            Assert.Contains("gamesPlayed=1", launch);
        }
        Directory.Delete(work, recursive: true);
    }
}
