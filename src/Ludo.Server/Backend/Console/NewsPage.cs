/*
 * Publishes news items, removes them and lists the current ones. Reading goes through TitleStore,
 * but both edits go through TitleChangeStore together with the operator's name, which is how they
 * come to be listed among the changes. NewsAsync renders the page for a visit and for a refused
 * item; accepted posts redirect to it instead.
 */
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Title;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>The title news: publishing an item and removing one.</summary>
internal static class NewsPage
{
    public const string PATH = ConsoleSetup.PATH + "/news";
    /// <summary>
    /// This limit and the next are used twice, as maxlength in the form and in the server's check,
    /// so both follow a change made here.
    /// </summary>
    public const int MAX_TITLE_LENGTH = 200;
    public const int MAX_BODY_LENGTH = 4000;
    private const int SHOWN = GetTitleNewsRequest.MAX_COUNT;

    public static RouteGroupBuilder MapNewsPage(this RouteGroupBuilder pages)
    {
        // The empty texts leave the publish form blank.
        pages.MapGet("/news", async (HttpContext context, TitleStore title, CancellationToken ct) =>
            await NewsAsync(context, title, "", "", ct));

        pages.MapPost("/news", async (HttpContext context, TitleStore title, TitleChangeStore changes, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            var heading = form["title"].ToString().Trim();
            // Browsers send line breaks in a text area as two characters. Making each one "\n"
            // before the length check counts it once: "a", a break and "b" are 3 characters, not
            // 4. Trimming then turns a text of blanks alone into an empty one.
            var body = form["body"].ToString().ReplaceLineEndings("\n").Trim();
            // First gives null when both texts pass. Otherwise the typed texts go back into the
            // form, so the operator can correct them without writing them again.
            if (Check.First(Check.Text(heading, "The title", MAX_TITLE_LENGTH), Check.Text(body, "The text", MAX_BODY_LENGTH, multiline: true)) is { } problem)
                return await NewsAsync(context, title, heading, body, ct, StatusCodes.Status400BadRequest, problem + " Nothing was published.");
            await changes.PublishNewsAsync(ConsoleSetup.OperatorOf(context), heading, body, ct);
            return Results.Redirect(WithNote(PATH, "published"));
        });

        pages.MapPost("/news/remove", async (HttpContext context, TitleChangeStore changes, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            // An id that isn't a number never reaches the store.
            if (long.TryParse(form["news"], out var id))
                await changes.RemoveNewsAsync(ConsoleSetup.OperatorOf(context), id, ct);
            return Results.Redirect(WithNote(PATH, "removed"));
        });
        return pages;
    }

    /// <summary>
    /// The heading and body prefill the publish form and have no effect on the list below it.
    /// </summary>
    private static async Task<IResult> NewsAsync(HttpContext context, TitleStore title, string heading, string body, CancellationToken ct,
        int status = StatusCodes.Status200OK, string? error = null)
    {
        var news = await title.GetNewsAsync(SHOWN, ct);
        // The line breaks of a news text survive because it is shown in a pre element. Each row's
        // form carries the item's id for the remove handler.
        var rows = string.Concat(news.Select(n => $"""
            <tr><td>{Time(n.Timestamp)}</td><td><strong>{E(n.Title)}</strong><pre>{E(n.Body)}</pre></td>
            <td>{Form(context, PATH + "/remove", Hidden("news", n.NewsId.ToString()), "Remove", "danger")}</td></tr>
            """));
        var list = news.Count == 0
            ? """<p class="muted">No news yet.</p>"""
            : $"""<table><thead><tr><th>Published</th><th>News</th><th></th></tr></thead><tbody>{rows}</tbody></table>""";
        // The typed texts are encoded, so a quote in the title or "</textarea>" in the text stays
        // inside its field. The field names must match those the POST handler reads.
        var publish = Form(context, PATH, $"""
            <label for="title">Title</label>
            <input type="text" id="title" name="title" value="{E(heading)}" maxlength="{MAX_TITLE_LENGTH}" required>
            <label for="body">Text</label>
            <textarea id="body" name="body" maxlength="{MAX_BODY_LENGTH}" required>{E(body)}</textarea>
            """, "Publish");
        return Page(context, "News", $"""
            <p class="muted">The game shows the newest item once after each launch's login, and in its news window.</p>
            <h2>Publish</h2>{publish}
            <h2>Published</h2>{list}
            """, status, error);
    }
}
