/*
 * Reads and changes friend lists, kept as rows that point from a player to a friend. Listing uses
 * a plain connection, while adding and removing go through the database's write path with a
 * transaction. A newly added friend also triggers the check for friend achievements.
 */
using Dapper;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Friends;

/// <summary>A friend of the caller with the profile fields the friends panel shows.</summary>
public sealed record FriendInfo(string FriendPlayFabId, string? DisplayName, string? AvatarUrl);

/// <summary>Friend lists. A friendship is one-way: adding someone puts them on your list only.</summary>
public sealed class FriendsStore(BackendDatabase database, TimeProvider time)
{
    public enum AddResult { Added, AlreadyFriends, UnknownPlayer }

    public async Task<List<FriendInfo>> ListAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // Dapper fills a tuple by column position, so the SELECT order must match the tuple's. The
        // inner join leaves out friends without a players row, and the id settles the order of
        // friends added in the same millisecond.
        var rows = await connection.QueryAsync<(string Id, string? DisplayName, string? AvatarUrl)>(
            """
            SELECT p.id, p.display_name, p.avatar_url FROM friends f JOIN players p ON p.id = f.friend_id
            WHERE f.player_id = @playerId ORDER BY f.created_at, p.id
            """, new { playerId });
        return rows.Select(r => new FriendInfo(r.Id, r.DisplayName, r.AvatarUrl)).ToList();
    }

    public Task<AddResult> AddAsync(string playerId, string friendId, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // Looked up first so that an unknown id is reported as UnknownPlayer instead of
            // reaching the insert.
            var exists = await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE id = @friendId", new { friendId }, transaction);
            if (exists == 0)
                return AddResult.UnknownPlayer;
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // The conflict clause needs a unique key on the pair. For an existing friend it
            // changes 0 rows and keeps the first created_at, which also keeps that friend's place
            // in the list.
            var added = await connection.ExecuteAsync(
                """
                INSERT INTO friends (player_id, friend_id, created_at) VALUES (@playerId, @friendId, @now)
                ON CONFLICT (player_id, friend_id) DO NOTHING
                """, new { playerId, friendId, now }, transaction);
            // Returning here means that adding the same friend again does not run the achievement
            // step.
            if (added == 0)
                return AddResult.AlreadyFriends;
            // Runs after the insert and in the same transaction, so what it reads there already
            // includes the new friend.
            await AchievementRules.PayEarnedAsync(connection, transaction, database.Kind, playerId, AchievementRules.Counter.Friends, now);
            return AddResult.Added;
        }, cancellationToken);

    /// <summary>Removes the friend; false when they were not on the list.</summary>
    public Task<bool> RemoveAsync(string playerId, string friendId, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
            await connection.ExecuteAsync("DELETE FROM friends WHERE player_id = @playerId AND friend_id = @friendId", new { playerId, friendId }, transaction) == 1,
            cancellationToken);
}
