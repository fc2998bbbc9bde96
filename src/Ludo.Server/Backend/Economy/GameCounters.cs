using System.Data.Common;
using System.Globalization;
using Dapper;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Backend.UserData;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// Experience and the games played / won / lost counters, which the game writes as user data. Each match the
/// server witnessed (a match ticket of the player) justifies <see cref="EconomyOptions.ExperiencePerMatch"/>
/// experience, one game played and one result (won or lost); a match it cannot witness (pass-and-play) is granted
/// when a write needs it, at most one per <see cref="EconomyOptions.UnwitnessedMatchInterval"/>. A written value
/// above what is justified is stored clamped to it, a lower one is not applied (a counter never goes down); both
/// are logged. The values an account had before these checks are its base.
/// </summary>
public sealed class GameCounters(BackendDatabase database, IOptions<BackendOptions> options, ILogger<GameCounters> logger)
{
    public const string EXPERIENCE = "playerXP";
    public const string PLAYED = "gamesPlayed";
    public const string WON = "gamesWon";
    public const string LOST = "gamesLost";

    private static readonly string[] KeyList = [EXPERIENCE, PLAYED, WON, LOST];

    public static IReadOnlyList<string> Keys => KeyList;

    private sealed record Row(long Experience, long Played, long Won, long Lost, long Tickets, long Unwitnessed, long UnwitnessedAt);

    /// <summary>
    /// Within the write's transaction: replaces each counter of <paramref name="data"/> by the value to store, and
    /// records a granted unwitnessed match.
    /// </summary>
    public async Task CheckAsync(DbConnection connection, DbTransaction transaction, string playerId, Dictionary<string, string> data, long now)
    {
        var written = Keys.Where(data.ContainsKey).ToList();
        if (written.Count == 0) return;
        var economy = options.Value.Economy;
        // Two devices of one player writing at once would both see a grant still due.
        if (database.Kind == DatabaseKind.Postgres)
            await connection.ExecuteAsync("SELECT id FROM players WHERE id = @playerId FOR UPDATE", new { playerId }, transaction);
        var row = await connection.QuerySingleOrDefaultAsync<Row>(
            """
            SELECT base_experience AS Experience, base_played AS Played, base_won AS Won, base_lost AS Lost, base_tickets AS Tickets,
                   unwitnessed AS Unwitnessed, unwitnessed_at AS UnwitnessedAt
            FROM game_counters WHERE player_id = @playerId
            """, new { playerId }, transaction) ?? new Row(0, 0, 0, 0, 0, 0, 0);
        var witnessed = await MatchTickets.PlayedAsync(connection, transaction, playerId) - row.Tickets;
        var stored = await UserDataStore.GetAsync(connection, playerId, KeyList, includePrivate: true);

        long Stored(string key) => stored.TryGetValue(key, out var r) && long.TryParse(r.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;
        long Sent(string key) => long.Parse(data[key], NumberStyles.None, CultureInfo.InvariantCulture);
        long Bound(string key, long matches) => key switch
        {
            EXPERIENCE => row.Experience + economy.ExperiencePerMatch * matches,
            PLAYED => row.Played + matches,
            // One result, won or lost, per match: the game counts it before the server learns whether the ticket won.
            WON => row.Won + matches - Math.Max(0, Stored(LOST) - row.Lost),
            _ => row.Lost + matches - Math.Max(0, Stored(WON) - row.Won),
        };

        var matches = witnessed + row.Unwitnessed;
        var intervalMs = (long)economy.UnwitnessedMatchInterval.TotalMilliseconds;
        if (written.Any(key => Sent(key) > Math.Max(Stored(key), Bound(key, matches)))
            && (row.Unwitnessed == 0 || now - row.UnwitnessedAt >= intervalMs))
        {
            matches++;
            await connection.ExecuteAsync(
                """
                INSERT INTO game_counters (player_id, base_experience, base_played, base_won, base_lost, base_tickets, unwitnessed, unwitnessed_at)
                VALUES (@playerId, 0, 0, 0, 0, 0, 1, @now)
                ON CONFLICT (player_id) DO UPDATE SET unwitnessed = game_counters.unwitnessed + 1, unwitnessed_at = excluded.unwitnessed_at
                """, new { playerId, now }, transaction);
        }

        foreach (var key in written)
        {
            var sent = Sent(key);
            var value = Math.Max(Stored(key), Math.Min(sent, Bound(key, matches)));
            if (value == sent) continue;
            logger.LogWarning("Stored {Key} {Value} for player {PlayerId} in place of {Sent} (a counter rises only by the matches the server can justify and never falls)",
                key, value, playerId, sent);
            data[key] = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
