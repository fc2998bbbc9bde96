using Dapper;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Console;

/// <summary>A player as the console lists them.</summary>
public sealed record PlayerSummary(string Id, string? DisplayName, DateTimeOffset CreatedAt, DateTimeOffset LastLoginAt);

/// <summary>A player's account as the console shows it: profile, balances and current statistics.</summary>
public sealed record PlayerDetails(PlayerSummary Player, string? AvatarUrl, Dictionary<string, int> Balances, List<PlayerStatistic> Statistics);

/// <summary>Finds players for the operators by id or by name.</summary>
public sealed class PlayerLookup(BackendDatabase database, StatisticsStore statistics)
{
    public const int MAX_RESULTS = 25;

    private const string COLUMNS = "id AS Id, display_name AS DisplayName, avatar_url AS AvatarUrl, created_at AS CreatedAt, last_login_at AS LastLoginAt";

    /// <summary>The player with this id, and players whose name is or starts with the text (any letter case), most recent login first.</summary>
    public async Task<List<PlayerSummary>> SearchAsync(string text, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var prefix = text.Replace(@"\", @"\\").Replace("%", @"\%").Replace("_", @"\_") + "%";
        var rows = await connection.QueryAsync<Row>(
            $"""
            SELECT {COLUMNS} FROM players
            WHERE id = @text OR LOWER(display_name) LIKE LOWER(@prefix) ESCAPE '\'
            ORDER BY CASE WHEN id = @text THEN 0 ELSE 1 END, last_login_at DESC LIMIT @limit
            """, new { text, prefix, limit = MAX_RESULTS });
        return rows.Select(r => r.Summary).ToList();
    }

    public async Task<PlayerDetails?> FindAsync(string playerId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var row = (await connection.QueryAsync<Row>($"SELECT {COLUMNS} FROM players WHERE id = @playerId", new { playerId })).FirstOrDefault();
        if (row is null)
            return null;
        return new PlayerDetails(row.Summary, row.AvatarUrl, await CurrencyStore.BalancesAsync(connection, playerId),
            await statistics.ForPlayerAsync(connection, playerId));
    }

    private sealed record Row(string Id, string? DisplayName, string? AvatarUrl, long CreatedAt, long LastLoginAt)
    {
        public PlayerSummary Summary => new(Id, DisplayName, DateTimeOffset.FromUnixTimeMilliseconds(CreatedAt), DateTimeOffset.FromUnixTimeMilliseconds(LastLoginAt));
    }
}
