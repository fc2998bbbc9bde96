/*
 * Maps the calls that list, add and remove friends. The handlers take the caller from the claims
 * and the other player from the checked body, leave the database work to FriendsStore, and turn
 * its results into either a success body or an ApiError.
 */
using System.Security.Claims;
using Ludo.Server.Backend.Http;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Ludo.Server.Backend.Friends;

public sealed record ListFriendsResponse(List<FriendInfo> Friends);

public sealed record FriendRequest(string? FriendPlayFabId) : IApiRequest
{
    public string? Validate() => Check.Id(FriendPlayFabId, "friendPlayFabId");
}

/// <summary>
/// Created is true in the answer the add call builds; a friend who was already listed or does not
/// exist gives an ApiError instead.
/// </summary>
public sealed record AddFriendResponse(bool Created);

public sealed record RemoveFriendResponse(bool Removed);

/// <summary>The caller's friends list: read, add and remove by player id.</summary>
public static class FriendsApi
{
    public static RouteGroupBuilder MapFriendsApi(this RouteGroupBuilder api)
    {
        api.MapPost("/friends/list", async Task<Ok<ListFriendsResponse>> (JsonBody<EmptyRequest> _, ClaimsPrincipal user, FriendsStore store, CancellationToken ct) =>
            TypedResults.Ok(new ListFriendsResponse(await store.ListAsync(user.PlayerId(), ct))));

        api.MapPost("/friends/add", async Task<Results<Ok<AddFriendResponse>, JsonHttpResult<ApiError>>> (JsonBody<FriendRequest> body, ClaimsPrincipal user, FriendsStore store, CancellationToken ct) =>
        {
            var playerId = user.PlayerId();
            // Value throws if binding failed, and binding runs Validate, which refuses a null id,
            // so the id is not null here.
            var friendId = body.Value.FriendPlayFabId!;
            // The store does not compare the two ids, so without this check a player's own id
            // would pass its test for an existing player.
            if (friendId == playerId)
                return ApiErrors.Result(ApiErrorCode.InvalidParams, "A player cannot add themselves as a friend.");
            // AlreadyFriends answers with status 409, and the remaining result, UnknownPlayer,
            // with 404. A new AddResult member would also fall into that last case unless it gets
            // its own arm.
            return await store.AddAsync(playerId, friendId, ct) switch
            {
                FriendsStore.AddResult.Added => TypedResults.Ok(new AddFriendResponse(true)),
                FriendsStore.AddResult.AlreadyFriends => ApiErrors.Result(ApiErrorCode.AlreadyFriends, "This player is already on the friends list."),
                _ => ApiErrors.Result(ApiErrorCode.AccountNotFound, "No player has this playFabId."),
            };
        });

        // Removing someone who is not on the list is answered with 404, so repeating a successful
        // removal fails the second time.
        api.MapPost("/friends/remove", async Task<Results<Ok<RemoveFriendResponse>, JsonHttpResult<ApiError>>> (JsonBody<FriendRequest> body, ClaimsPrincipal user, FriendsStore store, CancellationToken ct) =>
            await store.RemoveAsync(user.PlayerId(), body.Value.FriendPlayFabId!, ct)
                ? TypedResults.Ok(new RemoveFriendResponse(true))
                : ApiErrors.Result(ApiErrorCode.NotFriends, "This player is not on the friends list."));
        return api;
    }
}
