using Ludo.Engine.Core;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// Sends the engine's log lines to standard error and to ludo.log in the profile folder. A log that has grown past
/// <see cref="ROTATE_BYTES"/> is kept as ludo.log.1 (replacing the one before) and a fresh one is started, so the
/// folder never fills up over months of play.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "ludo.log";
    public const string PREVIOUS_FILE_NAME = "ludo.log.1";
    public const long ROTATE_BYTES = 1024 * 1024;

    private readonly StreamWriter _writer;

    private LogFile(StreamWriter writer) => _writer = writer;

    public static LogFile Open(string profileFolder)
    {
        var path = Path.Combine(profileFolder, FILE_NAME);
        if (new FileInfo(path) is { Exists: true, Length: > ROTATE_BYTES })
            File.Move(path, Path.Combine(profileFolder, PREVIOUS_FILE_NAME), overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        var log = new LogFile(new StreamWriter(stream) { AutoFlush = true });
        EngineLog.SetSink((_, line) =>
        {
            Console.Error.WriteLine(line);
            log._writer.WriteLine(line);
        });
        return log;
    }

    public void Dispose()
    {
        EngineLog.SetSink((_, line) => Console.Error.WriteLine(line));
        _writer.Dispose();
    }
}
