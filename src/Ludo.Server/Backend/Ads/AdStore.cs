/*
 * Stores house-ad campaigns and the views served to players, and counts each view's impression,
 * click and completion at most once. ServeAsync picks a campaign and records a view, whose id the
 * caller hands out; a later report loads that view with GetViewAsync and passes it to one of the
 * Mark methods, which share CountOnceAsync. Reads open their own connection, while writes go
 * through the database's WriteAsync with a transaction. Times are kept as Unix milliseconds taken
 * from the injected clock.
 */
using Dapper;
using Ludo.Server.Backend.Storage;

namespace Ludo.Server.Backend.Ads;

/// <summary>Campaigns, the views served from them, and their impression, click and completed-view counts.</summary>
public sealed class AdStore(BackendDatabase database, TimeProvider time)
{
    /// <summary>A view served to a player: the campaign, when it was served and when its impression was counted.</summary>
    public sealed record View(string Id, string PlayerId, long CampaignId, string Kind, int Seconds, long? ShownAt, bool Clicked, bool Completed);

    /// <summary>
    /// The id and counts in the argument are ignored: the database returns the new id and the
    /// counts start at 0. The picture is stored as base64 text and the dates as Unix milliseconds,
    /// which CampaignRow.ToCampaign turns back. Values are not checked here, so callers run
    /// AdCampaignFile.Problem first.
    /// </summary>
    public Task<long> AddCampaignAsync(AdCampaign c, CancellationToken cancellationToken) =>
        database.WriteAsync((connection, transaction) => connection.QuerySingleAsync<long>(
            """
            INSERT INTO ad_campaigns (name, units, kind, title, body, image, target, weight, seconds, starts_at, ends_at, impressions, clicks, completions, created_at)
            VALUES (@Name, @Units, @Kind, @Title, @Text, @Image, @Target, @Weight, @Seconds, @StartsAt, @EndsAt, 0, 0, 0, @now)
            RETURNING id
            """,
            new
            {
                c.Name, c.Units, c.Kind, c.Title, c.Text, Image = c.Image is null ? null : Convert.ToBase64String(c.Image), c.Target, c.Weight, c.Seconds,
                StartsAt = c.StartsAt?.ToUnixTimeMilliseconds(), EndsAt = c.EndsAt?.ToUnixTimeMilliseconds(), now = Now(),
            }, transaction), cancellationToken);

    /// <summary>
    /// Flags the row instead of deleting it, so views already served still find their campaign when
    /// they are counted. Returns true only for the call that sets the flag; an unknown or already
    /// removed id changes no row and gives false.
    /// </summary>
    public Task<bool> RemoveCampaignAsync(long id, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
            await connection.ExecuteAsync("UPDATE ad_campaigns SET removed = 1 WHERE id = @id AND removed = 0", new { id }, transaction) == 1, cancellationToken);

