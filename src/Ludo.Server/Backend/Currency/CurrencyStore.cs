using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Currency;

/// <summary>Virtual currency balances. The only currency is the coin "CN"; a balance stays within 0..int.MaxValue.</summary>
public sealed class CurrencyStore(BackendDatabase database)
{
    public const string COINS = "CN";

    /// <summary>Adds (positive) or subtracts (negative) <paramref name="change"/>, clamped to the range; returns the new balance.</summary>
    public Task<int> ChangeAsync(string playerId, string code, long change, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var balance = await connection.QuerySingleAsync<long>(
                """
                INSERT INTO currencies (player_id, code, balance)
                VALUES (@playerId, @code, CASE WHEN @change < 0 THEN 0 WHEN @change > @max THEN @max ELSE @change END)
                ON CONFLICT (player_id, code) DO UPDATE SET balance =
                    CASE WHEN currencies.balance + @change < 0 THEN 0
                         WHEN currencies.balance + @change > @max THEN @max
                         ELSE currencies.balance + @change END
                RETURNING balance
                """, new { playerId, code, change, max = (long)int.MaxValue }, transaction);
            return (int)balance;
        }, cancellationToken);

    public static async Task<Dictionary<string, int>> BalancesAsync(DbConnection connection, string playerId)
    {
        var rows = await connection.QueryAsync<(string Code, long Balance)>(
            "SELECT code, balance FROM currencies WHERE player_id = @playerId ORDER BY code", new { playerId });
        return rows.ToDictionary(r => r.Code, r => (int)r.Balance);
    }
}
