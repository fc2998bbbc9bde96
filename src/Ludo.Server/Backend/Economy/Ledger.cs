using System.Data.Common;
using Dapper;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// The record of every change to a player's coins and checked statistics: one entry per (player, account, reason,
/// reference), so a change justified once can never be applied twice. An account is a currency code or a statistic
/// name. Entries are written in the same transaction as the change they record.
/// </summary>
internal static class Ledger
{
    /// <summary>Adds the entry; false (and nothing written) when one with the same key exists.</summary>
    public static async Task<bool> RecordAsync(DbConnection connection, DbTransaction transaction, string playerId, string account,
        string reason, string reference, long amount, long now) =>
        await connection.QuerySingleOrDefaultAsync<long?>(
            """
            INSERT INTO ledger (player_id, account, reason, reference, amount, created_at)
            VALUES (@playerId, @account, @reason, @reference, @amount, @now)
            ON CONFLICT (player_id, account, reason, reference) DO NOTHING
            RETURNING id
            """, new { playerId, account, reason, reference, amount, now }, transaction) is not null;

    /// <summary>
    /// Applies <paramref name="amount"/> to the coin balance unless the entry exists; the entry keeps what the balance
    /// really changed by (a change stops at 0 and at int.MaxValue), so the balance stays the sum of the entries.
    /// Returns whether it applied, and the balance after.
    /// </summary>
    public static async Task<(bool Applied, int Balance)> ApplyCoinsOnceAsync(DbConnection connection, DbTransaction transaction, Storage.DatabaseKind kind,
        string playerId, string reason, string reference, long amount, long now)
    {
        if (!await RecordAsync(connection, transaction, playerId, Currency.CurrencyStore.COINS, reason, reference, amount, now))
            return (false, (int)await Currency.CurrencyStore.BalanceAsync(connection, transaction, kind, playerId));
        var (before, after) = await Currency.CurrencyStore.ChangeAsync(connection, transaction, kind, playerId, amount);
        if (after - before != amount)
            await connection.ExecuteAsync(
                "UPDATE ledger SET amount = @applied WHERE player_id = @playerId AND account = @account AND reason = @reason AND reference = @reference",
                new { applied = (long)after - before, playerId, account = Currency.CurrencyStore.COINS, reason, reference }, transaction);
        return (true, after);
    }

    public static async Task<bool> HasAsync(DbConnection connection, DbTransaction transaction, string playerId, string account, string reason, string reference) =>
        await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger WHERE player_id = @playerId AND account = @account AND reason = @reason AND reference = @reference",
            new { playerId, account, reason, reference }, transaction) > 0;

    /// <summary>The latest entry of a reason for the player: its reference and time, or null.</summary>
    public static Task<Entry?> LatestAsync(DbConnection connection, DbTransaction transaction, string playerId, string account, string reason) =>
        connection.QuerySingleOrDefaultAsync<Entry>(
            "SELECT reference AS Reference, created_at AS CreatedAt FROM ledger WHERE player_id = @playerId AND account = @account AND reason = @reason ORDER BY id DESC LIMIT 1",
            new { playerId, account, reason }, transaction);

    public sealed record Entry(string Reference, long CreatedAt);

    public static Task<long> CountAsync(DbConnection connection, DbTransaction transaction, string playerId, string account, string reason) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM ledger WHERE player_id = @playerId AND account = @account AND reason = @reason",
            new { playerId, account, reason }, transaction);
}
