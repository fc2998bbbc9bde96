using System.Security.Claims;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Currency;

public sealed record CurrencyChangeRequest(string? VirtualCurrency, int Amount) : IApiRequest
{
    public string? Validate() => Amount < 1 ? "amount must be a whole number from 1 to 2147483647." : null;
}

public sealed record CurrencyChangeResponse(string PlayFabId, string VirtualCurrency, int Balance);

/// <summary>Adding and subtracting the caller's virtual currency.</summary>
public static class CurrencyApi
{
    public static RouteGroupBuilder MapCurrencyApi(this RouteGroupBuilder api)
    {
        api.MapPost("/currency/add", (JsonBody<CurrencyChangeRequest> body, ClaimsPrincipal user, CurrencyStore store, CancellationToken ct) =>
            ChangeAsync(body.Value, user.PlayerId(), +1, store, ct));
        api.MapPost("/currency/subtract", (JsonBody<CurrencyChangeRequest> body, ClaimsPrincipal user, CurrencyStore store, CancellationToken ct) =>
            ChangeAsync(body.Value, user.PlayerId(), -1, store, ct));
        return api;
    }

    private static async Task<Results<Ok<CurrencyChangeResponse>, JsonHttpResult<ApiError>>> ChangeAsync(
        CurrencyChangeRequest request, string playerId, int sign, CurrencyStore store, CancellationToken ct)
    {
        if (request.VirtualCurrency != CurrencyStore.COINS)
            return ApiErrors.Result(ApiErrorCode.UnknownCurrency, $"Unknown virtual currency; the only one is \"{CurrencyStore.COINS}\".");
        var balance = await store.ChangeAsync(playerId, CurrencyStore.COINS, sign * (long)request.Amount, ct);
        return TypedResults.Ok(new CurrencyChangeResponse(playerId, CurrencyStore.COINS, balance));
    }
}
