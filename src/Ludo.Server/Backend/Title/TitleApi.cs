/*
 * Maps two POST endpoints that read title data and news through TitleStore, with their request and
 * response records. Each request checks itself in Validate, which returns null when it is
 * acceptable and otherwise a message.
 */
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Title;

public sealed record GetTitleDataRequest(List<string>? Keys) : IApiRequest
{
    public const int MAX_KEYS = 64;

    /// <summary>
    /// Absent keys pass. 64 keys are checked one by one up to the first problem; 65 are refused
    /// unchecked.
    /// </summary>
    public string? Validate() => Keys is { Count: > MAX_KEYS }
        ? $"keys may name at most {MAX_KEYS} keys."
        : Keys?.Select(k => Check.Key(k, "keys[]")).FirstOrDefault(p => p is not null);
}

public sealed record GetTitleDataResponse(Dictionary<string, string> Data);

public sealed record GetTitleNewsRequest(int? Count) : IApiRequest
{
    public const int MAX_COUNT = 100;

    /// <summary>
    /// The negated pattern also matches null, so a missing count fails like 0 or 101.
    /// </summary>
    public string? Validate() => Count is not (>= 1 and <= MAX_COUNT) ? $"count is required and must be 1 to {MAX_COUNT}." : null;
}

public sealed record GetTitleNewsResponse(List<TitleNewsItem> News);

/// <summary>Reading title data and title news (both are set with the admin command).</summary>
public static class TitleApi
{
    public static RouteGroupBuilder MapTitleApi(this RouteGroupBuilder api)
    {
        api.MapPost("/title-data/get", async Task<Ok<GetTitleDataResponse>> (JsonBody<GetTitleDataRequest> body, TitleStore store, CancellationToken ct) =>
            TypedResults.Ok(new GetTitleDataResponse(await store.GetDataAsync(body.Value.Keys, ct))));
        // Count!.Value relies on Validate having refused a null count; otherwise it would throw.
        api.MapPost("/title-news/get", async Task<Ok<GetTitleNewsResponse>> (JsonBody<GetTitleNewsRequest> body, TitleStore store, CancellationToken ct) =>
            TypedResults.Ok(new GetTitleNewsResponse(await store.GetNewsAsync(body.Value.Count!.Value, ct))));
        return api;
    }
}
