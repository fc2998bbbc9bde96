using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ludo.Sim;
using Zorvik.Ludo;

// Plays all-bot matches and prints one JSON summary line: through the real match controller in fast-forward, or on
// the rules core with --core.
// dotnet run --project tools/Ludo.Sim -- --matches N --players 2|3|4 --seed S [--bots LIST] [--rotate] [--core] [--log FILE] [--board]

var options = SimOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(SimOptions.USAGE);
    return 2;
}
if (options.Board)
{
    Console.WriteLine(Json.Board());
    return 0;
}

using var log = options.LogFile is null ? null : new StreamWriter(options.LogFile, false, new UTF8Encoding(false));
var runner = options.Core ? (IMatchRunner)new CoreRunner(options.Players, options.Seed) : new SceneRunner(options.Players, options.Seed);
if (log is not null) runner.Log = log;

var players = options.Players;
var wins = new long[players];
var entryWins = new long[players];
var levels = new BotLevel[players];
var watch = Stopwatch.StartNew();
for (var m = 1; m <= options.Matches; m++)
{
    // With --rotate, list entry i plays seat (i + m - 1) mod N, so every entry takes every seat equally often.
    var shift = options.Rotate ? (m - 1) % players : 0;
    for (var i = 0; i < players; i++) levels[(i + shift) % players] = options.Bots[i];
    var ranks = runner.PlayMatch(m, levels);
    for (var s = 0; s < players; s++)
        if (ranks[s] == 0)
        {
            wins[s]++;
            entryWins[(s - shift + players) % players]++;
        }
}
watch.Stop();

var seconds = watch.Elapsed.TotalSeconds;
var summary = new StringBuilder()
    .Append("{\"matches\":").Append(options.Matches)
    .Append(",\"players\":").Append(players)
    .Append(",\"seed\":").Append(options.Seed)
    .Append(",\"seconds\":").Append(Json.Number(seconds))
    .Append(",\"matchesPerSecond\":").Append(Json.Number(seconds > 0 ? options.Matches / seconds : 0))
    .Append(",\"rolls\":").Append(runner.Rolls)
    .Append(",\"averageRollsPerMatch\":").Append(Json.Number(options.Matches > 0 ? (double)runner.Rolls / options.Matches : 0))
    .Append(",\"wins\":");
Json.AppendList(summary, wins);
if (options.BotsGiven)
{
    summary.Append(",\"engine\":\"").Append(options.Core ? "core" : "scene").Append("\",\"rotate\":").Append(options.Rotate ? "true" : "false");
    summary.Append(",\"bots\":[");
    for (var i = 0; i < players; i++)
    {
        var (low, high) = WinRate.Wilson95(entryWins[i], options.Matches);
        if (i > 0) summary.Append(',');
        summary.Append("{\"entry\":").Append(i).Append(",\"level\":\"").Append(options.Bots[i].ToString().ToLowerInvariant())
            .Append("\",\"wins\":").Append(entryWins[i])
            .Append(",\"winRate\":").Append(Json.Number(options.Matches > 0 ? (double)entryWins[i] / options.Matches : 0))
            .Append(",\"ci95\":[").Append(Json.Number(low)).Append(',').Append(Json.Number(high)).Append("]}");
    }
    summary.Append(']');
}
Console.WriteLine(summary.Append('}'));
return 0;
