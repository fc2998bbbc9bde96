using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>
/// The real executable is killed in the middle of an offline match; started again, it offers to continue the match and
/// continues it from the same board with the same coins, and the match plays to its end.
/// </summary>
public class ContinuedAfterAKillTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    [SkippableFact]
    public async Task A_match_killed_mid_way_continues_from_the_same_board_after_a_restart()
    {
        Skip.IfNot(VirtualDisplay.Available, "Xvfb or xdotool is not installed (.ci/run installs both).");
        var work = Directory.CreateTempSubdirectory("ludo-resume-").FullName;
        var tour = Path.Combine(work, "tour");
        var saved = Path.Combine(work, "profiles", "resumer", "saved-match.json");
        using var display = VirtualDisplay.Start(1280, 720);
        string[] arguments = [Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"), "--dataRoot", work, "--profile", "resumer", "--skin", "1",
            "--resume-tour", tour];

        string? midMatch;
        using (var first = display.StartDotnet(arguments))
        {
            var errors = first.StandardError.ReadToEndAsync();
            midMatch = await TourFiles.WaitForAsync(Path.Combine(tour, ResumeTour.MID_MATCH_FILE), first, Limit);
            Assert.True(midMatch is not null, "The match never reached its middle.\n" + (first.HasExited ? await errors : "(still running)"));
            first.Kill();
            await first.WaitForExitAsync();
        }
        Assert.True(File.Exists(saved), "No saved match was left behind.");

        using (var second = display.StartDotnet(arguments))
        {
            var errors = second.StandardError.ReadToEndAsync();
            var continued = await TourFiles.WaitForAsync(Path.Combine(tour, ResumeTour.CONTINUED_FILE), second, Limit);
            Assert.True(continued is not null, "The match was not continued.\n" + (second.HasExited ? await errors : "(still running)"));
            Assert.Equal(midMatch, continued);
            // The tour bounds each turn; this only stops a run that hangs.
            var finished = await TourFiles.WaitForAsync(Path.Combine(tour, ResumeTour.FINISHED_FILE), second, TimeSpan.FromMinutes(10));
            second.Kill();
            Assert.True(finished is not null, "The continued match never ended.");
        }
        Assert.False(File.Exists(saved), "The finished match is still saved.");
        Directory.Delete(work, recursive: true);
    }
}
