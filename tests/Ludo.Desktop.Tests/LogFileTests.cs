/*
 * Checks, in a temporary folder, that opening the log appends to a small file but sets an
 * oversized one aside and starts afresh.
 */
using Ludo.Desktop.Hosting;
using Ludo.Engine.Core;

namespace Ludo.Desktop.Tests;

public class LogFileTests
{
    [Fact]
    public void A_small_log_grows_and_an_oversized_one_is_kept_as_the_previous_log_beside_a_fresh_one()
    {
        var folder = Directory.CreateTempSubdirectory("ludo-log-").FullName;
        var log = Path.Combine(folder, LogFile.FILE_NAME);
        var previous = Path.Combine(folder, LogFile.PREVIOUS_FILE_NAME);
        File.WriteAllText(log, "first run\n");
        using (LogFile.Open(folder)) EngineLog.Error("second run");
        Assert.StartsWith("first run\n", File.ReadAllText(log));
        Assert.Contains("second run", File.ReadAllText(log));
        Assert.False(File.Exists(previous));

        // An earlier previous log is already there, so rotation has to replace it.
        File.WriteAllText(previous, "older");
        // Each x is one byte, so with the text already there the file exceeds ROTATE_BYTES
        // whatever its value.
        File.AppendAllText(log, new string('x', (int)LogFile.ROTATE_BYTES));
        var full = new FileInfo(log).Length;
        using (LogFile.Open(folder)) EngineLog.Error("third run");
        // Equal length shows the whole old log moved and was not appended to "older".
        Assert.Equal(full, new FileInfo(previous).Length);
        Assert.DoesNotContain("first run", File.ReadAllText(log));
        Assert.Contains("third run", File.ReadAllText(log));
        Directory.Delete(folder, recursive: true);
    }
}
