using System.Diagnostics;
using System.Globalization;

// Launches the desktop app in a real window (run it under a display: xvfb-run -a on a headless machine) and times
// what a player waits for: launch to the first picture and to a main menu that takes input (a returning player, median
// of --launches runs), then the process's CPU per second on the idle main menu and during an offline match against
// three bots (--seconds each). --baseline DLL runs another build of the app the same way, in the same run, and prints
// the ratios.
const string PREFIX = "bench ";
const double TIMEOUT_SECONDS = 120;

var app = Option("--app") ?? Path.Combine(AppContext.BaseDirectory, "Ludo.Desktop.dll");
var baseline = Option("--baseline");
var launches = int.TryParse(Option("--launches"), out var n) && n > 0 ? n : 5;
var seconds = double.TryParse(Option("--seconds"), CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 10;

Console.WriteLine($"{Environment.ProcessorCount} cores, load average at start {LoadAverage()}");
var runs = new List<(string Name, Figures Figures)>();
if (baseline is not null) runs.Add(("baseline", Measure(baseline)));
runs.Add(("app", Measure(app)));

Console.WriteLine();
Console.WriteLine($"{"",-10}{"first frame",14}{"menu usable",14}{"idle menu",16}{"match",16}");
foreach (var (name, f) in runs)
    Console.WriteLine($"{name,-10}{f.FirstFrame,12:0.000} s{f.Menu,12:0.000} s{f.IdleCpu,10:0.00} cores{f.MatchCpu,10:0.00} cores");
if (runs.Count == 2)
{
    var (b, a) = (runs[0].Figures, runs[1].Figures);
    Console.WriteLine($"{"ratio",-10}{a.FirstFrame / b.FirstFrame,14:0.00}{a.Menu / b.Menu,14:0.00}{a.IdleCpu / b.IdleCpu,16:0.00}{a.MatchCpu / b.MatchCpu,16:0.00}");
}
Console.WriteLine($"(times from launch, median of {launches}; CPU is the app's process, all threads, per second of wall time)");
Console.WriteLine($"load average at end {LoadAverage()}");
return 0;

Figures Measure(string dll)
{
    var data = Directory.CreateTempSubdirectory("ludo-desktop-bench-").FullName;
    try
    {
        Console.WriteLine($"{dll}:");
        // The first launch makes the guest; the timed ones are a returning player's.
        Launch(dll, data, 0);
        var firstFrames = new List<double>();
        var menus = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var marks = Launch(dll, data, 0);
            firstFrames.Add(marks["first-frame"].Seconds);
            menus.Add(marks["menu"].Seconds);
            Console.WriteLine($"  launch {i + 1}: first frame {marks["first-frame"].Seconds:0.000} s, menu {marks["menu"].Seconds:0.000} s");
        }
        var tour = Launch(dll, data, seconds);
        var idle = tour["idle-end"].PerSecondOfCpuSince(tour["menu"]);
        var match = tour["match-end"].PerSecondOfCpuSince(tour["match"]);
        Console.WriteLine($"  idle menu {idle:0.00} cores, match {match:0.00} cores");
        return new Figures(Median(firstFrames), Median(menus), idle, match);
    }
    finally
    {
        Directory.Delete(data, recursive: true);
    }
}

// Runs the app's bench tour once; returns the time and the process's CPU at each mark it printed.
Dictionary<string, Mark> Launch(string dll, string data, double tourSeconds)
{
    var start = new ProcessStartInfo("dotnet")
    {
        ArgumentList = { dll, "--dataRoot", data, "--profile", "bench", "--bench-tour", tourSeconds.ToString(CultureInfo.InvariantCulture) },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
    };
    var marks = new Dictionary<string, Mark>();
    var clock = Stopwatch.StartNew();
    using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start.");
    process.OutputDataReceived += (_, e) =>
    {
        if (e.Data is not { } line || !line.StartsWith(PREFIX, StringComparison.Ordinal)) return;
        var at = clock.Elapsed.TotalSeconds;
        process.Refresh();
        lock (marks) marks[line[PREFIX.Length..].Trim()] = new Mark(at, process.TotalProcessorTime.TotalSeconds);
    };
    var errors = new List<string>();
    process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) lock (errors) errors.Add(line); };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    if (!process.WaitForExit(TimeSpan.FromSeconds(TIMEOUT_SECONDS + 2 * tourSeconds)))
    {
        process.Kill(entireProcessTree: true);
        throw new TimeoutException($"The app did not finish its bench tour.\n{string.Join('\n', errors.TakeLast(20))}");
    }
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"The app exited with {process.ExitCode}.\n{string.Join('\n', errors.TakeLast(20))}");
    return marks;
}

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

string? Option(string name)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
}

/// <summary>When the app printed a mark (seconds from launch) and the CPU seconds its process had used by then.</summary>
internal readonly record struct Mark(double Seconds, double CpuSeconds)
{
    public double PerSecondOfCpuSince(Mark start) => (CpuSeconds - start.CpuSeconds) / (Seconds - start.Seconds);
}

internal readonly record struct Figures(double FirstFrame, double Menu, double IdleCpu, double MatchCpu);
