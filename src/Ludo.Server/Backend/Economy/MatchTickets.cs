using System.Data.Common;
using System.Security.Cryptography;
using Dapper;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// A match's ticket: issued when its stake is taken, it names the stake actually taken and the number of seats, and
/// the payout and win statistics of the match refer to it.
/// </summary>
internal static class MatchTickets
{
    public sealed record Ticket(string Id, string PlayerId, long Stake, long Players, long Won);

    public static async Task<string> IssueAsync(DbConnection connection, DbTransaction transaction, string playerId, long stake, int players, long now)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await connection.ExecuteAsync(
            "INSERT INTO match_tickets (id, player_id, stake, players, won, created_at) VALUES (@id, @playerId, @stake, @players, 0, @now)",
            new { id, playerId, stake, players, now }, transaction);
        return id;
    }

    /// <summary>The player's ticket with this id, or null (another player's tickets are not theirs to claim).</summary>
    public static Task<Ticket?> FindAsync(DbConnection connection, DbTransaction transaction, string playerId, string? id) =>
        connection.QuerySingleOrDefaultAsync<Ticket>(
            "SELECT id AS Id, player_id AS PlayerId, stake AS Stake, players AS Players, won AS Won FROM match_tickets WHERE id = @id AND player_id = @playerId",
            new { id = id ?? "", playerId }, transaction);

    public static Task MarkWonAsync(DbConnection connection, DbTransaction transaction, string id) =>
        connection.ExecuteAsync("UPDATE match_tickets SET won = 1 WHERE id = @id", new { id }, transaction);

    public static Task<long> PlayedAsync(DbConnection connection, DbTransaction transaction, string playerId) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM match_tickets WHERE player_id = @playerId", new { playerId }, transaction);

    public static Task<long> WonAsync(DbConnection connection, DbTransaction transaction, string playerId) =>
        connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM match_tickets WHERE player_id = @playerId AND won = 1", new { playerId }, transaction);
}
