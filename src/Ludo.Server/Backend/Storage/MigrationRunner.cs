using Dapper;
using Ludo.Server.Backend.Accounts;

namespace Ludo.Server.Backend.Storage;

/// <summary>Brings the database schema up to the newest migration; each step runs in its own transaction.</summary>
internal sealed class MigrationRunner(BackendDatabase database, CustomIdHasher customIds, ILogger<MigrationRunner> logger)
{
    /// <summary>Applies every migration not yet applied, up to <paramref name="upToVersion"/> when given.</summary>
    public async Task ApplyAsync(int? upToVersion = null, CancellationToken cancellationToken = default)
    {
        if (database.Kind == DatabaseKind.Sqlite)
        {
            // WAL lets readers run while one writer commits; the mode is stored in the file.
            await using var connection = await database.OpenAsync(cancellationToken);
            await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
        }

        await database.WriteAsync(async (connection, transaction) =>
        {
            // PostgreSQL's CREATE TABLE IF NOT EXISTS is not safe against itself: of two run at once, one can fail.
            await LockAsync(connection, transaction);
            await connection.ExecuteAsync(
                "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)",
                transaction: transaction);
        }, cancellationToken);

        foreach (var step in Migrations.All.Where(s => s.Version <= (upToVersion ?? int.MaxValue)))
        {
            var applied = await database.WriteAsync(async (connection, transaction) =>
            {
                await LockAsync(connection, transaction);
                var done = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM schema_migrations WHERE version = @Version", new { step.Version }, transaction);
                if (done > 0)
                    return false;
                await connection.ExecuteAsync(ForEngine(step.Sql), transaction: transaction);
                if (step.Rewrite is not null)
                    await step.Rewrite(connection, transaction, new Migrations.MigrationServices(customIds));
                await connection.ExecuteAsync(
                    "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@Version, @Name, @At)",
                    new { step.Version, step.Name, At = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction);
                return true;
            }, cancellationToken);
            if (applied)
                logger.LogInformation("Applied database migration {Version}: {Name}", step.Version, step.Name);
        }
    }

    // Servers starting together against one PostgreSQL database migrate it one after another.
    private async Task LockAsync(System.Data.Common.DbConnection connection, System.Data.Common.DbTransaction transaction)
    {
        if (database.Kind == DatabaseKind.Postgres)
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7410001)", transaction: transaction);
    }

    private string ForEngine(string sql) => sql.Replace("{{identity}}", database.Kind == DatabaseKind.Sqlite
        ? "INTEGER PRIMARY KEY AUTOINCREMENT"
        : "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY");
}
