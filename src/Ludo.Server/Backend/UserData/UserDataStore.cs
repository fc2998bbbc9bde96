/*
 * Keeps each player's key-value entries in the user_data table, one row per player and key. A
 * write runs in one transaction: the game counters look over the data first, then the entries are
 * upserted with a shared time. Reads build one SELECT whose filters depend on the arguments, and
 * an entry's visibility is stored as 1 for public and 0 for private.
 */
using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.UserData;

/// <summary>One stored user data entry.</summary>
public sealed record UserDataRecord(string Value, UserDataPermission Permission, DateTimeOffset LastUpdated);

/// <summary>Per-player key-value data, each entry private (owner only) or public (readable by every player).</summary>
public sealed class UserDataStore(BackendDatabase database, GameCounters counters, TimeProvider time)
{
    /// <summary>Stores the entries; a game counter in <paramref name="data"/> is replaced by the value stored for it.</summary>
    public Task UpdateAsync(string playerId, Dictionary<string, string> data, UserDataPermission permission, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // Taken once, so the counters and all entries of this call carry the same time.
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            // Has to come before the upsert, since it may change values in the dictionary that the
            // statement then reads. It shares the transaction, so the check and the write belong
            // together.
            await counters.CheckAsync(connection, transaction, playerId, data, now);
            var isPublic = permission == UserDataPermission.Public ? 1 : 0;
            // Dapper runs the statement once for each element of the sequence. An existing entry
            // also takes the new visibility: a public entry updated with Private becomes private,
            // even when its value is unchanged.
            await connection.ExecuteAsync(
                """
                INSERT INTO user_data (player_id, data_key, value, is_public, updated_at) VALUES (@playerId, @key, @value, @isPublic, @now)
                ON CONFLICT (player_id, data_key) DO UPDATE SET value = excluded.value, is_public = excluded.is_public, updated_at = excluded.updated_at
                """,
                data.Select(entry => new { playerId, key = entry.Key, value = entry.Value, isPublic, now }), transaction);
        }, cancellationToken);

    /// <summary>The player's entries (all, or those of <paramref name="keys"/>); private ones only when <paramref name="includePrivate"/>.</summary>
    public async Task<Dictionary<string, UserDataRecord>> GetAsync(string playerId, IReadOnlyCollection<string>? keys, bool includePrivate, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await GetAsync(connection, playerId, keys, includePrivate);
    }

    /// <summary>
    /// For callers that already hold a connection. The caller decides includePrivate; no check of
    /// who is asking happens here.
    /// </summary>
    public static async Task<Dictionary<string, UserDataRecord>> GetAsync(DbConnection connection, string playerId, IReadOnlyCollection<string>? keys, bool includePrivate)
    {
        var parameters = new DynamicParameters(new { playerId });
        var sql = "SELECT data_key, value, is_public, updated_at FROM user_data WHERE player_id = @playerId";
        // Private rows are left out by the query itself, so a reader sees no difference between a
        // private key and one that was never set.
        if (!includePrivate)
            sql += " AND is_public = 1";
        // Null keys add no filter. The values join the parameters object that already holds
        // playerId, so "key" must not clash with that name.
        if (keys is not null)
            sql += " AND " + SqlList.In("data_key", keys, parameters, "key");
        // The tuple is filled by position, so its order must follow the SELECT.
        var rows = await connection.QueryAsync<(string Key, string Value, long IsPublic, long UpdatedAt)>(sql, parameters);
        return rows.ToDictionary(
            r => r.Key,
            r => new UserDataRecord(r.Value, r.IsPublic == 1 ? UserDataPermission.Public : UserDataPermission.Private, DateTimeOffset.FromUnixTimeMilliseconds(r.UpdatedAt)));
    }
}
