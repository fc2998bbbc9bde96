/*
 * Exposes two POST routes that differ only in the direction they hand to ChangeAsync. It checks
 * the currency, leaves the decision to CoinChanges and turns the outcome into a response. The
 * player is taken from the signed-in user, not from the body.
 */
using System.Security.Claims;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Currency;

public sealed record CurrencyChangeRequest(string? VirtualCurrency, int Amount, string? Reason, string? Reference, int? Players) : IApiRequest
{
    /// <summary>
    /// The amount is positive for both routes, since the route sets the direction. A missing
    /// reference passes here because the need for one depends on the reason: a stake has none,
    /// while a payout must name its ticket.
    /// </summary>
    public string? Validate() => Check.First(
        Amount < 1 ? "amount must be a whole number from 1 to 2147483647." : null,
        Reference is null ? null : Check.Text(Reference, "reference", Check.MAX_ID_LENGTH));
}

/// <summary>
/// Applied is false in a successful answer when the change was made earlier or, for a wheel spin,
/// is only confirmed. Ticket is filled for a stake alone.
/// </summary>
public sealed record CurrencyChangeResponse(string PlayFabId, string VirtualCurrency, int Balance, bool Applied, string? Ticket);

/// <summary>A refused coin change: the error, and the balance that stands (the game shows it).</summary>
public sealed record CurrencyRefusal(string Error, int ErrorCode, string ErrorMessage, int Balance);

/// <summary>Adding and subtracting the caller's coins, each for a reason the server checks (see <see cref="CoinChanges"/>).</summary>
public static class CurrencyApi
{
    public static RouteGroupBuilder MapCurrencyApi(this RouteGroupBuilder api)
    {
        api.MapPost("/currency/add", (JsonBody<CurrencyChangeRequest> body, ClaimsPrincipal user, CoinChanges changes, CancellationToken ct) =>
            ChangeAsync(body.Value, user.PlayerId(), add: true, changes, ct));
        api.MapPost("/currency/subtract", (JsonBody<CurrencyChangeRequest> body, ClaimsPrincipal user, CoinChanges changes, CancellationToken ct) =>
            ChangeAsync(body.Value, user.PlayerId(), add: false, changes, ct));
        return api;
    }

    private static async Task<Results<Ok<CurrencyChangeResponse>, JsonHttpResult<CurrencyRefusal>, JsonHttpResult<ApiError>>> ChangeAsync(
        CurrencyChangeRequest request, string playerId, bool add, CoinChanges changes, CancellationToken ct)
    {
        if (request.VirtualCurrency != CurrencyStore.COINS)
            return ApiErrors.Result(ApiErrorCode.UnknownCurrency, $"Unknown virtual currency; the only one is \"{CurrencyStore.COINS}\".");
        // CoinChange.Match is left at null, so a stake made here is not linked to an online match
        // and uses the number of players in the request.
        var outcome = await changes.ApplyAsync(playerId, add, new CoinChange(request.Amount, request.Reason, request.Reference, request.Players), ct);
        // The message is non-null here because CoinChanges creates refusals only through
        // RefuseAsync, which requires one.
        if (outcome.Refusal is { } code)
            return TypedResults.Json(new CurrencyRefusal(code.ToString(), (int)code, outcome.Message!, outcome.Balance), statusCode: ApiErrors.StatusOf(code));
        return TypedResults.Ok(new CurrencyChangeResponse(playerId, CurrencyStore.COINS, outcome.Balance, outcome.Applied, outcome.Ticket));
    }
}
