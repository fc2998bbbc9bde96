using Ludo.Engine.Core;

namespace Ludo.Desktop.Hosting;

/// <summary>Sends the engine's log lines to standard error and to ludo.log in the profile folder.</summary>
public sealed class LogFile : IDisposable
{
    public const string FILE_NAME = "ludo.log";

    private readonly StreamWriter _writer;

    private LogFile(StreamWriter writer) => _writer = writer;

    public static LogFile Open(string profileFolder)
    {
        var stream = new FileStream(Path.Combine(profileFolder, FILE_NAME), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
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
