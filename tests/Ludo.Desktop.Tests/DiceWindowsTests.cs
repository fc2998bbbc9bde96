using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>Two real windows play a private room to the end; both result screens say the room's dice checked out, and both open the dice record.</summary>
public class DiceWindowsTests
{
    // A whole match at the game's pace takes five to eight minutes; the machine may be busy.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(20);

    [SkippableFact]
    public async Task Two_windows_play_a_match_to_the_end_and_both_result_screens_show_the_dice_verified()
    {
        var (work, data, shots) = TourApp.Folders("ludo-dice-tour");
        using var creator = TourApp.Start(data, "hostess", "--room-tour", "create", shots, 1, "--room-tour-to-end");
        await TourApp.WaitForEmbeddedServerAsync(creator, data);
        using var joiner = TourApp.Start(data, "visitor", "--room-tour", "join", shots, 1, "--room-tour-to-end");

        var bothDone = Task.WhenAll(creator.Process.WaitForExitAsync(), joiner.Process.WaitForExitAsync());
        if (await Task.WhenAny(bothDone, Task.Delay(Limit)) != bothDone)
        {
            creator.Kill();
            joiner.Kill();
            Assert.Fail($"The match did not end in {Limit.TotalMinutes} minutes.\n{await creator.OutputAsync()}\n{await joiner.OutputAsync()}");
        }
        var log = $"creator:\n{await creator.OutputAsync()}\njoiner:\n{await joiner.OutputAsync()}";
        Assert.True(creator.Process.ExitCode == 0 && joiner.Process.ExitCode == 0,
            $"Exit codes {creator.Process.ExitCode} (creator) and {joiner.Process.ExitCode} (joiner).\n{log}");
        foreach (var role in new[] { RoomTourRole.Create, RoomTourRole.Join })
            Assert.Equal("Dice verified", File.ReadAllText(Path.Combine(shots, RoomTour.DiceFile(role))).Trim());
        foreach (var picture in new[] { "create-result", "join-result", "create-record", "join-record" }) TourApp.AssertPicture(shots, picture, log);
        // Each copy saved the record of the match beside its profile (match 1; a copy still running when the room closes
        // also gets the rematch's unused dice revealed, and saves their record too).
        foreach (var profile in new[] { "hostess", "visitor" })
            Assert.Contains("Dice verified", File.ReadAllText(Directory.GetFiles(Path.Combine(data, "profiles", profile, "dice"), "*-1.txt").Single()));
        Directory.Delete(work, recursive: true);
    }
}
