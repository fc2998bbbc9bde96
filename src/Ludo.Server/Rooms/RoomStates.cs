/*
 * Stores each room's state as one JSON text under the room's name, so that another node can load
 * it and carry on. SavedRoom with its nested records is the stored form, and IRoomStates has two
 * implementations: one keeps nothing, the other uses the room_states table. A save replaces the
 * whole row, so the SavedRoom passed in must be complete, not just the part that changed.
 */
using System.Text.Json;
using Dapper;
using Ludo.Rooms.Protocol;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Rooms;

/// <summary>What a room keeps of itself so another node can take it over: saved on every change of members, properties, master, room or dice.</summary>
internal sealed record SavedRoom(
    RoomCreation Creation, string AppVersion, long Order, bool Visible, bool Open, int NextNumber, int Master,
    int DiceMatches, List<SavedMember> Members, SavedDice? Dice);

/// <summary>
/// Carries no link, sent count or expiry timer: those belong to a live connection or a running node
/// and cannot be restored from here.
/// </summary>
internal sealed record SavedMember(int Number, string UserId, Dictionary<string, byte[]> Props);

internal sealed record SavedDice(string Match, string Seed, List<DiceNonce> Nonces, bool Fixed, List<int> Rolls, bool Revealed);

/// <summary>Where rooms save themselves: nowhere on a node alone (no other node could take over), the shared database in a cluster.</summary>
internal interface IRoomStates
{
    bool Saves { get; }

    Task SaveAsync(string name, SavedRoom room);

    Task<SavedRoom?> LoadAsync(string name);

    Task DeleteAsync(string name);
}

internal sealed class UnsavedRooms : IRoomStates
{
    public bool Saves => false;

    public Task SaveAsync(string name, SavedRoom room) => Task.CompletedTask;

    /// <summary>
    /// Null is also what the database version returns for an unknown name, so a caller handles both
    /// alike.
    /// </summary>
    public Task<SavedRoom?> LoadAsync(string name) => Task.FromResult<SavedRoom?>(null);

    public Task DeleteAsync(string name) => Task.CompletedTask;
}

internal sealed class DatabaseRoomStates(BackendDatabase database, TimeProvider time) : IRoomStates
{
    public bool Saves => true;

    /// <summary>
    /// The first save of a name inserts a row and later ones overwrite it, which relies on name
    /// being unique in the table. The time is stored as Unix milliseconds.
    /// </summary>
    public Task SaveAsync(string name, SavedRoom room) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            """
            INSERT INTO room_states (name, state, saved_at) VALUES (@name, @state, @now)
            ON CONFLICT (name) DO UPDATE SET state = excluded.state, saved_at = excluded.saved_at
            """,
            new { name, state = JsonSerializer.Serialize(room), now = time.GetUtcNow().ToUnixTimeMilliseconds() }, transaction));

    public async Task<SavedRoom?> LoadAsync(string name)
    {
        await using var connection = await database.OpenAsync();
        var state = await connection.QuerySingleOrDefaultAsync<string>("SELECT state FROM room_states WHERE name = @name", new { name });
        // Values are matched by property name, so renaming a record's property makes rows saved
        // earlier load without that value.
        return state is null ? null : JsonSerializer.Deserialize<SavedRoom>(state);
    }

    public Task DeleteAsync(string name) =>
        database.WriteAsync((connection, transaction) => connection.ExecuteAsync("DELETE FROM room_states WHERE name = @name", new { name }, transaction));
}
