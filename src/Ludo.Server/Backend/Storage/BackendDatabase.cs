using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Ludo.Server.Metrics;

namespace Ludo.Server.Backend.Storage;

/// <summary>
/// Opens connections to the backend's database: a SQLite file by default, PostgreSQL when a connection
/// string is configured. All SQL is written once for both engines; writes go through <see cref="WriteAsync{T}"/>.
/// </summary>
public sealed class BackendDatabase : IAsyncDisposable
{
    private readonly string _connectionString;
    private readonly NpgsqlDataSource? _postgres;

    // SQLite allows one writer at a time; queueing writers here avoids its sleep-and-retry busy handling.
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    public BackendDatabase(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        _connectionString = connectionString;
        if (kind == DatabaseKind.Postgres)
            _postgres = NpgsqlDataSource.Create(connectionString);
    }

    public DatabaseKind Kind { get; }

    /// <summary>Chooses the database from configuration: PostgreSQL when "ConnectionStrings:Backend" is set, else the SQLite file.</summary>
    public static BackendDatabase FromConfiguration(IConfiguration configuration, BackendOptions options)
    {
        var postgres = configuration.GetConnectionString(BackendOptions.POSTGRES_CONNECTION_NAME);
        if (!string.IsNullOrWhiteSpace(postgres))
            return new BackendDatabase(DatabaseKind.Postgres, postgres);

        var folder = options.ResolveDataFolder();
        Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, options.DatabaseFile),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new BackendDatabase(DatabaseKind.Sqlite, builder.ToString());
    }

    /// <summary>A short description for logs, without credentials.</summary>
    public string Describe()
    {
        if (Kind == DatabaseKind.Sqlite)
            return $"SQLite file {new SqliteConnectionStringBuilder(_connectionString).DataSource}";
        var postgres = new NpgsqlConnectionStringBuilder(_connectionString);
        return $"PostgreSQL database {postgres.Database} on {postgres.Host}";
    }

    /// <summary>Opens a connection for reading.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var connection = await OpenUntimedAsync(cancellationToken);
        ServerMetrics.Database("open", started);
        return connection;
    }

    private async Task<DbConnection> OpenUntimedAsync(CancellationToken cancellationToken)
    {
        if (_postgres is not null)
            return await _postgres.OpenConnectionAsync(cancellationToken);

        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken);
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL;";
        await pragma.ExecuteNonQueryAsync(cancellationToken);
        return connection;
    }

    /// <summary>Runs <paramref name="work"/> in a transaction and commits it; SQLite writers run one at a time.</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancellationToken = default)
    {
        var serialize = Kind == DatabaseKind.Sqlite;
        if (serialize)
            await _sqliteWriter.WaitAsync(cancellationToken);
        try
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            await using var connection = await OpenUntimedAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            var result = await work(connection, transaction);
            await transaction.CommitAsync(cancellationToken);
            ServerMetrics.Database("write", started);
            return result;
        }
        finally
        {
            if (serialize)
                _sqliteWriter.Release();
        }
    }

    /// <summary>Runs a write that returns nothing.</summary>
    public Task WriteAsync(Func<DbConnection, DbTransaction, Task> work, CancellationToken cancellationToken = default) =>
        WriteAsync(async (connection, transaction) =>
        {
            await work(connection, transaction);
            return true;
        }, cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (_postgres is not null)
            await _postgres.DisposeAsync();
        else
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        _sqliteWriter.Dispose();
    }
}
