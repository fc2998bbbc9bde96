/*
 * Maps two POST routes through which a signed-in player writes their own key-value data and reads
 * their own or another player's. Each request type carries a Validate method that returns an error
 * text or null, and the handlers rely on it having passed. The handlers take the caller's identity
 * from the session's claims, never from the body, and leave storage to UserDataStore.
 */
using System.Globalization;
using System.Security.Claims;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.UserData;

public sealed record UpdateUserDataRequest(Dictionary<string, string?>? Data, string? Permission) : IApiRequest
{
    public const int MAX_KEYS = 10;
    public const int MAX_VALUE_LENGTH = 32 * 1024;

    public string? Validate()
    {
        // The handler uses Data without a null check, so null has to be refused here; an empty set
        // is refused as well.
        if (Data is null || Data.Count is 0 or > MAX_KEYS)
            return $"data must hold 1 to {MAX_KEYS} entries.";
        foreach (var (key, value) in Data)
        {
            var problem = Check.First(Check.Key(key, "data key"), Check.Text(value, $"data[\"{key}\"]", MAX_VALUE_LENGTH, allowEmpty: true, multiline: true));
            if (problem is not null)
                return problem;
            // NumberStyles.None takes digits only: "0" and "250" pass, while "-1", "+5", " 7", an
            // empty text and 2147483648, which is one too many for an int, are refused.
            if (GameCounters.Keys.Contains(key) && !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                return $"data[\"{key}\"] is a game counter: a whole number from 0 to {int.MaxValue}.";
        }
        // The names must match exactly: "public" in lower case is an error rather than a silent
        // fall back to private.
        return Permission is null or nameof(UserDataPermission.Private) or nameof(UserDataPermission.Public)
            ? null
            : "permission must be \"Private\" or \"Public\" when given.";
    }

    /// <summary>The permission the entries get: the one named, else private.</summary>
    public UserDataPermission PermissionOrDefault => Permission == nameof(UserDataPermission.Public) ? UserDataPermission.Public : UserDataPermission.Private;
}

/// <summary>
/// Updated is the number of entries sent, not of values that differ from before.
/// </summary>
public sealed record UpdateUserDataResponse(int Updated);

public sealed record GetUserDataRequest(string? PlayFabId, List<string>? Keys) : IApiRequest
{
    public const int MAX_KEYS = 64;

    public string? Validate()
    {
        if (PlayFabId is not null && Check.Id(PlayFabId, "playFabId") is { } badId)
            return badId;
        if (Keys is { Count: > MAX_KEYS })
            return $"keys may name at most {MAX_KEYS} keys.";
        // Stops at the first bad key. A missing list gives null, which is valid and asks for all
        // entries.
        return Keys?.Select(k => Check.Key(k, "keys[]")).FirstOrDefault(p => p is not null);
    }
}

public sealed record GetUserDataResponse(string PlayFabId, Dictionary<string, UserDataRecord> Data);

/// <summary>Writing the caller's user data and reading anyone's (other players' public entries only).</summary>
public static class UserDataApi
{
    public static RouteGroupBuilder MapUserDataApi(this RouteGroupBuilder api)
    {
        api.MapPost("/user-data/update", UpdateAsync);
        api.MapPost("/user-data/get", GetAsync);
        return api;
    }

    private static async Task<Ok<UpdateUserDataResponse>> UpdateAsync(JsonBody<UpdateUserDataRequest> body, ClaimsPrincipal user, UserDataStore store, CancellationToken ct)
    {
        var request = body.Value;
        // Makes a new dictionary with non-null values, so changes the store makes to it do not
        // touch the request.
        var data = request.Data!.ToDictionary(e => e.Key, e => e.Value!);
        await store.UpdateAsync(user.PlayerId(), data, request.PermissionOrDefault, ct);
        return TypedResults.Ok(new UpdateUserDataResponse(data.Count));
    }

    private static async Task<Results<Ok<GetUserDataResponse>, JsonHttpResult<ApiError>>> GetAsync(
        JsonBody<GetUserDataRequest> body, ClaimsPrincipal user, UserDataStore store, AccountStore accounts, CancellationToken ct)
    {
        var caller = user.PlayerId();
        // Without a playFabId the caller reads their own data; naming their own id has the same
        // effect.
        var target = body.Value.PlayFabId ?? caller;
        var own = target == caller;
        // The caller's own id skips the account look-up. For others it tells an unknown player,
        // which is an error, from one with nothing public, which gives an empty result.
        if (!own && !await accounts.ExistsAsync(target, ct))
            return ApiErrors.Result(ApiErrorCode.AccountNotFound, "No player has this playFabId.");
        // This flag alone decides whether private entries are returned, so it must stay tied to
        // the comparison with the session's player.
        var data = await store.GetAsync(target, body.Value.Keys, includePrivate: own, ct);
        return TypedResults.Ok(new GetUserDataResponse(target, data));
    }
}
