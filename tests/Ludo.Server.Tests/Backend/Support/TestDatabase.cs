using System.Security.Cryptography;
using Ludo.Server.Backend;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Ludo.Server.Tests.Backend.Support;

/// <summary>A database of its own for one test: a SQLite file in a fresh folder, or a fresh PostgreSQL database.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string POSTGRES_VARIABLE = "LUDO_TEST_POSTGRES";

    private readonly string? _folder;
    private readonly string? _postgresAdmin;
    private readonly string? _postgresName;
    private readonly string _postgresKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(CustomIdHasher.MIN_KEY_BYTES));

    private TestDatabase(DatabaseKind kind, string? folder, string? postgresAdmin, string? postgresName, string? connectionString)
    {
        Kind = kind;
        _folder = folder;
        _postgresAdmin = postgresAdmin;
        _postgresName = postgresName;
        ConnectionString = connectionString;
    }

    public DatabaseKind Kind { get; }

    /// <summary>The PostgreSQL connection string; null for SQLite.</summary>
    public string? ConnectionString { get; }

    /// <summary>
    /// Configuration entries that point the server at this database. A SQLite server keeps its custom id key beside
    /// the file; a PostgreSQL one is given a key of its own.
    /// </summary>
    public IEnumerable<KeyValuePair<string, string?>> Settings => Kind == DatabaseKind.Sqlite
        ? [new("Backend:DataFolder", _folder)]
        : [new("ConnectionStrings:Backend", ConnectionString), new(CustomIdHasher.SETTING, _postgresKey)];

    /// <summary>The server's configuration and backend settings for this database.</summary>
    public IConfiguration Configuration => new ConfigurationBuilder().AddInMemoryCollection(Settings).Build();

    public BackendOptions Options => new() { DataFolder = _folder };

    /// <summary>The database as the server opens it, for a test that reads or prepares it directly.</summary>
    public BackendDatabase Open() => BackendDatabase.FromConfiguration(Configuration, Options);

    /// <summary>Creates the database; skips the test when PostgreSQL is asked for and not available.</summary>
    public static async Task<TestDatabase> CreateAsync(DatabaseKind kind)
    {
        if (kind == DatabaseKind.Sqlite)
        {
            var folder = Path.Combine(Path.GetTempPath(), "ludo-backend-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            return new TestDatabase(kind, folder, null, null, null);
        }

        var admin = Environment.GetEnvironmentVariable(POSTGRES_VARIABLE);
        Skip.If(string.IsNullOrWhiteSpace(admin),
            $"PostgreSQL tests need {POSTGRES_VARIABLE} (a connection string to a server where databases may be created); .ci/run sets it.");
        var name = "ludo_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
        return new TestDatabase(kind, null, admin, name, connectionString);
    }

    public async ValueTask DisposeAsync()
    {
        if (_folder is not null)
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
            return;
        }
        await using var connection = new NpgsqlConnection(_postgresAdmin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresName} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}

/// <summary>The database engines every storage-touching test runs against.</summary>
public static class Databases
{
    public static TheoryData<DatabaseKind> Both => new() { DatabaseKind.Sqlite, DatabaseKind.Postgres };
}
