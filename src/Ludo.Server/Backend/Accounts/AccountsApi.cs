/*
 * Maps the login route and the two profile routes onto the groups it is given. A login finds or
 * creates the account through AccountStore, has SessionStore issue a ticket for it, and then reads
 * the player's data over one connection into a single answer. The profile routes take the player
 * from the caller's claims and write the new value through AccountStore.
 */
using System.Security.Claims;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Backend.Title;
using Ludo.Server.Backend.UserData;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Accounts;

/// <summary>Guest login by custom id, and the caller's display name and avatar address.</summary>
public static class AccountsApi
{
    public static RouteGroupBuilder MapLoginApi(this RouteGroupBuilder anonymous)
    {
        anonymous.MapPost("/login/custom-id", LoginAsync);
        return anonymous;
    }

    public static RouteGroupBuilder MapProfileApi(this RouteGroupBuilder api)
    {
        // The player id comes from the signed-in user and not from the body, so a request can
        // change only its own caller's profile.
        api.MapPost("/profile/display-name", async Task<Ok<UpdateDisplayNameResponse>> (JsonBody<UpdateDisplayNameRequest> body, ClaimsPrincipal user, AccountStore accounts, CancellationToken ct) =>
        {
            await accounts.SetDisplayNameAsync(user.PlayerId(), body.Value.DisplayName!, ct);
            return TypedResults.Ok(new UpdateDisplayNameResponse(body.Value.DisplayName!));
        });
        api.MapPost("/profile/avatar-url", async Task<Ok<UpdateAvatarUrlResponse>> (JsonBody<UpdateAvatarUrlRequest> body, ClaimsPrincipal user, AccountStore accounts, CancellationToken ct) =>
        {
            await accounts.SetAvatarUrlAsync(user.PlayerId(), body.Value.ImageUrl!, ct);
            return TypedResults.Ok(new UpdateAvatarUrlResponse(body.Value.ImageUrl!));
        });
        return api;
    }

    private static async Task<Results<Ok<LoginResponse>, JsonHttpResult<ApiError>>> LoginAsync(
        JsonBody<LoginWithCustomIdRequest> body, AccountStore accounts, SessionStore sessions, BackendDatabase database,
        StatisticsStore statistics, ILoggerFactory loggers, CancellationToken ct)
    {
        var request = body.Value;
        var account = await accounts.LoginAsync(request.CustomId!, request.CreateAccount, ct);
        // LoginAsync gives null only when the account is absent and createAccount is false;
        // otherwise the pattern unwraps the tuple into found.
        if (account is not { } found)
            return ApiErrors.Result(ApiErrorCode.AccountNotFound, "No account has this custom id and createAccount is false.");

        // Login and ticket are separate writes, both awaited before the connection below opens, so
        // the reads see a new account's row and its starting coins.
        var (ticket, expires) = await sessions.IssueAsync(found.PlayerId, ct);
        await using var connection = await database.OpenAsync(ct);
        var profile = await AccountStore.FindAsync(connection, found.PlayerId)
            ?? throw new InvalidOperationException("A logged-in account has no player row.");
        // The reads share one connection, so they are awaited one after another. Private user data
        // is included because the answer goes to the player who owns it.
        var info = new CombinedPlayerInfo(
            await CurrencyStore.BalancesAsync(connection, found.PlayerId),
            await UserDataStore.GetAsync(connection, found.PlayerId, keys: null, includePrivate: true),
            new AccountInfo(profile.Id, DateTimeOffset.FromUnixTimeMilliseconds(profile.CreatedAt), new TitleInfo(profile.DisplayName, profile.AvatarUrl)),
            new ProfileInfo(profile.Id, profile.DisplayName, profile.AvatarUrl),
            await statistics.ForPlayerAsync(connection, found.PlayerId),
            await TitleStore.GetDataAsync(connection, keys: null));

        // Logs the player id only; the custom id and the ticket both act as credentials and stay
        // out of the log.
        loggers.CreateLogger(typeof(AccountsApi)).LogInformation("Player {PlayerId} logged in (new account: {NewlyCreated})", found.PlayerId, found.NewlyCreated);
        return TypedResults.Ok(new LoginResponse(found.PlayerId, ticket, expires, found.NewlyCreated, info));
    }
}
