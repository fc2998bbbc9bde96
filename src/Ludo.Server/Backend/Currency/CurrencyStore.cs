using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Currency;

/// <summary>Virtual currency balances. The only currency is the coin "CN"; a balance stays within 0..int.MaxValue.</summary>
public static class CurrencyStore
{
    public const string COINS = "CN";

    /// <summary>
    /// Adds (positive) or subtracts (negative) <paramref name="change"/> inside the caller's transaction, clamped to the
    /// range; returns the balance before and after. The row is locked until the transaction ends.
    /// </summary>
    public static async Task<(int Before, int After)> ChangeAsync(DbConnection connection, DbTransaction transaction, DatabaseKind kind, string playerId, long change)
    {
        var before = await BalanceAsync(connection, transaction, kind, playerId);
        var after = Math.Clamp(before + change, 0, int.MaxValue);
        await connection.ExecuteAsync(
            """
            INSERT INTO currencies (player_id, code, balance) VALUES (@playerId, @code, @after)
            ON CONFLICT (player_id, code) DO UPDATE SET balance = excluded.balance
            """, new { playerId, code = COINS, after }, transaction);
        return ((int)before, (int)after);
    }

    /// <summary>The coin balance, locking the row on PostgreSQL (SQLite runs one writer at a time).</summary>
    public static async Task<long> BalanceAsync(DbConnection connection, DbTransaction transaction, DatabaseKind kind, string playerId) =>
        await connection.QuerySingleOrDefaultAsync<long?>(
            "SELECT balance FROM currencies WHERE player_id = @playerId AND code = @code" + (kind == DatabaseKind.Postgres ? " FOR UPDATE" : ""),
            new { playerId, code = COINS }, transaction) ?? 0;

    public static async Task<Dictionary<string, int>> BalancesAsync(DbConnection connection, string playerId)
    {
        var rows = await connection.QueryAsync<(string Code, long Balance)>(
            "SELECT code, balance FROM currencies WHERE player_id = @playerId ORDER BY code", new { playerId });
        return rows.ToDictionary(r => r.Code, r => (int)r.Balance);
    }
}
