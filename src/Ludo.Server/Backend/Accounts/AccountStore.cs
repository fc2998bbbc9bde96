/*
 * Finds or creates the player row behind a custom id and keeps its profile fields. LoginAsync
 * hashes the custom id with CustomIdHasher, looks the hash up and, for a new player, inserts the
 * row, the coin balance and the ledger entry in one transaction. The updates go through the
 * database's WriteAsync as well, while FindAsync reads on a connection its caller has opened and
 * ExistsAsync opens its own.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Accounts;

/// <summary>A player's public profile: id, display name and avatar address.</summary>
public sealed record PlayerProfileRow(string Id, string? DisplayName, string? AvatarUrl, long CreatedAt);

/// <summary>Player accounts: created on first login by custom id, holding the display name and avatar address.</summary>
public sealed class AccountStore(BackendDatabase database, CustomIdHasher customIds, IOptions<BackendOptions> options, TimeProvider time)
{
    /// <summary>
    /// The account of <paramref name="customId"/>; created (with the starting coins) when absent and
    /// <paramref name="create"/> is set. Returns null when it is absent and not created.
    /// </summary>
    public Task<(string PlayerId, bool NewlyCreated)?> LoginAsync(string customId, bool create, CancellationToken cancellationToken) =>
        database.WriteAsync<(string, bool)?>(async (connection, transaction) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var customIdHash = customIds.Hash(customId);
            // One statement both looks the account up and stamps last_login_at; a null id means
            // that no row has this hash.
            var existing = await connection.QuerySingleOrDefaultAsync<string>(
                "UPDATE players SET last_login_at = @now WHERE custom_id_hash = @customIdHash RETURNING id", new { customIdHash, now }, transaction);
            if (existing is not null)
                return (existing, false);
            if (!create)
                return null;

            var id = NewPlayerId();
            // On a conflict the insert returns no row instead of failing, so the transaction stays
            // usable for the select that follows.
            var inserted = await connection.QuerySingleOrDefaultAsync<string>(
                """
                INSERT INTO players (id, custom_id_hash, created_at, last_login_at) VALUES (@id, @customIdHash, @now, @now)
                ON CONFLICT (custom_id_hash) DO NOTHING RETURNING id
                """, new { id, customIdHash, now }, transaction);
            if (inserted is null)
            {
                // Another login for the same custom id created it between our two statements.
                var winner = await connection.QuerySingleAsync<string>("SELECT id FROM players WHERE custom_id_hash = @customIdHash", new { customIdHash }, transaction);
                // Reported as not new, and returned before the grant, so the starting coins are
                // given only by the login whose insert succeeded.
                return (winner, false);
            }
            // A negative setting counts as 0: with StartingCoins = -50 the player still gets a
            // currency row, with balance 0.
            var grant = Math.Max(0, options.Value.StartingCoins);
            await connection.ExecuteAsync(
                "INSERT INTO currencies (player_id, code, balance) VALUES (@id, @code, @grant)",
                new { id, code = CurrencyStore.COINS, grant }, transaction);
            // Written in the same transaction as the balance, so the ledger and the currency row
            // cannot disagree about the grant.
            await Ledger.RecordAsync(connection, transaction, id, CurrencyStore.COINS, CoinReasons.STARTING_GRANT, "", grant, now);
            return (id, true);
        }, cancellationToken);

    /// <summary>
    /// Returns null when no player has the id. The SQL aliases match the parameter names of
    /// PlayerProfileRow, by which Dapper fills the record, so rename both together.
    /// </summary>
    public static Task<PlayerProfileRow?> FindAsync(DbConnection connection, string playerId) =>
        connection.QuerySingleOrDefaultAsync<PlayerProfileRow>(
            "SELECT id AS Id, display_name AS DisplayName, avatar_url AS AvatarUrl, created_at AS CreatedAt FROM players WHERE id = @playerId",
            new { playerId });

    public async Task<bool> ExistsAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players WHERE id = @playerId", new { playerId }) > 0;
    }

    /// <summary>
    /// An id without a player row updates nothing and raises no error; the row count is not
    /// examined.
    /// </summary>
    public Task SetDisplayNameAsync(string playerId, string displayName, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE players SET display_name = @displayName WHERE id = @playerId", new { playerId, displayName }, transaction), cancellationToken);

    public Task SetAvatarUrlAsync(string playerId, string avatarUrl, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "UPDATE players SET avatar_url = @avatarUrl WHERE id = @playerId", new { playerId, avatarUrl }, transaction), cancellationToken);

    /// <summary>16 upper-case hex digits, random.</summary>
    private static string NewPlayerId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
}
