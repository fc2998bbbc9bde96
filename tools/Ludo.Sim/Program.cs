using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zorvik.Ludo;

// Plays all-bot matches through the real match controller in fast-forward and prints one JSON summary line.
// dotnet run --project tools/Ludo.Sim -- --matches N --players 2|3|4 --seed S [--log FILE] [--board]

var options = SimOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine("usage: Ludo.Sim --matches N --players 2|3|4 --seed S [--log FILE] [--board]");
    return 2;
}
if (options.Board)
{
    Console.WriteLine(BoardJson());
    return 0;
}

var simulator = new MatchSimulator(options.Players, options.Seed);
using var log = options.LogFile is null ? null : new StreamWriter(options.LogFile, false, new UTF8Encoding(false));
var line = new StringBuilder(256);
if (log is not null)
    simulator.RollPlayed = r =>
    {
        line.Clear().Append("{\"match\":").Append(r.Match).Append(",\"seat\":").Append(r.Seat).Append(",\"roll\":").Append(r.Roll)
            .Append(",\"pawn\":").Append(r.PawnId).Append(",\"from\":").Append(r.From).Append(",\"to\":").Append(r.To)
            .Append(",\"tile\":").Append(r.Tile).Append(",\"captured\":");
        AppendList(line, r.Captured);
        line.Append(",\"nextSeat\":").Append(r.NextSeat).Append('}');
        log.WriteLine(line);
    };

var wins = new long[options.Players];
var corners = new int[options.Players];
var watch = Stopwatch.StartNew();
for (var m = 1; m <= options.Matches; m++)
{
    if (log is not null)
    {
        for (var s = 0; s < options.Players; s++) corners[s] = (int)simulator.Game.players[s].team;
        line.Clear().Append("{\"match\":").Append(m).Append(",\"players\":").Append(options.Players).Append(",\"corners\":");
        AppendList(line, corners);
        log.WriteLine(line.Append('}'));
    }
    var ranks = simulator.PlayMatch();
    for (var s = 0; s < ranks.Length; s++)
        if (ranks[s] == 0) wins[s]++;
    if (log is not null)
    {
        line.Clear().Append("{\"match\":").Append(m).Append(",\"ranks\":");
        AppendList(line, ranks.ToArray());
        log.WriteLine(line.Append('}'));
    }
}
watch.Stop();

var seconds = watch.Elapsed.TotalSeconds;
var summary = new StringBuilder()
    .Append("{\"matches\":").Append(options.Matches)
    .Append(",\"players\":").Append(options.Players)
    .Append(",\"seed\":").Append(options.Seed)
    .Append(",\"seconds\":").Append(Number(seconds))
    .Append(",\"matchesPerSecond\":").Append(Number(seconds > 0 ? options.Matches / seconds : 0))
    .Append(",\"rolls\":").Append(simulator.Rolls)
    .Append(",\"averageRollsPerMatch\":").Append(Number(options.Matches > 0 ? (double)simulator.Rolls / options.Matches : 0))
    .Append(",\"wins\":");
AppendList(summary, wins);
Console.WriteLine(summary.Append('}'));
return 0;

static string Number(double value) => Math.Round(value, 3).ToString(CultureInfo.InvariantCulture);

static void AppendList<T>(StringBuilder sb, IEnumerable<T> values)
{
    sb.Append('[');
    var first = true;
    foreach (var v in values)
    {
        if (!first) sb.Append(',');
        first = false;
        sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
    }
    sb.Append(']');
}

static string BoardJson()
{
    var sb = new StringBuilder("{\"routes\":[");
    for (var corner = 0; corner < 4; corner++)
    {
        if (corner > 0) sb.Append(',');
        AppendList(sb, BoardData.Standard.Routes[corner]);
    }
    sb.Append("],\"safeTiles\":");
    AppendList(sb, BoardData.Standard.SafeTiles);
    return sb.Append('}').ToString();
}

internal sealed record SimOptions(int Matches, int Players, int Seed, string? LogFile, bool Board)
{
    public static SimOptions? Parse(string[] args)
    {
        int matches = 1, players = 4, seed = 1;
        string? log = null;
        var board = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--board":
                    board = true;
                    break;
                case "--matches" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out matches) && matches >= 0:
                case "--players" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out players) && players is >= 2 and <= 4:
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                case "--log" when i + 1 < args.Length:
                    log = args[++i];
                    break;
                default:
                    return null;
            }
        }
        return new SimOptions(matches, players, seed, log, board);
    }
}
