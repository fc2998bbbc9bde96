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
    private static async Task<(string Work, string Shots, App Creator, App Joiner)> OpenRoomAsync(string name, int creatorTurns, int joinerTurns)
    {
        Skip.If(FindOnPath("xvfb-run") is null, "xvfb-run is not installed (.ci/run installs it).");
        var work = Directory.CreateTempSubdirectory(name + "-").FullName;
        var data = Path.Combine(work, "data");
        // A folder of its own: other runs of these tests (other checkouts on the machine) may be under way.
        var shots = Directory.CreateTempSubdirectory(name + "-pictures-").FullName;

        var creator = Start("create", "hostess", data, shots, creatorTurns);
        // The joiner must find the creator's embedded server rather than start one of its own.
        var serverFile = Path.Combine(data, "embedded-server.json");
        var clock = Stopwatch.StartNew();
        while (!File.Exists(serverFile) && !creator.Process.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) await Task.Delay(200);
        if (!File.Exists(serverFile))
        {
            creator.Dispose();
            Assert.Fail("The creating copy never started its server.\n" + await creator.OutputAsync());
        }
        return (work, shots, creator, Start("join", "visitor", data, shots, joinerTurns));
    }

    private static void AssertPicture(string shots, string name, string log)
    {
        var file = new FileInfo(Path.Combine(shots, name + ".png"));
        Assert.True(file.Exists && file.Length > 10_000, $"No picture {file.Name}.\n{log}");
    }

    private static App Start(string side, string profile, string data, string shots, int turns)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            ArgumentList =
            {
                "-a", "-s", "-screen 0 1280x720x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll"),
                "--dataRoot", data, "--profile", profile, "--room-tour", side, shots, "--room-tour-turns", turns.ToString(System.Globalization.CultureInfo.InvariantCulture),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        return new App(Process.Start(start)!);
    }

    private sealed class App(Process process) : IDisposable
    {
        private readonly Task<string> _output = process.StandardOutput.ReadToEndAsync();
        private readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

        public Process Process => process;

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
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);
}
