using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Statistics;

/// <summary>One row of a leaderboard, position counted from 0.</summary>
public sealed record LeaderboardEntry(string PlayFabId, string? DisplayName, int Position, int StatValue, string? AvatarUrl);

/// <summary>One statistic of a player in its current period.</summary>
public sealed record PlayerStatistic(string StatisticName, int Value);

/// <summary>
/// Player statistics, aggregated by sum: every update adds its value to the current period's total (clamped to
/// the 32-bit range). Leaderboards rank by value, earlier arrival first on ties.
/// </summary>
public sealed class StatisticsStore(BackendDatabase database, StatisticPeriods periods, TimeProvider time)
{
    /// <summary>Adds each value to the player's total of its statistic's current period, inside the caller's transaction.</summary>
    public Task AddAsync(DbConnection connection, DbTransaction transaction, string playerId, IReadOnlyList<(string Name, int Value)> updates)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return connection.ExecuteAsync(
            """
            INSERT INTO player_statistics (player_id, name, period, value, updated_at) VALUES (@playerId, @name, @period, @value, @now)
            ON CONFLICT (player_id, name, period) DO UPDATE SET updated_at = excluded.updated_at, value =
                CASE WHEN player_statistics.value + excluded.value > @max THEN @max
                     WHEN player_statistics.value + excluded.value < @min THEN @min
                     ELSE player_statistics.value + excluded.value END
            """,
            updates.Select(u => new { playerId, name = u.Name, period = periods.Current(u.Name), value = (long)u.Value, now, max = (long)int.MaxValue, min = (long)int.MinValue }),
            transaction);
    }

    /// <summary>The board of one period of the statistic (see <see cref="StatisticPeriods"/>), from <paramref name="startPosition"/>.</summary>
    public async Task<List<LeaderboardEntry>> TopAsync(string statisticName, long period, int startPosition, int maxResults, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<(string Id, string? DisplayName, string? AvatarUrl, long Value)>(
            """
            SELECT s.player_id, p.display_name, p.avatar_url, s.value
            FROM player_statistics s JOIN players p ON p.id = s.player_id
            WHERE s.name = @statisticName AND s.period = @period
            ORDER BY s.value DESC, s.updated_at, s.player_id
            LIMIT @maxResults OFFSET @startPosition
            """, new { statisticName, period, maxResults, startPosition });
        return rows.Select((r, i) => new LeaderboardEntry(r.Id, r.DisplayName, startPosition + i, (int)r.Value, r.AvatarUrl)).ToList();
    }

    /// <summary>The player's statistics that have a value in their current period.</summary>
    public async Task<List<PlayerStatistic>> ForPlayerAsync(DbConnection connection, string playerId)
    {
        var rows = await connection.QueryAsync<(string Name, long Period, long Value)>(
            "SELECT name, period, value FROM player_statistics WHERE player_id = @playerId ORDER BY name", new { playerId });
        return rows.Where(r => r.Period == periods.Current(r.Name)).Select(r => new PlayerStatistic(r.Name, (int)r.Value)).ToList();
    }
}
