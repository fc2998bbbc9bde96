using System.Security.Claims;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Ads;

public sealed record AdRequest(string? Units, string? Kind) : IApiRequest
{
    public string? Validate() => Check.First(
        Units is not null && AdUnitSets.All.Contains(Units) ? null : $"units must be one of {string.Join(", ", AdUnitSets.All)}.",
        Kind is not null && AdKinds.All.Contains(Kind) ? null : $"kind must be one of {string.Join(", ", AdKinds.All)}.");
}

/// <summary>What an ad shows; <c>Image</c> is a PNG or JPEG in base64, or null for a text-only ad.</summary>
public sealed record AdCreative(long CampaignId, string Kind, string Title, string Text, string? Image, string Target, int Seconds);

public sealed record AdResponse(bool Fill, string? ViewId, AdCreative? Creative);

public sealed record AdViewRequest(string? ViewId) : IApiRequest
{
    public string? Validate() => ViewId is { Length: 32 } && ViewId.All(char.IsAsciiHexDigitLower) ? null : "viewId must be the 32-character id a request answered.";
}

public sealed record AdCountResponse(bool Counted);

public sealed record AdCompletedResponse(bool Rewarded);

/// <summary>
/// The house-ad service: a unit (unit set and kind) answers a creative of a running campaign or no fill; the game
/// reports each view's impression, click and, for a rewarded ad, that it was watched to the end.
/// </summary>
public static class AdsApi
{
    public static RouteGroupBuilder MapAdsApi(this RouteGroupBuilder api)
    {
        api.MapPost("/ads/request", async Task<Ok<AdResponse>> (JsonBody<AdRequest> body, ClaimsPrincipal user, AdStore store, CancellationToken ct) =>
        {
            var served = await store.ServeAsync(user.PlayerId(), body.Value.Units!, body.Value.Kind!, ct);
            if (served is not { } s) return TypedResults.Ok(new AdResponse(false, null, null));
            if (s.Campaign is not { } c) return TypedResults.Ok(new AdResponse(false, s.ViewId, null));
            var image = c.Image is null ? null : Convert.ToBase64String(c.Image);
            return TypedResults.Ok(new AdResponse(true, s.ViewId, new AdCreative(c.Id, c.Kind, c.Title, c.Text, image, c.Target, c.Seconds)));
        });

        api.MapPost("/ads/shown", (JsonBody<AdViewRequest> body, ClaimsPrincipal user, AdStore store, CancellationToken ct) =>
            CountAsync(body, user, store, store.MarkShownAsync, ct));

        api.MapPost("/ads/clicked", (JsonBody<AdViewRequest> body, ClaimsPrincipal user, AdStore store, CancellationToken ct) =>
            CountAsync(body, user, store, store.MarkClickedAsync, ct));

        api.MapPost("/ads/completed", async Task<Results<Ok<AdCompletedResponse>, JsonHttpResult<ApiError>>> (JsonBody<AdViewRequest> body, ClaimsPrincipal user, AdStore store, CancellationToken ct) =>
        {
            var view = await store.GetViewAsync(user.PlayerId(), body.Value.ViewId!, ct);
            if (view is null) return ApiErrors.Result(ApiErrorCode.NotFound, "No ad view of yours has this viewId.");
            if (view.Kind != AdKinds.REWARDED) return ApiErrors.Result(ApiErrorCode.InvalidParams, "Only a rewarded ad is completed.");
            // Watched on the server's clock: from the impression report, for the whole length of the ad.
            if (view.ShownAt is not { } shown || store.Now() - shown < view.Seconds * 1000L - WATCH_TOLERANCE_MS)
                return ApiErrors.Result(ApiErrorCode.AdNotWatched, $"The ad was not shown for its {view.Seconds} seconds.");
            return TypedResults.Ok(new AdCompletedResponse(await store.MarkCompletedAsync(view, ct)));
        });
        return api;
    }

    // Network time between the impression report and the end of the countdown on the device.
    private const long WATCH_TOLERANCE_MS = 1000;

    private static async Task<Results<Ok<AdCountResponse>, JsonHttpResult<ApiError>>> CountAsync(JsonBody<AdViewRequest> body, ClaimsPrincipal user,
        AdStore store, Func<AdStore.View, CancellationToken, Task<bool>> count, CancellationToken ct)
    {
        var view = await store.GetViewAsync(user.PlayerId(), body.Value.ViewId!, ct);
        if (view is null) return ApiErrors.Result(ApiErrorCode.NotFound, "No ad view of yours has this viewId.");
        return TypedResults.Ok(new AdCountResponse(await count(view, ct)));
    }
}
