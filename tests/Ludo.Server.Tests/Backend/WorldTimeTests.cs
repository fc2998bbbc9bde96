/*
 * Checks the anonymous world time endpoint against a fake clock, so that the expected strings can
 * be exact. The cases cover a summer offset, a local date behind the UTC date, a half-hour offset
 * and a request without a zone. An unknown zone must be refused with 400.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

public sealed class WorldTimeTests
{
    /// <summary>
    /// Takes exactly six decimals and an offset with a colon; ParseExact throws on any other shape.
    /// </summary>
    private const string CLOUD_CLOCK_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.ffffffzzz";

    /// <summary>
    /// The second case shows the date shift: 00:30 UTC on 1 January 2027 is 19:30 on 31 December
    /// 2026 in New York, so the weekday and day number belong to the old year. In the first, 4 July
    /// is day 181 + 4 = 185.
    /// </summary>
    [Theory]
    [InlineData("America/New_York", "2026-07-04T08:30:15.250000-04:00", "-04:00", "Saturday", "2026-185")]
    [InlineData("America/New_York", "2026-12-31T19:30:00.000000-05:00", "-05:00", "Thursday", "2026-365")]
    [InlineData("Asia/Kolkata", "2027-01-01T06:00:00.000000+05:30", "+05:30", "Friday", "2027-001")]
    [InlineData(null, "2027-01-01T00:30:00.000000+00:00", "+00:00", "Friday", "2027-001")]
    public async Task The_time_is_answered_in_the_members_and_format_the_cloud_clock_reads(string? zone, string expected, string offset, string day, string ordinal)
    {
        // The UTC instant behind the expected local time: 08:30:15.25 at -04:00 is 12:30:15.25,
        // and 06:00 at +05:30 is 00:30.
        var utc = expected.StartsWith("2026-07") ? new DateTimeOffset(2026, 7, 4, 12, 30, 15, 250, TimeSpan.Zero)
            : expected.StartsWith("2026-12") || zone == "Asia/Kolkata" ? new DateTimeOffset(2027, 1, 1, 0, 30, 0, TimeSpan.Zero)
            : new DateTimeOffset(2027, 1, 1, 0, 30, 0, TimeSpan.Zero);
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, clock: new FakeTimeProvider(utc));

        var answer = JsonNode.Parse(await server.Anonymous.GetStringAsync("/api/world-time" + (zone is null ? "" : "?timeZone=" + zone)))!;

        Assert.Equal(expected, answer["currentDateTime"]!.GetValue<string>());
        Assert.Equal(expected, answer["datetime"]!.GetValue<string>());
        Assert.Equal(offset, answer["utcOffset"]!.GetValue<string>());
        Assert.Equal(day, answer["dayOfTheWeek"]!.GetValue<string>());
        Assert.Equal(ordinal, answer["ordinalDate"]!.GetValue<string>());
        // The file time counts from the UTC instant, so it does not depend on the zone asked for.
        Assert.Equal(utc.ToFileTime(), answer["currentFileTime"]!.GetValue<long>());
        var parsed = DateTimeOffset.ParseExact(answer["currentDateTime"]!.GetValue<string>(), CLOUD_CLOCK_FORMAT, CultureInfo.InvariantCulture);
        Assert.Equal(utc, parsed);
    }

    [Fact]
    public async Task An_unknown_time_zone_is_refused()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var response = await server.Anonymous.GetAsync("/api/world-time?timeZone=Mars/Olympus");
        ApiAssert.Error(((int)response.StatusCode, await TestPlayer.ReadAsync(response)), 400, "InvalidParams");
    }
}
