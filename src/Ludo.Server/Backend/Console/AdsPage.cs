/*
 * Shows the ad campaigns in a table and takes two form posts, one that adds a campaign and one
 * that stops one. AdsAsync renders the page both for a plain visit and for a refused form. An add
 * is checked by AdCampaignFile.Problem before AdStore sees it. A post that isn't refused ends in a
 * redirect back to the list, which is then read anew from the store.
 */
using System.Globalization;
using Ludo.Server.Backend.Ads;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>The house-ad campaigns: their counts, adding a text campaign and stopping one.</summary>
internal static class AdsPage
{
    /// <summary>
    /// Used for links, form actions and redirects. The routes below are written relative to the
    /// console's group, so "/ads" here and in the two route patterns must change together.
    /// </summary>
    public const string PATH = ConsoleSetup.PATH + "/ads";

    /// <summary>
    /// Expects the group built in MapOperatorConsole, which demands a signed-in operator and a
    /// valid form token on posts, so the handlers don't check either. Returns the same group so
    /// that the calls can be chained.
    /// </summary>
    public static RouteGroupBuilder MapAdsPage(this RouteGroupBuilder pages)
    {
        pages.MapGet("/ads", async (HttpContext context, AdStore ads, CancellationToken ct) => await AdsAsync(context, ads, null, ct));

        pages.MapPost("/ads", async (HttpContext context, AdStore ads, ILoggerFactory logs, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            string Field(string name) => form[name].ToString().Trim();
            // NumberStyles.None accepts digits only: "12" gives 12, while "-5", "1,000", an empty
            // field or a number too large for an int gives the fallback.
            int Whole(string name, int fallback) => int.TryParse(Field(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : fallback;
            // AssumeUniversal reads a time without an offset as UTC, so "2027-03-01 00:00" means
            // midnight UTC whatever the server's time zone. An empty field gives null, an open
            // start or end.
            DateTimeOffset? Date(string name) =>
                DateTimeOffset.TryParse(Field(name), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var d) ? d : null;
            // A weight or seconds field without a readable number reaches the check as 0, not as
            // the form's preset. The id is 0 here too; the real one comes back from
            // AddCampaignAsync.
            var campaign = new AdCampaign(0, Field("name"), Field("units"), Field("kind"), Field("title"), Field("text"), null, Field("target"),
                Whole("weight", 0), Whole("seconds", 0), Date("startsAt"), Date("endsAt"), 0, 0, 0);
            var problem = AdCampaignFile.Problem(campaign.Name, campaign.Units, campaign.Kind, campaign.Title, campaign.Text, campaign.Target,
                campaign.Weight, campaign.Seconds, campaign.StartsAt, campaign.EndsAt);
            // A refused campaign is answered with the page itself rather than a redirect, so the
            // reason and the 400 status reach the operator together.
            if (problem is not null)
                return await AdsAsync(context, ads, problem + " Nothing was added.", ct, StatusCodes.Status400BadRequest);
            var id = await ads.AddCampaignAsync(campaign, ct);
            logs.CreateLogger(typeof(AdsPage)).LogInformation("Operator {Operator} added ad campaign {Campaign} ({Units} {Kind})",
                ConsoleSetup.OperatorOf(context), id, campaign.Units, campaign.Kind);
            // Redirecting makes the browser fetch the list with a GET, so reloading it doesn't add
            // the campaign twice.
            return Results.Redirect(WithNote(PATH, "added"));
        });

        pages.MapPost("/ads/remove", async (HttpContext context, AdStore ads, ILoggerFactory logs, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            // The store is called only for an id that parses, and the log entry is written only
            // when RemoveCampaignAsync reports true.
            if (long.TryParse(form["campaign"], NumberStyles.None, CultureInfo.InvariantCulture, out var id) && await ads.RemoveCampaignAsync(id, ct))
                logs.CreateLogger(typeof(AdsPage)).LogInformation("Operator {Operator} removed ad campaign {Campaign}", ConsoleSetup.OperatorOf(context), id);
            return Results.Redirect(WithNote(PATH, "removed"));
        });
        return pages;
    }

    /// <summary>
    /// A null error shows the plain page. Callers that pass a problem also pass the status, since
    /// it stays 200 otherwise.
    /// </summary>
    private static async Task<IResult> AdsAsync(HttpContext context, AdStore ads, string? error, CancellationToken ct, int status = StatusCodes.Status200OK)
    {
        var campaigns = await ads.ListCampaignsAsync(ct);
        // Each row carries its own small form with the campaign's id hidden in it, so a Stop
        // button posts just that row's id.
        var rows = string.Concat(campaigns.Select(c => $"""
            <tr><td>{c.Id}</td><td><strong>{E(c.Name)}</strong><br>{E(c.Title)}<br><span class="muted">{E(c.Target)}</span></td>
            <td>{E(c.Units)} {E(c.Kind)}</td><td>{c.Weight}</td><td>{Runs(c)}</td>
            <td>{Number(c.Impressions)}</td><td>{Number(c.Clicks)}</td><td>{Number(c.Completions)}</td>
            <td>{Form(context, PATH + "/remove", Hidden("campaign", c.Id.ToString(CultureInfo.InvariantCulture)), "Stop", "danger")}</td></tr>
            """));
        var list = campaigns.Count == 0
            ? """<p class="muted">No campaigns: the game shows its own promotions.</p>"""
            : $"""
              <table><thead><tr><th>Id</th><th>Campaign</th><th>Unit</th><th>Weight</th><th>Runs</th><th>Shown</th><th>Clicks</th><th>Watched</th><th></th></tr></thead>
              <tbody>{rows}</tbody></table>
              """;
        // The name attributes must match the names the POST handler reads. The maxlength and
        // required attributes act only in the browser; the server relies on its own check.
        var add = Form(context, PATH, $"""
            <label for="name">Name</label><input type="text" id="name" name="name" maxlength="100" required>
            <label for="units">Unit set</label>{Select("units", AdUnitSets.All)}
            <label for="kind">Kind</label>{Select("kind", AdKinds.All)}
            <label for="title">Title</label><input type="text" id="title" name="title" maxlength="60" required>
            <label for="text">Text</label><input type="text" id="text" name="text" maxlength="200">
            <label for="target">Target address</label><input type="text" id="target" name="target" required placeholder="https://">
            <label for="weight">Weight (1-1000)</label><input type="text" id="weight" name="weight" value="1" inputmode="numeric">
            <label for="seconds">Seconds a full-window ad runs ({AdCampaignFile.MIN_SECONDS}-{AdCampaignFile.MAX_SECONDS})</label>
            <input type="text" id="seconds" name="seconds" value="{AdCampaignFile.DEFAULT_SECONDS}" inputmode="numeric">
            <label for="startsAt">Starts (UTC, optional)</label><input type="text" id="startsAt" name="startsAt" placeholder="2027-03-01 00:00">
            <label for="endsAt">Ends (UTC, optional)</label><input type="text" id="endsAt" name="endsAt" placeholder="2027-03-31 00:00">
            """, "Add campaign");
        return Page(context, "Ads", $"""
            <p class="muted">House ads: the game asks its main unit set first or its fallback, as "adconfig" says. A campaign with a
            picture is added with the admin command (docs/operations.md).</p>
            <h2>Campaigns</h2>{list}
            <h2>Add a text campaign</h2>{add}
            """, status, error);
    }

    /// <summary>
    /// With only a start set this gives "2027-03-01 00:00 UTC to open end", with only an end "now
    /// to 2027-03-31 00:00 UTC".
    /// </summary>
    private static string Runs(AdCampaign c) =>
        c.StartsAt is null && c.EndsAt is null ? "always" : $"{(c.StartsAt is { } s ? Time(s) : "now")} to {(c.EndsAt is { } e ? Time(e) : "open end")}";

    /// <summary>
    /// The options have no value attribute, so the browser posts the option's text, and the first
    /// one is preselected. The name isn't encoded, so pass fixed text only.
    /// </summary>
    private static string Select(string name, IEnumerable<string> values) =>
        $"""<select id="{name}" name="{name}">{string.Concat(values.Select(v => $"<option>{E(v)}</option>"))}</select>""";
}
