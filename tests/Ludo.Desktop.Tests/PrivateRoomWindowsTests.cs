using System.Diagnostics;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Two real windows in virtual X displays, two profiles, one embedded server: one copy creates a private room, the
/// other joins it by code, and both play their own seats.
/// </summary>
public class PrivateRoomWindowsTests
{
    private const int TURNS = 24;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [SkippableFact]
    public async Task Two_windows_play_a_private_room_to_the_same_board()
    {
        var (work, shots, creator, joiner) = await OpenRoomAsync("ludo-room-tour", TURNS, TURNS);
        using var _ = creator;
        using var __ = joiner;

        var bothDone = Task.WhenAll(creator.Process.WaitForExitAsync(), joiner.Process.WaitForExitAsync());
        if (await Task.WhenAny(bothDone, Task.Delay(Limit)) != bothDone)
        {
            creator.Kill();
            joiner.Kill();
            Assert.Fail($"The room tour did not finish in {Limit.TotalSeconds} s.\n{await creator.OutputAsync()}\n{await joiner.OutputAsync()}");
        }

        var log = $"creator:\n{await creator.OutputAsync()}\njoiner:\n{await joiner.OutputAsync()}";
        Assert.True(creator.Process.ExitCode == 0 && joiner.Process.ExitCode == 0,
            $"Exit codes {creator.Process.ExitCode} (creator) and {joiner.Process.ExitCode} (joiner).\n{log}");
        foreach (var side in new[] { "create", "join" })
        foreach (var picture in new[] { "menu", "stake", "room", "seated", "turns", "final" })
            AssertPicture(shots, $"{side}-{picture}", log);
        var boards = new[] { RoomTourRole.Create, RoomTourRole.Join }.Select(r => File.ReadAllText(Path.Combine(shots, RoomTour.BoardFile(r)))).ToArray();
        Assert.False(string.IsNullOrWhiteSpace(boards[0]));
        Assert.True(boards[0] == boards[1], $"The boards differ after {TURNS} turns:\n{boards[0]}\n{boards[1]}");
        Directory.Delete(work, recursive: true);
    }

    [SkippableFact]
    public async Task A_joiner_killed_mid_match_leaves_the_creator_playing_on_against_the_AI()
    {
        const int creatorTurns = 10;
        var (work, shots, creator, joiner) = await OpenRoomAsync("ludo-room-tour-cut", creatorTurns, joinerTurns: 1000);
        using var _ = creator;
        using var __ = joiner;

        var seated = Path.Combine(shots, "join-seated.png");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(seated) && !joiner.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(90)) await Task.Delay(200);
        Assert.True(File.Exists(seated), "The joiner was never seated.\n" + await joiner.OutputAsync());
        await Task.Delay(TimeSpan.FromSeconds(2));
        // No goodbye: the process dies with its connection open, as when a device loses its network.
        joiner.Kill();

        if (!creator.Process.WaitForExit(Limit))
        {
            creator.Kill();
            Assert.Fail($"The creator did not finish its turns alone in {Limit.TotalSeconds} s.\n{await creator.OutputAsync()}");
        }
        var log = await creator.OutputAsync();
        Assert.True(creator.Process.ExitCode == 0, $"Exit code {creator.Process.ExitCode}.\n{log}");
        AssertPicture(shots, "create-final", log);
        Directory.Delete(work, recursive: true);
    }

    /// <summary>Starts the creating copy, waits for its embedded server, then starts the joining copy on it.</summary>
    private static async Task<(string Work, string Shots, TourApp Creator, TourApp Joiner)> OpenRoomAsync(string name, int creatorTurns, int joinerTurns)
    {
        // Pictures and the room code in this run's own folder: other checkouts on the machine run the same tour.
        var (work, data, shots) = TourApp.Folders(name);
        var creator = TourApp.Start(data, "hostess", "--room-tour", "create", shots, creatorTurns);
        await TourApp.WaitForEmbeddedServerAsync(creator, data);
        return (work, shots, creator, TourApp.Start(data, "visitor", "--room-tour", "join", shots, joinerTurns));
    }

    private static void AssertPicture(string shots, string name, string log) => TourApp.AssertPicture(shots, name, log);
}
