/*
 * Lists recent changes to title data and news and undoes one on request. Table builds the list
 * from what TitleChangeStore returns and gives each row an undo form holding the change's id and
 * the page to return to. The undo handler checks that return address, lets the store do the undo,
 * and redirects there with a note on the outcome.
 */
using Ludo.Server.Backend.Title;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>Every change operators made to title data and news, newest first, each one undoable.</summary>
internal static class ChangesPage
{
    public const string PATH = ConsoleSetup.PATH + "/changes";
    private const int SHOWN = 200;
    /// <summary>
    /// Counted in characters of the stored text, before HTML encoding.
    /// </summary>
    private const int PREVIEW_LENGTH = 600;

    public static RouteGroupBuilder MapChangesPage(this RouteGroupBuilder pages)
    {
        pages.MapGet("/changes", async (HttpContext context, TitleChangeStore changes, CancellationToken ct) =>
            Page(context, "Changes", Table(context, await changes.RecentAsync(SHOWN, cancellationToken: ct), PATH)));

        pages.MapPost("/changes/undo", async (HttpContext context, TitleChangeStore changes, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            var back = form["back"].ToString();
            back = back.StartsWith(ConsoleSetup.PATH + "/", StringComparison.Ordinal) && !back.Contains("//") ? back : PATH;
            if (!long.TryParse(form["change"], out var id))
                return Results.Redirect(WithNote(back, "nothing"));
            // The undo is made under the operator's name. A null result means nothing was undone,
            // and the note says so.
            var undo = await changes.UndoAsync(ConsoleSetup.OperatorOf(context), id, ct);
            return Results.Redirect(WithNote(back, undo is null ? "nothing" : "undone"));
        });
        return pages;
    }

    /// <summary>A table of changes; the undo buttons return to <paramref name="back"/>.</summary>
    public static string Table(HttpContext context, IReadOnlyList<TitleChange> changes, string back)
    {
        if (changes.Count == 0)
            return """<p class="muted">No changes yet.</p>""";
        var rows = string.Concat(changes.Select(c => $"""
            <tr><td class="num">{c.Id}</td><td>{Time(c.At)}</td><td>{E(c.Operator)}</td><td>{Subject(c)}</td><td>{Action(c)}</td>
            <td>{Value(c, c.Before)}</td><td>{Value(c, c.After)}</td>
            <td>{Form(context, PATH + "/undo", Hidden("change", c.Id.ToString()) + Hidden("back", back), "Undo", "secondary")}</td></tr>
            """));
        return $"""
            <table>
            <thead><tr><th>#</th><th>When</th><th>Who</th><th>What</th><th>Change</th><th>Before</th><th>After</th><th></th></tr></thead>
            <tbody>{rows}</tbody>
            </table>
            <p class="muted">Undo restores what that change replaced (the earlier value, or its absence) and is itself recorded as a change.</p>
            """;
    }

    /// <summary>
    /// A data change links to the editor for its key; a news change links to the news page as a
    /// whole.
    /// </summary>
    private static string Subject(TitleChange change) => change.IsData
        ? $"""<a href="{TitleDataPages.EditAddress(change.Subject)}"><code>{E(change.Subject)}</code></a>"""
        : $"""<a href="{NewsPage.PATH}">news item {E(change.Subject)}</a>""";

    /// <summary>
    /// A missing After is tested first and means removal; a missing Before then means the value was
    /// new. With both present it was changed.
    /// </summary>
    private static string Action(TitleChange change) => change.After is null ? "removed" : change.Before is null ? "added" : "changed";

    private static string Value(TitleChange change, string? value)
    {
        if (value is null)
            return """<span class="muted">none</span>""";
        // News is stored as JSON and shown as title and text. If FromJson gives null, the raw
        // value is shown below instead.
        if (!change.IsData && NewsText.FromJson(value) is { } news)
            return $"<strong>{E(news.Title)}</strong><pre>{E(Preview(news.Body))}</pre>";
        return $"<pre>{E(Preview(value))}</pre>";
    }

    /// <summary>
    /// A text of 600 characters stays whole; one of 601 is cut to its first 600 plus " ...".
    /// Cutting before E is applied keeps an encoded character from being split.
    /// </summary>
    private static string Preview(string text) => text.Length > PREVIEW_LENGTH ? text[..PREVIEW_LENGTH] + " ..." : text;
}
