using Npgsql;

namespace Ludo.Server.Cluster;

/// <summary>
/// The PostgreSQL tables, functions and stored queries the Orleans ADO.NET clustering provider expects; the package
/// ships none of them, so every node makes sure they exist before its silo starts.
/// </summary>
internal static class ClusterSchema
{
    private const string RESOURCE = "Ludo.Server.Cluster.ClusterSchema.sql";
    private const long LOCK_KEY = 7410002; // the backend migrations hold 7410001

    private static readonly Lazy<string> Script = new(() =>
    {
        using var stream = typeof(ClusterSchema).Assembly.GetManifestResourceStream(RESOURCE)
            ?? throw new InvalidOperationException($"Missing embedded resource {RESOURCE}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    });

    /// <summary>Creates whatever is missing; several nodes may run this at once, one after another under a lock.</summary>
    public static async Task EnsureAsync(string connectionString, CancellationToken cancellationToken)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({LOCK_KEY})", connection, transaction))
            await lockCommand.ExecuteNonQueryAsync(cancellationToken);
        await using (var schemaCommand = new NpgsqlCommand(Script.Value, connection, transaction))
            await schemaCommand.ExecuteNonQueryAsync(cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }
}
