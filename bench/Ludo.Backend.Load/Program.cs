/*
 * Measures how a backend answers a mixed load, either at a given address or on a server started
 * here. Setup fills one ticket and one match reference per guest, and the workers start only once
 * all are there. The workers share a clock, the client and those arrays, but each keeps its own
 * random source, latencies and error count, which are merged after the last one ends. The exit
 * code is 2 for bad options, 1 when a measured request failed and 0 otherwise.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Ludo.Backend.Load;

// Logs in N guests and stakes one match for each, then runs a mix of user data writes (50%), leaderboard wins on
// that match's ticket (25%, the server checks each: the first counts, repeats are skipped) and leaderboard reads
// (25%) from C concurrent workers for a fixed time, and prints requests per second and latency percentiles.
var options = LoadOptions.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(LoadOptions.USAGE);
    return 2;
}

// Stays null for an external target, and await using then disposes nothing.
await using var ownServer = options.Url is null ? await LoadServer.StartAsync(options) : null;
var address = options.Url ?? ownServer!.Address;
// One connection per worker, so requests don't queue in the client and add waiting time to the
// latencies.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency }) { BaseAddress = address };

Console.WriteLine($"Target {address} ({(options.Url is null ? options.Database + ", in process" : "external")}), {options.Guests} guests, {options.Concurrency} workers");
// Each parallel login writes only its own index, so these arrays need no lock.
var tickets = new AuthenticationHeaderValue[options.Guests];
var matches = new string[options.Guests];
// Makes the custom ids differ between runs, so that a server used twice gets new guests.
var runId = Guid.NewGuid().ToString("N")[..8];
await Parallel.ForAsync(0, options.Guests, new ParallelOptions { MaxDegreeOfParallelism = options.Concurrency }, async (i, ct) =>
{
    // A failed login or stake throws and ends the run, because the workers need both results for
    // every guest.
    var response = await http.PostAsJsonAsync("/api/login/custom-id", new { customId = $"load-{runId}-{i}", createAccount = true }, ct);
    response.EnsureSuccessStatusCode();
    var body = JsonNode.Parse(await response.Content.ReadAsStringAsync(ct))!;
    tickets[i] = new AuthenticationHeaderValue("Bearer", body["sessionTicket"]!.GetValue<string>());
    using var stake = new HttpRequestMessage(HttpMethod.Post, "/api/currency/subtract")
    {
        Content = JsonContent.Create(new { virtualCurrency = "CN", amount = 50, reason = "stake", players = 2 }),
    };
    stake.Headers.Authorization = tickets[i];
    var staked = await http.SendAsync(stake, ct);
    staked.EnsureSuccessStatusCode();
    matches[i] = JsonNode.Parse(await staked.Content.ReadAsStringAsync(ct))!["ticket"]!.GetValue<string>();
});

var clock = Stopwatch.StartNew();
var measureFrom = options.Warmup;
var stopAt = options.Warmup + options.Duration;
var results = await Task.WhenAll(Enumerable.Range(0, options.Concurrency).Select(worker => Task.Run(async () =>
{
    // Seeding with the worker number gives each worker its own sequence, repeated in the next run.
    var random = new Random(worker);
    var latencies = new List<double>(100_000);
    var errors = 0;
    while (clock.Elapsed < stopAt)
    {
        var guest = random.Next(options.Guests);
        // Of the four equally likely values, 0 and 1 write user data, 2 updates statistics and 3
        // reads a leaderboard.
        var pick = random.Next(4);
        using var request = new HttpRequestMessage(HttpMethod.Post, pick switch
        {
            0 or 1 => "/api/user-data/update",
            2 => "/api/statistics/update",
            _ => "/api/leaderboard/get",
        });
        request.Headers.Authorization = tickets[guest];
        request.Content = pick switch
        {
            // The counts one staked match justifies, as the game writes them (each write is still checked).
            0 or 1 => JsonContent.Create(new { data = new { playerXP = "100", gamesPlayed = "1" } }),
            2 => JsonContent.Create(new
            {
                statistics = new[]
                {
                    new { statisticName = "WeeklyLeaderboard", value = 1, reason = "win", reference = matches[guest] },
                    new { statisticName = "HighScoreLeaderboard", value = 1, reason = "win", reference = matches[guest] },
                },
            }),
            _ => JsonContent.Create(new { statisticName = random.Next(2) == 0 ? "WeeklyLeaderboard" : "HighScoreLeaderboard", startPosition = 0, maxResultsCount = 20 }),
        };
        var started = clock.Elapsed;
        using var response = await http.SendAsync(request);
        // The end time is taken after the whole body has arrived, so latency covers more than the
        // headers.
        await response.Content.LoadIntoBufferAsync();
        var ended = clock.Elapsed;
        // Requests begun during warm-up count neither as samples nor as errors. One begun before
        // the stop time is counted even if it ends later.
        if (started < measureFrom)
            continue;
        if (!response.IsSuccessStatusCode)
            errors++;
        // Failed responses are counted here too, so the latencies and the request total include
        // them.
        latencies.Add((ended - started).TotalMilliseconds);
    }
    return (latencies, errors);
})));

var all = results.SelectMany(r => r.latencies).Order().ToArray();
var failed = results.Sum(r => r.errors);
// Takes the nearest rank from the sorted samples: with 5 samples, p 0.50 gives ceil(2.5) - 1 =
// index 2, the third smallest. No samples give 0.
double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)Math.Ceiling(p * all.Length) - 1)];
Console.WriteLine($"{all.Length} requests in {options.Duration.TotalSeconds:0.#} s: {all.Length / options.Duration.TotalSeconds:0} requests/s, " +
                  $"p50 {Percentile(0.50):0.00} ms, p99 {Percentile(0.99):0.00} ms, max {(all.Length == 0 ? 0 : all[^1]):0.00} ms, errors {failed}");
return failed == 0 ? 0 : 1;
