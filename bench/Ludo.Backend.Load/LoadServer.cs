/*
 * Starts a server inside the load tool's process, over storage made for this run alone, and
 * removes that storage afterwards. StartAsync prepares the database and a matching clean-up
 * delegate, then starts the host with settings pointing at it. DisposeAsync stops the host before
 * running the delegate, so the caller must dispose the instance for the database to go away.
 */
using System.Security.Cryptography;
using Ludo.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace Ludo.Backend.Load;

/// <summary>The server under load when none is given: in this process, on loopback, over a fresh database.</summary>
internal sealed class LoadServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Func<Task> _dropDatabase;

    private LoadServer(WebApplication app, Uri address, Func<Task> dropDatabase)
    {
        _app = app;
        Address = address;
        _dropDatabase = dropDatabase;
    }

    public Uri Address { get; }

    public static async Task<LoadServer> StartAsync(LoadOptions options)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            // The load comes from a few guests on one address, far above a real player's rate.
            ["Backend:Limits:PlayerRequestsPerSecond"] = "1000000",
            ["Backend:Limits:PlayerBurst"] = "1000000",
            ["Backend:Limits:AnonymousRequestsPerMinute"] = "1000000",
        };
        // Each branch sets its own clean-up, which keeps the folder or database name captured
        // until disposal.
        Func<Task> drop;
        if (options.Database == "sqlite")
        {
            var folder = Directory.CreateTempSubdirectory("ludo-load-").FullName;
            settings["Backend:DataFolder"] = folder;
            drop = () =>
            {
                Directory.Delete(folder, recursive: true);
                return Task.CompletedTask;
            };
        }
        else
        {
            var admin = options.Postgres ?? throw new InvalidOperationException("PostgreSQL needs --postgres or LUDO_TEST_POSTGRES.");
            // The name has only lower-case letters, digits and underscores, so it can stand
            // unquoted in the SQL below.
            var name = "ludo_load_" + Guid.NewGuid().ToString("N");
            await ExecuteAsync(admin, $"CREATE DATABASE {name}");
            // Keeps the administrator's host and login but points the server at the new database.
            settings["ConnectionStrings:Backend"] = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 200 }.ToString();
            settings["Backend:CustomIdKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            // FORCE ends sessions still connected to the database, such as pooled ones, which
            // would otherwise make the drop fail.
            drop = () => ExecuteAsync(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }

        // Port 0 lets the system pick a free port, so clients must use the returned address.
        var (app, address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder => builder.Configuration.AddInMemoryCollection(settings));
        return new LoadServer(app, address, drop);
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _dropDatabase();
    }
}
