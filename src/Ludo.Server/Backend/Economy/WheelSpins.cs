/*
 * Draws fortune wheel sectors by weight and keeps each spin as a row in wheel_spins. A caller
 * draws a sector first and then records it with its prize, inside its own transaction. The stored
 * rows later serve to look up a player's spin by id and to time the next free one.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;

namespace Ludo.Server.Backend.Economy;

/// <summary>Fortune wheel spins the server drew: which sector each stopped on and what it pays.</summary>
internal static class WheelSpins
{
    /// <summary>
    /// These values are stored in the kind column, and LastFreeAsync looks for "free", so renaming
    /// it would hide earlier free spins and make the next one due at once.
    /// </summary>
    public const string FREE = "free";
    public const string PAID = "paid";
    public const string VIDEO = "video";

    public static readonly string[] Kinds = [FREE, PAID, VIDEO];

    /// <summary>
    /// Dapper fills this constructor from the column aliases in FindAsync, so the two must change
    /// together.
    /// </summary>
    public sealed record Spin(string Id, string Kind, long Sector, long Coins, long CreatedAt);

    /// <summary>A sector drawn in proportion to the weights (the first one when no weight is positive).</summary>
    public static int Draw(IReadOnlyList<WheelSector> sectors)
    {
        var total = sectors.Sum(s => (long)Math.Max(0, s.Weight));
        if (total <= 0) return 0;
        // The upper bound is exclusive: weights 2, 0, 3 give a pick from 0 to 4.
        var pick = RandomNumberGenerator.GetInt32((int)Math.Min(total, int.MaxValue));
        for (var i = 0; i < sectors.Count; i++)
        {
            // Each weight takes its share off the pick, and the sector that brings it below zero
            // wins. With weights 2, 0, 3, picks 0 and 1 stop at sector 0; pick 2 goes to 0, stays
            // 0 at sector 1 and falls to -3 at sector 2. A negative weight counts as 0, so such a
            // sector cannot win.
            pick -= Math.Max(0, sectors[i].Weight);
            if (pick < 0) return i;
        }
        return sectors.Count - 1;
    }

    public static async Task<Spin> RecordAsync(DbConnection connection, DbTransaction transaction, string playerId, string kind, int sector, int coins, long now)
    {
        // 16 random bytes become 32 lowercase hex characters.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await connection.ExecuteAsync(
            "INSERT INTO wheel_spins (id, player_id, kind, sector, coins, created_at) VALUES (@id, @playerId, @kind, @sector, @coins, @now)",
            new { id, playerId, kind, sector, coins, now }, transaction);
        return new Spin(id, kind, sector, coins, now);
    }

    /// <summary>
    /// Matching on the player as well means that another player's spin id gives null, just like an
    /// unknown one.
    /// </summary>
    public static Task<Spin?> FindAsync(DbConnection connection, DbTransaction transaction, string playerId, string? id) =>
        connection.QuerySingleOrDefaultAsync<Spin>(
            "SELECT id AS Id, kind AS Kind, sector AS Sector, coins AS Coins, created_at AS CreatedAt FROM wheel_spins WHERE id = @id AND player_id = @playerId",
            new { id = id ?? "", playerId }, transaction);

    /// <summary>
    /// MAX over no rows is NULL, so a player without a free spin gets null rather than 0.
    /// </summary>
    public static Task<long?> LastFreeAsync(DbConnection connection, DbTransaction transaction, string playerId) =>
        connection.ExecuteScalarAsync<long?>(
            "SELECT MAX(created_at) FROM wheel_spins WHERE player_id = @playerId AND kind = @kind", new { playerId, kind = FREE }, transaction);
}
