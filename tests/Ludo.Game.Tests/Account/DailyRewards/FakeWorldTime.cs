/*
 * Stands in for the network under an HttpClient: each request is counted and then either fails or
 * gets the JSON that the server's own WorldTimeApi would give for Now.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Ludo.Server.Backend.WorldTime;

namespace Ludo.Game.Tests.Account.DailyRewards;

/// <summary>A world-time service whose clock the test sets, and which can be made unreachable.</summary>
public sealed class FakeWorldTime(DateTimeOffset now) : HttpMessageHandler
{
    private static readonly TimeZoneInfo Eastern = TimeZoneInfo.FindSystemTimeZoneById("America/New_York");
    private int _requests;

    public DateTimeOffset Now { get; set; } = now;

    public bool Unreachable { get; set; }

    public int Requests => Volatile.Read(ref _requests);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Counted before the failure check, so refused attempts show up in Requests as well.
        // Interlocked keeps the count right if requests arrive on other threads.
        Interlocked.Increment(ref _requests);
        if (Unreachable) throw new HttpRequestException("Connection refused (time.test:80)");
        // The web defaults write camelCase names, and the Eastern zone gives the answer an offset
        // that the reader has to convert to UTC.
        var json = JsonSerializer.Serialize(WorldTimeApi.Answer(Now, Eastern), new JsonSerializerOptions(JsonSerializerDefaults.Web));
        return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") });
    }
}
