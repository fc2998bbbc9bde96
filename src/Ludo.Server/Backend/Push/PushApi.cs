/*
 * Gives a player a push id, accepts notifications for other push ids and holds each device's
 * WebSocket open. A send passes the per-player limiter, is stored, and then goes through the hub
 * to each device's inbox, so a device that is offline gets it from the store when it connects. A
 * player must register before connecting, because the socket is served under the push id found for
 * that player. SendAsync reads include_player_ids without a null check, so Validate must have
 * passed first.
 */
using System.Security.Claims;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Push;

public sealed record RegisterPushResponse(string PushId);

/// <summary>A notification to one or more devices: visible text by language, the program's data, the addressees.</summary>
public sealed record SendNotificationRequest(
    Dictionary<string, string?>? Contents,
    Dictionary<string, string?>? Data,
    [property: JsonPropertyName("include_player_ids")] List<string>? IncludePlayerIds) : IApiRequest
{
    /// <summary>
    /// Repeated ids count towards this limit, since duplicates are dropped only later, in
    /// SendAsync: 21 copies of one id are refused.
    /// </summary>
    public const int MAX_RECIPIENTS = 20;
    public const int MAX_ENTRIES = 10;
    public const int MAX_TEXT_LENGTH = 2000;

    public string? Validate()
    {
        if (IncludePlayerIds is null || IncludePlayerIds.Count is 0 or > MAX_RECIPIENTS)
            return $"include_player_ids must hold 1 to {MAX_RECIPIENTS} push ids.";
        if (IncludePlayerIds.Select(id => Check.Id(id, "include_player_ids[]")).FirstOrDefault(p => p is not null) is { } badId)
            return badId;
        // Only the key is required here; the value under "en" is judged with the others in
        // Entries.
        if (Contents is null || !Contents.ContainsKey("en"))
            return "contents must be an object with at least the language \"en\".";
        return Entries(Contents, "contents") ?? (Data is null ? null : Entries(Data, "data"));
    }

    /// <summary>
    /// Returns null when the whole map passes. The checks run lazily, so they stop at the first
    /// entry with a problem.
    /// </summary>
    private static string? Entries(Dictionary<string, string?> map, string field) => map.Count > MAX_ENTRIES
        ? $"{field} may hold at most {MAX_ENTRIES} entries."
        : map.Select(e => Check.First(Check.Key(e.Key, $"{field} key"), Check.Text(e.Value, $"{field}[\"{e.Key}\"]", MAX_TEXT_LENGTH, allowEmpty: true, multiline: true)))
            .FirstOrDefault(p => p is not null);
}

/// <summary>
/// Recipients counts the push ids a notification was stored for, whether or not their devices are
/// connected.
/// </summary>
public sealed record SendNotificationResponse(int Recipients, List<string> InvalidPushIds);

/// <summary>Push registration, sending, and the device connection at /push.</summary>
public static class PushApi
{
    public const string CONNECT_PATH = "/push";

    public static RouteGroupBuilder MapPushApi(this RouteGroupBuilder api)
    {
        api.MapPost("/push/register", async Task<Ok<RegisterPushResponse>> (JsonBody<EmptyRequest> _, ClaimsPrincipal user, PushStore store, CancellationToken ct) =>
            TypedResults.Ok(new RegisterPushResponse(await store.RegisterAsync(user.PlayerId(), ct))));
        api.MapPost("/push/notifications", SendAsync);
        return api;
    }

    /// <summary>The device's WebSocket: authenticated by session ticket, it receives the notifications addressed to the player's push id.</summary>
    public static IEndpointConventionBuilder MapPushConnection(this IEndpointRouteBuilder app) =>
        app.Map(CONNECT_PATH, async Task<Results<EmptyHttpResult, JsonHttpResult<ApiError>>> (HttpContext context, ClaimsPrincipal user, PushStore store, PushHub hub) =>
        {
            if (!context.WebSockets.IsWebSocketRequest)
                return ApiErrors.Result(ApiErrorCode.InvalidRequest, "This address accepts WebSocket connections only.");
            var pushId = await store.FindForPlayerAsync(user.PlayerId(), context.RequestAborted);
            // Refusals must come before the accept: once the socket is open, the response can no
            // longer carry a JSON error.
            if (pushId is null)
                return ApiErrors.Result(ApiErrorCode.PushIdNotFound, "Register for push (POST /api/push/register) before connecting.");
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            // Returns only when the connection has ended; leaving earlier would dispose the socket
            // while it is in use.
            await hub.ServeAsync(pushId, socket, context.RequestAborted);
            return TypedResults.Empty;
        });

    private static async Task<Results<Ok<SendNotificationResponse>, JsonHttpResult<ApiError>>> SendAsync(
        JsonBody<SendNotificationRequest> body, HttpContext context, ClaimsPrincipal user, PushStore store, PushHub hub, PushSendLimiter limiter,
        IOptions<BackendOptions> options, TimeProvider time, ILoggerFactory loggers, CancellationToken ct)
    {
        // One call takes one send from the allowance, whether it names 1 recipient or 20.
        if (!limiter.TryTake(user.PlayerId(), out var wait))
            return ApiErrors.TooManyRequests(context, wait,
                $"At most {options.Value.Push.SenderNotificationsPerMinute} notifications a minute; try again later.");
        var request = body.Value;
        // The store inserts a row for each list item, so without this a device named twice would
        // get the notification twice.
        var recipients = request.IncludePlayerIds!.Distinct(StringComparer.Ordinal).ToList();
        var contents = JsonSerializer.Serialize(request.Contents);
        // Missing data becomes {}, because PushMessages writes this string into the frame as raw
        // JSON.
        var data = JsonSerializer.Serialize(request.Data ?? []);
        var (sender, stored) = await store.StoreAsync(recipients, user.PlayerId(), contents, data, options.Value.Push.Retention, ct);
        if (stored.Count == 0)
            return ApiErrors.Result(ApiErrorCode.PushIdNotFound, "None of include_player_ids is a registered push id.");

        var sentAt = time.GetUtcNow();
        // The id from the store lets PushConnection skip a notification it already sent while
        // reading the stored ones.
        foreach (var (pushId, id) in stored)
            hub.Deliver(pushId, new PendingNotification(id, contents, data, sentAt, sender));
        loggers.CreateLogger(typeof(PushApi)).LogInformation("Player {PlayerId} sent a notification to {Recipients} device(s)", user.PlayerId(), stored.Count);
        // With recipients a, b, c and rows stored for a and c, this is b and the count is 2.
        var invalid = recipients.Except(stored.Select(s => s.PushId), StringComparer.Ordinal).ToList();
        return TypedResults.Ok(new SendNotificationResponse(stored.Count, invalid));
    }
}