    public async Task<List<AdCampaign>> ListCampaignsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var rows = await connection.QueryAsync<CampaignRow>($"SELECT {COLUMNS} FROM ad_campaigns WHERE removed = 0 ORDER BY id");
        return rows.Select(r => r.ToCampaign()).ToList();
    }

    public async Task<AdCampaign?> GetCampaignAsync(long id, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        var row = await connection.QuerySingleOrDefaultAsync<CampaignRow>($"SELECT {COLUMNS} FROM ad_campaigns WHERE id = @id AND removed = 0", new { id });
        return row?.ToCampaign();
    }

    /// <summary>
    /// Picks a running campaign of the unit set and kind, each in proportion to its weight, and records a view of it
    /// for the player; null when none runs (no fill). A rewarded request to the fallback unit set without a running
    /// campaign still gets a view, of the game's own promotion (Campaign null), so that the video the game then shows
    /// can earn its reward like any other.
    /// </summary>
    public async Task<(AdCampaign? Campaign, string ViewId)?> ServeAsync(string playerId, string units, string kind, CancellationToken cancellationToken)
    {
        // One reading of the clock decides which campaigns run and becomes the view's served_at.
        var now = Now();
        List<CampaignRow> running;
        await using (var connection = await database.OpenAsync(cancellationToken))
        {
            // The start is inclusive and the end exclusive, so when one campaign ends at the
            // instant another starts, only the second runs at that instant.
            running = (await connection.QueryAsync<CampaignRow>(
                $"""
                SELECT {COLUMNS} FROM ad_campaigns
                WHERE removed = 0 AND units = @units AND kind = @kind AND weight > 0
                  AND (starts_at IS NULL OR starts_at <= @now) AND (ends_at IS NULL OR ends_at > @now)
                ORDER BY id
                """, new { units, kind, now })).ToList();
        }
        if (running.Count == 0)
            return units == AdUnitSets.FALLBACK && kind == AdKinds.REWARDED ? (null, await ServeOwnPromotionAsync(playerId, now, cancellationToken)) : null;
        // Draws a number from 0 up to, but not including, the total weight, then walks the rows
        // subtracting weights. With weights 3, 1 and 2 the draw is 0 to 5: 0-2 choose the first, 3
        // the second, 4-5 the third. A draw of 4 becomes 1, then 0, and 0 < 2 stops at the third.
        var pick = Random.Shared.NextInt64(running.Sum(r => (long)r.Weight));
        var chosen = running[^1];
        foreach (var row in running)
        {
            if (pick < row.Weight)
            {
                chosen = row;
                break;
            }
            pick -= row.Weight;
        }
        // The length is copied onto the view, so the completion check uses the seconds that were
        // served with it.
        return (chosen.ToCampaign(), await RecordViewAsync(playerId, chosen.Id, kind, chosen.Seconds, now, cancellationToken));
    }

    /// <summary>
    /// Needs a campaign row of the "own" unit set, because a view must name a campaign. The lookup
    /// does not filter on removed, so that row is found even when the flag hides it from listing
    /// and serving.
    /// </summary>
    private async Task<string> ServeOwnPromotionAsync(string playerId, long now, CancellationToken cancellationToken)
    {
        long campaignId;
        await using (var connection = await database.OpenAsync(cancellationToken))
            campaignId = await connection.QuerySingleAsync<long>("SELECT MIN(id) FROM ad_campaigns WHERE units = @own", new { own = AdUnitSets.OWN });
        return await RecordViewAsync(playerId, campaignId, AdKinds.REWARDED, AdUnitSets.OWN_REWARDED_SECONDS, now, cancellationToken);
    }

    private async Task<string> RecordViewAsync(string playerId, long campaignId, string kind, long seconds, long now, CancellationToken cancellationToken)
    {
        // 16 random bytes give 32 lowercase hex characters, the form AdViewRequest.Validate
        // demands; change both together.
        var viewId = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        await database.WriteAsync((connection, transaction) => connection.ExecuteAsync(
            "INSERT INTO ad_views (id, player_id, campaign_id, kind, seconds, served_at) VALUES (@viewId, @playerId, @campaignId, @kind, @seconds, @now)",
            new { viewId, playerId, campaignId, kind, seconds, now }, transaction), cancellationToken);
        return viewId;
    }

    /// <summary>The player's view with this id, or null (another player's views are not theirs to report).</summary>
    public async Task<View?> GetViewAsync(string playerId, string viewId, CancellationToken cancellationToken)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        // Dapper fills a tuple by position, so the selected columns must stay in the tuple's
        // order. With no matching row the tuple is all defaults, which is why a null Id means not
        // found.
        var row = await connection.QuerySingleOrDefaultAsync<(string Id, string PlayerId, long CampaignId, string Kind, long Seconds, long? ShownAt, long Clicked, long Completed)>(
            "SELECT id, player_id, campaign_id, kind, seconds, shown_at, clicked, completed FROM ad_views WHERE id = @viewId AND player_id = @playerId",
            new { viewId, playerId });
        return row.Id is null ? null : new View(row.Id, row.PlayerId, row.CampaignId, row.Kind, (int)row.Seconds, row.ShownAt, row.Clicked == 1, row.Completed == 1);
    }

    /// <summary>Counts the view's impression the first time it is reported; returns whether this call counted it.</summary>
    public Task<bool> MarkShownAsync(View view, CancellationToken cancellationToken) =>
        CountOnceAsync(view, "shown_at = @now", "shown_at IS NULL", "impressions", cancellationToken);

    /// <summary>
    /// Does not depend on the impression: a click is counted even if the view was never reported as
    /// shown.
    /// </summary>
    public Task<bool> MarkClickedAsync(View view, CancellationToken cancellationToken) =>
        CountOnceAsync(view, "clicked = 1", "clicked = 0", "clicks", cancellationToken);

    /// <summary>
    /// Checks neither the ad's kind nor the time watched; the /ads/completed endpoint does both
    /// before calling this.
    /// </summary>
    public Task<bool> MarkCompletedAsync(View view, CancellationToken cancellationToken) =>
        CountOnceAsync(view, "completed = 1", "completed = 0", "completions", cancellationToken);

    // One conditional update per view, so a repeated report never counts twice.
    private Task<bool> CountOnceAsync(View view, string set, string unless, string counter, CancellationToken cancellationToken) =>
        database.WriteAsync(async (connection, transaction) =>
        {
            // The WHERE condition decides, not the loaded View, which may be stale: of two
            // simultaneous reports, one changes a row and the other changes none. The set, unless
            // and counter texts become part of the SQL, so they must stay constants written in
            // this class.
            var changed = await connection.ExecuteAsync($"UPDATE ad_views SET {set} WHERE id = @Id AND {unless}", new { view.Id, now = Now() }, transaction);
            // Runs in the same transaction as the flag, so the campaign's count and the view's
            // state change together.
            if (changed == 1)
                await connection.ExecuteAsync($"UPDATE ad_campaigns SET {counter} = {counter} + 1 WHERE id = @CampaignId", new { view.CampaignId }, transaction);
            return changed == 1;
        }, cancellationToken);

    /// <summary>
    /// Public because the completion endpoint must measure elapsed time on the clock that wrote
    /// shown_at.
    /// </summary>
    public long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Dapper matches these names, in this order, to CampaignRow's constructor, ignoring case. A
    /// new column has to be added at the same place in both.
    /// </summary>
    private const string COLUMNS = "id, name, units, kind, title, body, image, target, weight, seconds, starts_at, ends_at, impressions, clicks, completions";

    private sealed record CampaignRow(long Id, string Name, string Units, string Kind, string Title, string Body, string? Image, string Target,
        long Weight, long Seconds, long? Starts_At, long? Ends_At, long Impressions, long Clicks, long Completions)
    {
        /// <summary>
        /// The narrowing casts fit because AdCampaignFile.Problem limits weight to 1000 and seconds
        /// to 30. Dates come back in UTC: the same instant, but without the offset they were
        /// entered with.
        /// </summary>
        public AdCampaign ToCampaign() => new(Id, Name, Units, Kind, Title, Body, Image is null ? null : Convert.FromBase64String(Image), Target,
            (int)Weight, (int)Seconds, Starts_At is { } s ? DateTimeOffset.FromUnixTimeMilliseconds(s) : null,
            Ends_At is { } e ? DateTimeOffset.FromUnixTimeMilliseconds(e) : null, Impressions, Clicks, Completions);
    }
}
