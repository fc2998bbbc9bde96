/*
 * Answers an anonymous GET with the current time in a requested or default time zone. The route
 * handler settles the zone and refuses an unknown one, and Answer turns one UTC moment into all
 * members of the response. Answer reads no clock itself, so the same input gives the same result.
 */
using System.Globalization;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.WorldTime;

/// <summary>The current date and time in a time zone, in the members the game's cloud clock reads.</summary>
public sealed record WorldTimeResponse(
    string Datetime,
    string CurrentDateTime,
    string UtcOffset,
    string DayOfTheWeek,
    string TimeZoneName,
    long CurrentFileTime,
    string OrdinalDate,
    string ServiceResponse);

/// <summary>GET /api/world-time?timeZone=IANA-ID: no session needed.</summary>
public static class WorldTimeApi
{
    /// <summary>The text form of "currentDateTime" and "datetime" (microseconds and a "+hh:mm" offset).</summary>
    public const string TIME_FORMAT = "yyyy-MM-dd'T'HH:mm:ss.ffffffzzz";

    public static RouteGroupBuilder MapWorldTimeApi(this RouteGroupBuilder anonymous)
    {
        anonymous.MapGet("/world-time", Results<Ok<WorldTimeResponse>, JsonHttpResult<ApiError>> (string? timeZone, TimeProvider time, IOptions<BackendOptions> options) =>
        {
            // A missing or blank parameter uses the configured zone, which then passes through the
            // same look-up.
            var zoneId = string.IsNullOrWhiteSpace(timeZone) ? options.Value.WorldTime.DefaultTimeZone : timeZone;
            // The length test comes first, so overlong input never reaches the look-up.
            if (zoneId.Length > 64 || !TimeZoneInfo.TryFindSystemTimeZoneById(zoneId, out var zone))
                return ApiErrors.Result(ApiErrorCode.InvalidParams, "timeZone must be an IANA time zone id such as \"America/New_York\".");
            return TypedResults.Ok(Answer(time.GetUtcNow(), zone));
        });
        return anonymous;
    }

    public static WorldTimeResponse Answer(DateTimeOffset utcNow, TimeZoneInfo zone)
    {
        // The conversion applies the offset valid at that moment, daylight saving included.
        var local = TimeZoneInfo.ConvertTime(utcNow, zone);
        var text = local.ToString(TIME_FORMAT, CultureInfo.InvariantCulture);
        // The arguments are positional, and the same text fills both date members. The file time
        // comes from the UTC moment, so it does not vary with the zone. The ordinal date is the
        // local year and the three-digit day of the year: 1 February 2025 gives 2025-032. The
        // invariant culture keeps digits and calendar independent of the server's settings.
        return new WorldTimeResponse(
            text,
            text,
            local.ToString("zzz", CultureInfo.InvariantCulture),
            local.DayOfWeek.ToString(),
            zone.Id,
            utcNow.ToFileTime(),
            local.ToString("yyyy", CultureInfo.InvariantCulture) + "-" + local.DayOfYear.ToString("D3", CultureInfo.InvariantCulture),
            "");
    }
}
