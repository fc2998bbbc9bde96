/*
 * Reads and writes the title_data and title_news tables with Dapper. The instance methods get
 * their own connection or write transaction from the database object, while the static ones work
 * on a connection the caller passes in, so that a caller can join several steps in one
 * transaction. The instance writes are thin wrappers that add the current time and call the static
 * ones. Times are stored as Unix milliseconds and turned back into DateTimeOffset on reading.
 */
using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Title;

/// <summary>One title news item.</summary>
public sealed record TitleNewsItem(long NewsId, string Title, string Body, DateTimeOffset Timestamp);

/// <summary>Title-wide data set by the operators: key-value title data and the news items.</summary>
public sealed class TitleStore(BackendDatabase database, TimeProvider time)
{
    /// <summary>
    /// A null list of keys returns all title data.
    /// </summary>
    public async Task<Dictionary<string, string>> GetDataAsync(IReadOnlyCollection<string>? keys, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        return await GetDataAsync(connection, keys);
    }

    /// <summary>
    /// For callers that already hold a connection. No transaction is passed to the query.
    /// </summary>
    public static async Task<Dictionary<string, string>> GetDataAsync(DbConnection connection, IReadOnlyCollection<string>? keys)
    {
        var parameters = new DynamicParameters();
        var sql = "SELECT data_key, value FROM title_data";
        // Null means no filter at all. The parameters object goes both to SqlList.In and to the
        // query, so the names in the SQL text and the bound values stay together.
        if (keys is not null)
            sql += " WHERE " + SqlList.In("data_key", keys, parameters, "key");
        // Dapper fills a value tuple by column position, not by name, so the SELECT order must
        // match the tuple.
        var rows = await connection.QueryAsync<(string Key, string Value)>(sql, parameters);
        // Keys without a row are simply absent from the result. ToDictionary would throw on a
        // repeated key, but the upsert's ON CONFLICT needs data_key to be unique.
        return rows.ToDictionary(r => r.Key, r => r.Value);
    }

    /// <summary>Sets a key without a change record (tests and seeding; operators go through <see cref="TitleChangeStore"/>).</summary>
    public Task SetDataAsync(string key, string value, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => UpsertDataAsync(connection, transaction, key, value, time.GetUtcNow()), cancellationToken);

    /// <summary>Adds a news item without a change record (tests and seeding).</summary>
    public Task<long> AddNewsAsync(string title, string body, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => InsertNewsAsync(connection, transaction, title, body, time.GetUtcNow()), cancellationToken);

    /// <summary>
    /// Inserts the key or, when it exists, overwrites its value and time in a single statement, so
    /// no separate look-up is needed first. In the update part, "excluded" is the row that was to
    /// be inserted. The caller supplies the time, which lets it use one moment for related writes.
    /// </summary>
    public static Task UpsertDataAsync(DbConnection connection, DbTransaction transaction, string key, string value, DateTimeOffset now) =>
        connection.ExecuteAsync(
            """
            INSERT INTO title_data (data_key, value, updated_at) VALUES (@key, @value, @now)
            ON CONFLICT (data_key) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at
            """, new { key, value, now = now.ToUnixTimeMilliseconds() }, transaction);

    /// <summary>Removes a key; returns the value it had, or null when it was not set.</summary>
    public static Task<string?> DeleteDataAsync(DbConnection connection, DbTransaction transaction, string key) =>
        connection.QuerySingleOrDefaultAsync<string?>("DELETE FROM title_data WHERE data_key = @key RETURNING value", new { key }, transaction);

    /// <summary>
    /// Pass the open transaction to read within it, including its own uncommitted writes; null
    /// reads outside one. The result is null when the key has no row.
    /// </summary>
    public static Task<string?> FindDataAsync(DbConnection connection, DbTransaction? transaction, string key) =>
        connection.QuerySingleOrDefaultAsync<string?>("SELECT value FROM title_data WHERE data_key = @key", new { key }, transaction);

    /// <summary>
    /// The database assigns the id, and RETURNING hands it back from the same statement.
    /// </summary>
    public static Task<long> InsertNewsAsync(DbConnection connection, DbTransaction transaction, string title, string body, DateTimeOffset createdAt) =>
        connection.QuerySingleAsync<long>(
            "INSERT INTO title_news (title, body, created_at) VALUES (@title, @body, @createdAt) RETURNING id",
            new { title, body, createdAt = createdAt.ToUnixTimeMilliseconds() }, transaction);

    /// <summary>Removes a news item; returns it, or null when there is none with that id.</summary>
    public static async Task<TitleNewsItem?> DeleteNewsAsync(DbConnection connection, DbTransaction transaction, long newsId)
    {
        var rows = await connection.QueryAsync<(long Id, string Title, string Body, long CreatedAt)>(
            "DELETE FROM title_news WHERE id = @newsId RETURNING id, title, body, created_at", new { newsId }, transaction);
        // The rows become records before FirstOrDefault, because the default of the tuple would be
        // an item with id 0 and null texts, not the null that means "not found".
        return rows.Select(r => new TitleNewsItem(r.Id, r.Title, r.Body, DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt))).FirstOrDefault();
    }

    /// <summary>The newest <paramref name="count"/> news items, newest first.</summary>
    public async Task<List<TitleNewsItem>> GetNewsAsync(int count, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // The id settles the order of items created in the same millisecond: of ids 4 and 5 with
        // equal times, 5 comes first. The columns must stay in the order of the tuple.
        var rows = await connection.QueryAsync<(long Id, string Title, string Body, long CreatedAt)>(
            "SELECT id, title, body, created_at FROM title_news ORDER BY created_at DESC, id DESC LIMIT @count", new { count });
        // The times come back in UTC, with offset zero.
        return rows.Select(r => new TitleNewsItem(r.Id, r.Title, r.Body, DateTimeOffset.FromUnixTimeMilliseconds(r.CreatedAt))).ToList();
    }
}
