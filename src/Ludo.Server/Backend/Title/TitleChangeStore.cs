using System.Data.Common;
using System.Text.Json;
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Title;

/// <summary>One operator change of title data or news, with the value before and after it (null: absent).</summary>
public sealed record TitleChange(long Id, string Operator, string SubjectKind, string Subject, string? Before, string? After, DateTimeOffset At)
{
    public bool IsData => SubjectKind == TitleChangeStore.DATA;
}

/// <summary>A news item as a change record keeps it (JSON in the before or after value).</summary>
public sealed record NewsText(string Title, string Body, long CreatedAt)
{
    public string ToJson() => JsonSerializer.Serialize(this);

    public static NewsText? FromJson(string? json) => json is null ? null : JsonSerializer.Deserialize<NewsText>(json);
}

/// <summary>
/// The operators' writes to title data and news. Each is stored with a change record (who, what, the values before
/// and after) in the same transaction and logged, so every change can be looked up and undone.
/// </summary>
public sealed class TitleChangeStore(BackendDatabase database, TimeProvider time, ILogger<TitleChangeStore> log)
{
    public const string DATA = "title-data";
    public const string NEWS = "news";

    public Task<TitleChange> SetDataAsync(string operatorName, string key, string value, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => SetDataAsync(connection, transaction, operatorName, key, value), cancellationToken);

    /// <summary>Removes a key; null when it was not set.</summary>
    public Task<TitleChange?> RemoveDataAsync(string operatorName, string key, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => RemoveDataAsync(connection, transaction, operatorName, key), cancellationToken);

    public Task<TitleChange> PublishNewsAsync(string operatorName, string title, string body, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) =>
            PublishNewsAsync(connection, transaction, operatorName, new NewsText(title, body, time.GetUtcNow().ToUnixTimeMilliseconds())), cancellationToken);

    /// <summary>Removes a news item; null when there is none with that id.</summary>
    public Task<TitleChange?> RemoveNewsAsync(string operatorName, long newsId, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => RemoveNewsAsync(connection, transaction, operatorName, newsId), cancellationToken);

    /// <summary>
    /// Restores what a change replaced, as a new change: the key's earlier value (or its absence), a removed news item
    /// (with its first publication time), or the removal of a published one. Null when there is no such change, or
    /// the news item it published is gone already.
    /// </summary>
    public Task<TitleChange?> UndoAsync(string operatorName, long changeId, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            var change = await FindAsync(connection, transaction, changeId);
            if (change is null)
                return null;
            if (change.IsData)
            {
                return change.Before is null
                    ? await RemoveDataAsync(connection, transaction, operatorName, change.Subject)
                    : await SetDataAsync(connection, transaction, operatorName, change.Subject, change.Before);
            }
            return change.Before is null
                ? await RemoveNewsAsync(connection, transaction, operatorName, long.Parse(change.Subject))
                : await PublishNewsAsync(connection, transaction, operatorName, NewsText.FromJson(change.Before)!);
        }, cancellationToken);

    /// <summary>The newest changes first, optionally of one subject only.</summary>
    public async Task<List<TitleChange>> RecentAsync(int count, string? kind = null, string? subject = null, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var where = kind is null ? "" : "WHERE subject_kind = @kind" + (subject is null ? "" : " AND subject = @subject");
        var rows = await connection.QueryAsync<Row>(
            $"SELECT {COLUMNS} FROM title_changes {where} ORDER BY id DESC LIMIT @count", new { kind, subject, count });
        return rows.Select(r => r.ToChange()).ToList();
    }

    /// <summary>The latest change of each subject of one kind, by subject.</summary>
    public async Task<Dictionary<string, TitleChange>> LatestBySubjectAsync(string kind, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<Row>(
            $"""
            SELECT {COLUMNS} FROM title_changes
            WHERE id IN (SELECT MAX(id) FROM title_changes WHERE subject_kind = @kind GROUP BY subject)
            """, new { kind });
        return rows.Select(r => r.ToChange()).ToDictionary(c => c.Subject);
    }

    private async Task<TitleChange> SetDataAsync(DbConnection connection, DbTransaction transaction, string operatorName, string key, string value)
    {
        var before = await TitleStore.FindDataAsync(connection, transaction, key);
        await TitleStore.UpsertDataAsync(connection, transaction, key, value, time.GetUtcNow());
        return await RecordAsync(connection, transaction, operatorName, DATA, key, before, value);
    }

    private async Task<TitleChange?> RemoveDataAsync(DbConnection connection, DbTransaction transaction, string operatorName, string key)
    {
        var before = await TitleStore.DeleteDataAsync(connection, transaction, key);
        return before is null ? null : await RecordAsync(connection, transaction, operatorName, DATA, key, before, null);
    }

    private async Task<TitleChange> PublishNewsAsync(DbConnection connection, DbTransaction transaction, string operatorName, NewsText news)
    {
        var id = await TitleStore.InsertNewsAsync(connection, transaction, news.Title, news.Body, DateTimeOffset.FromUnixTimeMilliseconds(news.CreatedAt));
        return await RecordAsync(connection, transaction, operatorName, NEWS, id.ToString(), null, news.ToJson());
    }

    private async Task<TitleChange?> RemoveNewsAsync(DbConnection connection, DbTransaction transaction, string operatorName, long newsId)
    {
        if (await TitleStore.DeleteNewsAsync(connection, transaction, newsId) is not { } item)
            return null;
        var before = new NewsText(item.Title, item.Body, item.Timestamp.ToUnixTimeMilliseconds()).ToJson();
        return await RecordAsync(connection, transaction, operatorName, NEWS, newsId.ToString(), before, null);
    }

    private async Task<TitleChange> RecordAsync(DbConnection connection, DbTransaction transaction, string operatorName, string kind, string subject,
        string? before, string? after)
    {
        var now = time.GetUtcNow();
        var id = await connection.QuerySingleAsync<long>(
            """
            INSERT INTO title_changes (operator, subject_kind, subject, before_value, after_value, created_at)
            VALUES (@operatorName, @kind, @subject, @before, @after, @now) RETURNING id
            """, new { operatorName, kind, subject, before, after, now = now.ToUnixTimeMilliseconds() }, transaction);
        log.LogInformation("Change {ChangeId} by {Operator}: {Kind} {Subject} {Action} ({Length} characters)",
            id, operatorName, kind, subject, after is null ? "removed" : before is null ? "added" : "changed", (after ?? before)?.Length ?? 0);
        return new TitleChange(id, operatorName, kind, subject, before, after, now);
    }

    private static async Task<TitleChange?> FindAsync(DbConnection connection, DbTransaction transaction, long changeId) =>
        (await connection.QuerySingleOrDefaultAsync<Row>($"SELECT {COLUMNS} FROM title_changes WHERE id = @changeId", new { changeId }, transaction))?.ToChange();

    private const string COLUMNS =
        "id AS Id, operator AS Operator, subject_kind AS SubjectKind, subject AS Subject, before_value AS Before, after_value AS After, created_at AS CreatedAt";

    private sealed record Row(long Id, string Operator, string SubjectKind, string Subject, string? Before, string? After, long CreatedAt)
    {
        public TitleChange ToChange() => new(Id, Operator, SubjectKind, Subject, Before, After, DateTimeOffset.FromUnixTimeMilliseconds(CreatedAt));
    }

}
