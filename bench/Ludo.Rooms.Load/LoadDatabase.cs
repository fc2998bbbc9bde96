/*
 * Creates a uniquely named database and drops it on disposal, both over the admin connection,
 * because PostgreSQL refuses to drop the database a session is connected to.
 */
using Npgsql;

namespace Ludo.Rooms.Load;

/// <summary>A fresh PostgreSQL database for one cluster run, dropped afterwards.</summary>
internal sealed class LoadDatabase(string admin, string name) : IAsyncDisposable
{
    public string ConnectionString { get; } = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;

    public static async Task<LoadDatabase> CreateAsync(string admin)
    {
        var name = $"ludo_load_{Guid.NewGuid():N}";
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await create.ExecuteNonQueryAsync();
        return new LoadDatabase(admin, name);
    }

    public async ValueTask DisposeAsync()
    {
        // Closes this process's idle pooled connections; FORCE then ends sessions still open
        // elsewhere, which would otherwise make the drop fail.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(admin);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
