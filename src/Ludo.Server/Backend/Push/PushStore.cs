using System.Buffers.Text;
using System.Security.Cryptography;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Push;

/// <summary>A notification waiting for (or on its way to) a device, stamped with the player who sent it.</summary>
[GenerateSerializer, Immutable]
public sealed record PendingNotification([property: Id(0)] long Id, [property: Id(1)] string Contents, [property: Id(2)] string Data,
    [property: Id(3)] DateTimeOffset SentAt, [property: Id(4)] PushSender Sender);

/// <summary>The authenticated sender of a notification as the server knows them: account, push id and display name (null when unset).</summary>
[GenerateSerializer, Immutable]
public sealed record PushSender([property: Id(0)] string PlayFabId, [property: Id(1)] string? PushId, [property: Id(2)] string? DisplayName);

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

    /// <summary>Stores one notification for each known push id; returns the sender's stamp and (push id, notification id) of those stored.</summary>
    public Task<(PushSender Sender, List<(string PushId, long Id)> Stored)> StoreAsync(IReadOnlyCollection<string> pushIds, string senderId, string contents, string data, TimeSpan retention, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var (senderPushId, senderName) = await connection.QuerySingleAsync<(string?, string?)>(
                "SELECT i.push_id, p.display_name FROM players p LEFT JOIN push_ids i ON i.player_id = p.id WHERE p.id = @senderId",
                new { senderId }, transaction);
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
            return (new PushSender(senderId, senderPushId, senderName), stored);
        }, cancellationToken);

    /// <summary>The device's unexpired, unacknowledged notifications, oldest first.</summary>
    public async Task<List<PendingNotification>> PendingAsync(string pushId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<(long Id, string Message, string Data, long CreatedAt, string SenderId, string? SenderPushId, string? SenderName)>(
            """
            SELECT n.id, n.message, n.data, n.created_at, n.sender_id, i.push_id, p.display_name
            FROM push_notifications n
            JOIN players p ON p.id = n.sender_id
            LEFT JOIN push_ids i ON i.player_id = n.sender_id
            WHERE n.push_id = @pushId AND n.expires_at > @now ORDER BY n.id
            """,
            new { pushId, now = time.GetUtcNow().ToUnixTimeMilliseconds() });
        return rows.Select(r => new PendingNotification(r.Id, r.Message, r.Data, DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt),
            new PushSender(r.SenderId, r.SenderPushId, r.SenderName))).ToList();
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
