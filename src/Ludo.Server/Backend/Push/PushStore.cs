using System.Buffers.Text;
using System.Security.Cryptography;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Push;

/// <summary>A notification waiting for (or on its way to) a device.</summary>
public sealed record PendingNotification(long Id, string Contents, string Data, DateTimeOffset SentAt);

/// <summary>
/// Push ids (one per player, the address friends send to) and the notifications kept for them until the
/// device acknowledges them or they expire.
/// </summary>
public sealed class PushStore(BackendDatabase database, TimeProvider time)
{
    /// <summary>The player's push id, created on first registration; concurrent first registrations agree on one.</summary>
    public Task<string> RegisterAsync(string playerId, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // A concurrent insert for the same player makes this one do nothing; the read then sees the winner's id.
            await connection.ExecuteAsync(
                "INSERT INTO push_ids (push_id, player_id) VALUES (@pushId, @playerId) ON CONFLICT (player_id) DO NOTHING",
                new { pushId = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(16)), playerId }, transaction);
            return await connection.QuerySingleAsync<string>("SELECT push_id FROM push_ids WHERE player_id = @playerId", new { playerId }, transaction);
        }, cancellationToken);

    /// <summary>The push id of the player, or null before the player registered.</summary>
    public async Task<string?> FindForPlayerAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await connection.QuerySingleOrDefaultAsync<string>("SELECT push_id FROM push_ids WHERE player_id = @playerId", new { playerId });
    }

    /// <summary>Stores one notification for each known push id; returns (push id, notification id) of those stored.</summary>
    public Task<List<(string PushId, long Id)>> StoreAsync(IReadOnlyCollection<string> pushIds, string senderId, string contents, string data, TimeSpan retention, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var parameters = new DynamicParameters();
            var known = (await connection.QueryAsync<string>(
                "SELECT push_id FROM push_ids WHERE " + SqlList.In("push_id", pushIds, parameters, "id"), parameters, transaction)).ToHashSet();
            var now = time.GetUtcNow();
            var stored = new List<(string, long)>();
            foreach (var pushId in pushIds.Where(known.Contains))
            {
                var id = await connection.QuerySingleAsync<long>(
                    """
                    INSERT INTO push_notifications (push_id, sender_id, message, data, created_at, expires_at)
                    VALUES (@pushId, @senderId, @contents, @data, @now, @expires) RETURNING id
                    """,
                    new { pushId, senderId, contents, data, now = now.ToUnixTimeMilliseconds(), expires = (now + retention).ToUnixTimeMilliseconds() },
                    transaction);
                stored.Add((pushId, id));
            }
            return stored;
        }, cancellationToken);

    /// <summary>The device's unexpired, unacknowledged notifications, oldest first.</summary>
    public async Task<List<PendingNotification>> PendingAsync(string pushId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<(long Id, string Message, string Data, long CreatedAt)>(
            "SELECT id, message, data, created_at FROM push_notifications WHERE push_id = @pushId AND expires_at > @now ORDER BY id",
            new { pushId, now = time.GetUtcNow().ToUnixTimeMilliseconds() });
        return rows.Select(r => new PendingNotification(r.Id, r.Message, r.Data, DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt))).ToList();
    }

    /// <summary>Removes a notification the device confirmed; only the addressed device can remove it.</summary>
    public Task AcknowledgeAsync(string pushId, long id, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "DELETE FROM push_notifications WHERE id = @id AND push_id = @pushId", new { id, pushId }, transaction), cancellationToken);

    /// <summary>Deletes notifications whose keeping time has passed; returns how many.</summary>
    public Task<int> PurgeExpiredAsync(CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "DELETE FROM push_notifications WHERE expires_at <= @now", new { now = time.GetUtcNow().ToUnixTimeMilliseconds() }, transaction), cancellationToken);
}
