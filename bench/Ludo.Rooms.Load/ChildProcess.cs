using System.Diagnostics;
using System.Threading.Channels;

namespace Ludo.Rooms.Load;

/// <summary>
/// This tool run again as a child process (a server node or a load driver). Its output is read throughout, so a chatty
/// child never blocks on a full pipe: the tool's own lines (LISTENING, READY, RESULT) are kept, the rest goes to stderr.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly string[] ProtocolWords = ["LISTENING ", "READY", "RESULT "];
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();

    private ChildProcess(string label, Process process)
    {
        Label = label;
        Process = process;
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (ProtocolWords.Any(w => line.StartsWith(w, StringComparison.Ordinal))) _lines.Writer.TryWrite(line);
                else Console.Error.WriteLine($"[{label}] {line}");
            }
            _lines.Writer.TryComplete();
        });
    }

    public string Label { get; }

    public Process Process { get; }

    public static ChildProcess Start(string label, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        return new ChildProcess(label, Process.Start(start) ?? throw new InvalidOperationException($"cannot start {label}"));
    }

    /// <summary>The next line of the tool's own that starts with <paramref name="word"/>.</summary>
    public async Task<string> ExpectAsync(string word, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            while (true)
            {
                var line = await _lines.Reader.ReadAsync(cancel.Token);
                if (line.StartsWith(word, StringComparison.Ordinal)) return line[word.Length..].Trim();
            }
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException($"{Label} ended before {word.Trim()}");
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{Label} sent no {word.Trim()} within {timeout.TotalSeconds:F0} s");
        }
    }

    public void Tell(string command) => Process.StandardInput.WriteLine(command);

    /// <summary>The CPU time the child has used so far (from /proc on Linux).</summary>
    public TimeSpan Cpu
    {
        get
        {
            Process.Refresh();
            return Process.TotalProcessorTime;
        }
    }

    /// <summary>Asks the child to end (a line on its input) and waits; kills it after the wait.</summary>
    public void Stop(TimeSpan wait)
    {
        try
        {
            Tell("quit");
        }
        catch (IOException)
        {
        }
        if (!Process.WaitForExit(wait)) Process.Kill(entireProcessTree: true);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
