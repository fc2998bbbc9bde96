namespace Ludo.Engine.Core;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Diagnostic log of the process. Lines carry the name of the context they were written in.</summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static Action<LogLevel, string> _sink = WriteToStandardError;

    /// <summary>Lowest level that is written.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Replaces where log lines go (the desktop app adds a file; tests may capture).</summary>
    public static void SetSink(Action<LogLevel, string> sink)
    {
        lock (Gate) _sink = sink;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var context = EngineContext.CurrentOrNull?.Name ?? "-";
        var line = $"{DateTime.UtcNow:HH:mm:ss.fff} {level.ToString().ToUpperInvariant()[..4]} [{context}] {message}";
        lock (Gate) _sink(level, line);
    }

    private static void WriteToStandardError(LogLevel level, string line) => Console.Error.WriteLine(line);
}
