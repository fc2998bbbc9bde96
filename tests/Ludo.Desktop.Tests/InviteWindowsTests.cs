using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>
/// Two real windows, two profiles, one embedded server: one player follows the other from a match, invites them from a
/// new private room's friends panel, and the other accepts on the main menu and plays in the same room.
/// </summary>
public class InviteWindowsTests
{
    private const int TURNS = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    [SkippableFact]
    public async Task A_friend_invited_from_a_private_room_accepts_on_the_menu_and_both_play_the_same_board()
    {
        var (work, data, shots) = TourApp.Folders("ludo-invite-tour");
        using var host = TourApp.Start(data, "asha", "--invite-tour", "host", shots, TURNS);
        await TourApp.WaitForEmbeddedServerAsync(host, data);
        using var guest = TourApp.Start(data, "bala", "--invite-tour", "guest", shots, TURNS);

        var bothDone = Task.WhenAll(host.Process.WaitForExitAsync(), guest.Process.WaitForExitAsync());
        if (await Task.WhenAny(bothDone, Task.Delay(Limit)) != bothDone)
        {
            host.Kill();
            guest.Kill();
            Assert.Fail($"The invite tour did not finish in {Limit.TotalSeconds} s.\n{await host.OutputAsync()}\n{await guest.OutputAsync()}");
        }
        var log = $"host:\n{await host.OutputAsync()}\nguest:\n{await guest.OutputAsync()}";
        Assert.True(host.Process.ExitCode == 0 && guest.Process.ExitCode == 0, $"Exit codes {host.Process.ExitCode} (host) and {guest.Process.ExitCode} (guest).\n{log}");
        foreach (var picture in new[] { "host-followed", "host-friends", "host-invited", "guest-invitation", "host-together", "guest-together", "host-final", "guest-final" })
            TourApp.AssertPicture(shots, picture, log);
        var boards = new[] { InviteTourRole.Host, InviteTourRole.Guest }.Select(r => File.ReadAllText(Path.Combine(shots, InviteTour.BoardFile(r)))).ToArray();
        Assert.False(string.IsNullOrWhiteSpace(boards[0]));
        Assert.True(boards[0] == boards[1], $"The boards differ after {TURNS} turns:\n{boards[0]}\n{boards[1]}");
        Directory.Delete(work, recursive: true);
    }
}
