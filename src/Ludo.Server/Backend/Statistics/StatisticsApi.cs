/*
 * Passes the calling player's statistic changes to StatisticChanges and reads leaderboard pages
 * from StatisticsStore. StatisticPeriods turns a statistic name and a number of weeks back into
 * the period to read and the time it ends. An update concerns the signed-in player, as the request
 * has no field for another one. Both handlers use nullable request fields as present, so Validate
 * must have passed first.
 */
using System.Security.Claims;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Statistics;

public sealed record StatisticUpdate(string? StatisticName, int Value, string? Reason, string? Reference);

public sealed record UpdateStatisticsRequest(List<StatisticUpdate>? Statistics) : IApiRequest
{
    public const int MAX_UPDATES = 25;

    /// <summary>
    /// A null list entry gives a null name to Check.Key instead of throwing here.
    /// </summary>
    public string? Validate() => Statistics is null || Statistics.Count is 0 or > MAX_UPDATES
        ? $"statistics must hold 1 to {MAX_UPDATES} entries."
        : Statistics.Select(s => Check.Key(s?.StatisticName, "statisticName")).FirstOrDefault(p => p is not null);
}

public sealed record UpdateStatisticsResponse(int Updated);

public sealed record GetLeaderboardRequest(string? StatisticName, int? StartPosition, int? MaxResultsCount, int? WeeksAgo) : IApiRequest
{
    public const int MAX_RESULTS = 100;
    public const int MAX_START = 100_000;
    public const int MAX_WEEKS_AGO = 520;

    /// <summary>
    /// The "is not" patterns also match null, which makes the position and count required; a null
    /// WeeksAgo matches neither bound and passes.
    /// </summary>
    public string? Validate() => Check.First(
        Check.Key(StatisticName, "statisticName"),
        StartPosition is not (>= 0 and <= MAX_START) ? $"startPosition is required and must be 0 to {MAX_START}." : null,
        MaxResultsCount is not (>= 1 and <= MAX_RESULTS) ? $"maxResultsCount is required and must be 1 to {MAX_RESULTS}." : null,
        WeeksAgo is < 0 or > MAX_WEEKS_AGO ? $"weeksAgo must be 0 to {MAX_WEEKS_AGO} when given." : null);
}

/// <summary>
/// NextReset is null for all-time statistics. For weeksAgo 1 it is the end of that past week, which
/// is the start of the current one.
/// </summary>
public sealed record GetLeaderboardResponse(string StatisticName, List<LeaderboardEntry> Leaderboard, DateTimeOffset? NextReset);

/// <summary>Statistic updates for the caller and leaderboards read from the top.</summary>
public static class StatisticsApi
{
    public static RouteGroupBuilder MapStatisticsApi(this RouteGroupBuilder api)
    {
        api.MapPost("/statistics/update", async Task<Results<Ok<UpdateStatisticsResponse>, JsonHttpResult<ApiError>>> (JsonBody<UpdateStatisticsRequest> body, ClaimsPrincipal user, StatisticChanges changes, CancellationToken ct) =>
        {
            var updates = body.Value.Statistics!.Select(s => new StatisticChange(s.StatisticName!, s.Value, s.Reason, s.Reference)).ToList();
            var (applied, refusal) = await changes.ApplyAsync(user.PlayerId(), updates, ct);
            return refusal is null
                ? TypedResults.Ok(new UpdateStatisticsResponse(applied))
                : ApiErrors.Result(ApiErrorCode.ChangeNotJustified, refusal);
        });
        api.MapPost("/leaderboard/get", async Task<Results<Ok<GetLeaderboardResponse>, JsonHttpResult<ApiError>>> (JsonBody<GetLeaderboardRequest> body, StatisticsStore store, StatisticPeriods periods, CancellationToken ct) =>
        {
            var request = body.Value;
            var name = request.StatisticName!;
            var weeksAgo = request.WeeksAgo ?? 0;
            // Past ignores weeksAgo for an all-time statistic, so without this check a request for
            // last week would return the all-time board as if it were that week's.
            if (weeksAgo > 0 && !periods.IsWeekly(name))
                return ApiErrors.Result(ApiErrorCode.InvalidParams, "weeksAgo applies to weekly statistics only.");
            var entries = await store.TopAsync(name, periods.Past(name, weeksAgo), request.StartPosition!.Value, request.MaxResultsCount!.Value, ct);
            return TypedResults.Ok(new GetLeaderboardResponse(name, entries, periods.EndOf(name, weeksAgo)));
        });
        return api;
    }
}
