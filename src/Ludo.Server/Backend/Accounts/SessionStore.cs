using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Accounts;

/// <summary>
/// Issues and checks session tickets. A ticket is 32 random bytes; only its SHA-256 hash is stored, so the
/// database alone never yields a usable ticket.
/// </summary>
public sealed class SessionStore(BackendDatabase database, IOptions<BackendOptions> options, TimeProvider time)
{
    private const int MAX_TICKET_LENGTH = 128;

    /// <summary>Creates a ticket for the player, removing the player's expired ones; returns the ticket and its expiry.</summary>
    public async Task<(string Ticket, DateTimeOffset Expires)> IssueAsync(string playerId, CancellationToken cancellationToken)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        var expires = now + options.Value.SessionLifetime;
        await database.WriteAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync("DELETE FROM sessions WHERE player_id = @playerId AND expires_at <= @now",
                new { playerId, now = now.ToUnixTimeMilliseconds() }, transaction);
            await connection.ExecuteAsync(
                "INSERT INTO sessions (ticket_hash, player_id, created_at, expires_at) VALUES (@hash, @playerId, @created, @expires)",
                new { hash = Hash(ticket), playerId, created = now.ToUnixTimeMilliseconds(), expires = expires.ToUnixTimeMilliseconds() },
                transaction);
        }, cancellationToken);
        return (ticket, expires);
    }

    /// <summary>The player a ticket belongs to, or null when it is unknown, malformed or expired.</summary>
    public async Task<string?> FindPlayerAsync(string ticket, CancellationToken cancellationToken)
    {
        if (ticket.Length is 0 or > MAX_TICKET_LENGTH)
            return null;
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<string>(
            "SELECT player_id FROM sessions WHERE ticket_hash = @hash AND expires_at > @now",
            new { hash = Hash(ticket), now = time.GetUtcNow().ToUnixTimeMilliseconds() });
    }

    private static string Hash(string ticket) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(ticket)));
}
