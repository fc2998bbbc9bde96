/*
 * Lists, edits and removes title data. Current values are read from TitleStore, whereas saving and
 * removing go through TitleChangeStore with the operator's name, and the history shown comes from
 * there too. The list links each key to its editor, whose two forms post to the edit and remove
 * routes; a completed post ends in a redirect, so reloading the page does not send the form again.
 * EditorAsync draws both the opened key and a refused save.
 */
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Title;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>Every title data key: the list, and one page per key to edit, remove and see its changes.</summary>
internal static class TitleDataPages
{
    public const string PATH = ConsoleSetup.PATH + "/title-data";
    private const int HISTORY = 50;

    /// <summary>
    /// Escaping keeps the whole key inside one parameter: "a&amp;b" is sent as "a%26b" and is not
    /// cut at the ampersand.
    /// </summary>
    public static string EditAddress(string key) => PATH + "/edit?key=" + Uri.EscapeDataString(key);

    public static RouteGroupBuilder MapTitleDataPages(this RouteGroupBuilder pages)
    {
        pages.MapGet("/title-data", async (HttpContext context, TitleStore title, TitleChangeStore changes, CancellationToken ct) =>
            Page(context, "Title data", List(await title.GetDataAsync(null, ct), await changes.LatestBySubjectAsync(TitleChangeStore.DATA, ct))));

        pages.MapGet("/title-data/edit", async (HttpContext context, TitleStore title, TitleChangeStore changes, CancellationToken ct) =>
        {
            var key = context.Request.Query["key"].ToString();
            // The key can be free text from the list's "Another key" form. One that fails the
            // check gets only the link back, without an editor.
            if (Check.Key(key, "The key") is { } problem)
                return Page(context, "Title data", $"""<p><a href="{PATH}">All keys</a></p>""", StatusCodes.Status400BadRequest, problem);
            var current = (await title.GetDataAsync([key], ct)).GetValueOrDefault(key);
            // An unset key opens with the known example as a starting text, or empty if the key is
            // unknown. Since current stays null, the page still says it is not set and offers no
            // removal.
            return await EditorAsync(context, changes, key, current, current ?? Find(key)?.Example ?? "", ct);
        });

        pages.MapPost("/title-data/edit", async (HttpContext context, TitleStore title, TitleChangeStore changes, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            var key = form["key"].ToString();
            // A text area sends CRLF line breaks; stored text uses LF and, as with the admin command, no final line break.
            var value = form["value"].ToString().ReplaceLineEndings("\n").TrimEnd('\n');
            // A malformed key is not looked up, and current is then null, as for an unset key.
            var current = Check.Key(key, "The key") is null ? (await title.GetDataAsync([key], ct)).GetValueOrDefault(key) : null;
            // The refused text itself is shown again rather than the stored one, so the operator
            // can correct it without retyping.
            if (TitleDataRules.Problem(key, value) is { } problem)
                return await EditorAsync(context, changes, key, current, value, ct, StatusCodes.Status400BadRequest, problem + " Nothing was saved.");
            // Saving unchanged text writes nothing and so adds no entry to the history. For an
            // unset key current is null, so even an empty text counts as a difference.
            if (value != current)
                await changes.SetDataAsync(ConsoleSetup.OperatorOf(context), key, value, ct);
            return Results.Redirect(WithNote(EditAddress(key), "saved"));
        });

        pages.MapPost("/title-data/remove", async (HttpContext context, TitleChangeStore changes, CancellationToken ct) =>
        {
            var form = await context.Request.ReadFormAsync(ct);
            var key = form["key"].ToString();
            if (Check.Key(key, "The key") is null)
                await changes.RemoveDataAsync(ConsoleSetup.OperatorOf(context), key, ct);
            return Results.Redirect(WithNote(PATH, "removed"));
        });
        return pages;
    }

    private static TitleDataRules.KnownKey? Find(string key) => TitleDataRules.Find(key);

    private static string List(Dictionary<string, string> data, Dictionary<string, TitleChange> latest)
    {
        // Known keys come first in the order of the rules, then the stored ones by ordinal order,
        // each key once: known b, a and stored a, c give b, a, c. A removed key that is not known
        // therefore leaves the list, even if it has changes on record.
        var keys = TitleDataRules.Known.Select(k => k.Key).Concat(data.Keys.Order(StringComparer.Ordinal)).Distinct();
        var rows = string.Concat(keys.Select(key => $"""
            <tr><td><a href="{EditAddress(key)}"><code>{E(key)}</code></a></td><td>{E(Find(key)?.Purpose ?? "")}</td>
            <td class="nowrap">{(data.TryGetValue(key, out var value) ? $"{Number(value.Length)} characters" : """<span class="muted">not set</span>""")}</td>
            <td>{(latest.TryGetValue(key, out var change) ? $"{E(change.Operator)}, {Time(change.At)}" : "")}</td></tr>
            """));
        return $"""
            <table>
            <thead><tr><th>Key</th><th>What the game does with it</th><th>Value</th><th>Last changed</th></tr></thead>
            <tbody>{rows}</tbody>
            </table>
            <h2>Another key</h2>
            <form method="get" action="{PATH}/edit" class="row">
            <div><label for="key">Key</label><input type="text" id="key" name="key" required></div>
            <button type="submit" class="secondary">Open</button>
            </form>
            """;
    }

    /// <summary>
    /// The value in force is current, which decides the "Not set yet" line and the remove button;
    /// shown is only what the text area holds. They differ after a refused save and for an unset
    /// key that opens with its example.
    /// </summary>
    private static async Task<IResult> EditorAsync(HttpContext context, TitleChangeStore changes, string key, string? current, string shown,
        CancellationToken ct, int status = StatusCodes.Status200OK, string? error = null)
    {
        var known = Find(key);
        var about = known is null
            ? """<p class="muted">The game does not read this key; any text may be stored.</p>"""
            : $"""<p>{E(known.Purpose)}</p><p class="muted">Form: <code>{E(known.Example)}</code></p>""";
        var state = current is null ? """<p class="muted">Not set yet.</p>""" : "";
        var editor = Form(context, PATH + "/edit", $"""
            {Hidden("key", key)}
            <label for="value">Value</label>
            <textarea id="value" name="value" spellcheck="false">{E(shown)}</textarea>
            """, "Save");
        var remove = current is null ? "" : Form(context, PATH + "/remove", Hidden("key", key), "Remove this key", "danger");
        var history = ChangesPage.Table(context, await changes.RecentAsync(HISTORY, TitleChangeStore.DATA, key, ct), EditAddress(key));
        var body = $"""
            <p><a href="{PATH}">All keys</a></p>
            <h2><code>{E(key)}</code></h2>
            {about}{state}{editor}{remove}
            <h2>Changes of this key</h2>
            {history}
            """;
        return Page(context, "Title data", body, status, error);
    }
}
