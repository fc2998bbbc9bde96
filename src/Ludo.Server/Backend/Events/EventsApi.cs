/*
 * Stores a named event with an optional JSON object for the calling player and answers with the
 * new row's id. The request checks its own name and body shape, and the player id comes from the
 * caller's claims, not from the body.
 */
using System.Security.Claims;
using System.Text.Json;
using Dapper;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Events;

public sealed record WriteEventRequest(string? EventName, JsonElement? Body) : IApiRequest
{
    /// <summary>
    /// A missing body passes, while one such as [1] or "x" is refused, so the stored body has an
    /// object at its top level.
    /// </summary>
    public string? Validate() => Check.First(
        Check.Key(EventName, "eventName"),
        Body is { ValueKind: not JsonValueKind.Object } ? "body must be a JSON object when given." : null);
}

public sealed record WriteEventResponse(long EventId);

/// <summary>Analytics events written by the caller; stored with their JSON body for later analysis.</summary>
public static class EventsApi
{
    public static RouteGroupBuilder MapEventsApi(this RouteGroupBuilder api)
    {
        api.MapPost("/events/write", async Task<Ok<WriteEventResponse>> (JsonBody<WriteEventRequest> body, ClaimsPrincipal user, BackendDatabase database, TimeProvider time, CancellationToken ct) =>
        {
            var request = body.Value;
            // RETURNING hands back the id from the insert itself, so no second query is needed.
            // The body is kept as the raw JSON text that was sent, or "{}" when none was given,
            // and the time is the server's clock in milliseconds.
            var id = await database.WriteAsync((connection, transaction) => connection.QuerySingleAsync<long>(
                "INSERT INTO events (player_id, name, body, created_at) VALUES (@playerId, @name, @body, @now) RETURNING id",
                new
                {
                    playerId = user.PlayerId(),
                    name = request.EventName,
                    body = request.Body?.GetRawText() ?? "{}",
                    now = time.GetUtcNow().ToUnixTimeMilliseconds(),
                }, transaction), ct);
            return TypedResults.Ok(new WriteEventResponse(id));
        });
        return api;
    }
}
