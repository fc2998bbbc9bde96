/*
 * Builds the HTML that the console's pages share. A page assembles its body from the small
 * helpers, encoding its own texts with E, and hands it to Page, which puts the frame around it and
 * returns the finished result. Form ties each form to the anti-forgery check that the console runs
 * on posts. WithNote and the Notes table work as a pair: a handler redirects with a note's name,
 * and the next Page call looks up its text.
 */
using System.Globalization;
using System.Security.Claims;
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;

namespace Ludo.Server.Backend.Console;

/// <summary>
/// The console's page frame and small HTML pieces. Every text that reaches a page goes through <see cref="E"/>; every
/// form carries the anti-forgery token.
/// </summary>
internal static class ConsoleHtml
{
    /// <summary>Fixed notes a page may show after a redirect (?note=NAME), so no text from the address reaches the page.</summary>
    private static readonly Dictionary<string, string> Notes = new(StringComparer.Ordinal)
    {
        ["saved"] = "Saved. Players receive it at their next login.",
        ["removed"] = "Removed.",
        ["published"] = "Published.",
        ["added"] = "Added: players are served it from their next ad request.",
        ["undone"] = "Restored what that change replaced.",
        ["nothing"] = "Nothing to undo: that change no longer applies.",
    };

    /// <summary>
    /// Encodes for element content and quoted attributes: "&lt;b&gt;" becomes "&amp;lt;b&amp;gt;",
    /// and quotes are encoded too. Null gives an empty text. Apply it once only, since a second
    /// pass would show the entities themselves.
    /// </summary>
    public static string E(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>
    /// Converts to UTC first, so 01:30 at +02:00 on 1 March 2027 shows as "2027-02-28 23:30 UTC".
    /// The invariant culture keeps the calendar and digits independent of the server's settings.
    /// </summary>
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Groups thousands with commas and drops decimals: 1234567 gives "1,234,567".
    /// </summary>
    public static string Number(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>A complete page: the navigation (when signed in), the heading, a note or error, and the body.</summary>
    /// <param name="refreshSeconds">Reloads the page this often (live numbers without scripts); 0 never.</param>
    public static IResult Page(HttpContext context, string title, string body, int status = StatusCodes.Status200OK, string? error = null,
        int refreshSeconds = 0)
    {
        var html = new StringBuilder();
        // The styles come from a linked address because the console's content security policy
        // allows styles from its own site only; an inline style block would be ignored by the
        // browser. The refresh tag is left out entirely at 0 or below.
        html.Append($"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            {(refreshSeconds > 0 ? $"""<meta http-equiv="refresh" content="{refreshSeconds}">""" : "")}
            <title>{E(title)} - Ludo console</title>
            <link rel="stylesheet" href="{ConsoleSetup.PATH}/console.css">
            </head>
            <body>
            <header><span class="brand">Ludo console</span>
            """);
        // A visitor who isn't signed in gets the brand alone, without navigation, name or sign-out
        // button.
        if (context.User.Identity?.IsAuthenticated == true)
        {
            html.Append("<nav>");
            foreach (var (path, label) in ConsoleSetup.Navigation)
            {
                // StartsWithSegments compares whole segments, so "/console/news" also marks
                // "/console/news/remove" but not "/console/newsroom". The console's root is a
                // prefix of every entry's path, so it must match exactly, or Overview would be
                // marked on all pages.
                var current = context.Request.Path.StartsWithSegments(path) && (path != ConsoleSetup.PATH || context.Request.Path == path);
                html.Append($"""<a href="{path}"{(current ? " aria-current=\"page\"" : "")}>{E(label)}</a>""");
            }
            html.Append("</nav>");
            html.Append($"""<span class="who">{E(context.User.FindFirstValue(ClaimTypes.Name))}</span>""");
            // Sign-out is a form, not a link, so it goes through the same token check as other
            // posts.
            html.Append(Form(context, ConsoleSetup.PATH + "/sign-out", "", "Sign out", "link"));
        }
        html.Append($"</header>\n<main>\n<h1>{E(title)}</h1>\n");
        // An error takes precedence over a note. The note in the query serves only as a key into
        // Notes: "?note=saved" shows the fixed text, and an unknown name shows nothing.
        if (error is not null)
            html.Append($"""<p class="error" role="alert">{E(error)}</p>""");
        else if (context.Request.Query["note"].ToString() is { Length: > 0 } name && Notes.TryGetValue(name, out var note))
            html.Append($"""<p class="note" role="status">{E(note)}</p>""");
        // The body goes in as it is, so the caller must have encoded each text inside it.
        html.Append(body);
        html.Append("\n</main>\n</body>\n</html>\n");
        // The page is complete before any of it is sent, so the status can still be set and the
        // forms' anti-forgery cookie can still be added to the response.
        return Results.Content(html.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>A POST form with the anti-forgery token; <paramref name="fields"/> is HTML already encoded.</summary>
    public static string Form(HttpContext context, string action, string fields, string button, string buttonClass = "")
    {
        // Creates the token for the hidden field and, where needed, sets the matching cookie. It
        // must therefore run before the response starts. RequireFormToken compares the two when
        // the form is posted.
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        // The action, token and button text are encoded here, but fields and buttonClass are not:
        // build fields with Hidden or encoded HTML, and pass fixed class names.
        return $"""
            <form method="post" action="{E(action)}"><input type="hidden" name="{E(tokens.FormFieldName)}" value="{E(tokens.RequestToken)}">{fields}<button type="submit" class="{buttonClass}">{E(button)}</button></form>
            """;
    }

    /// <summary>
    /// Both parts are encoded, so a quote in the value can't end the attribute early. The result
    /// can be joined with others and passed to Form as its fields.
    /// </summary>
    public static string Hidden(string name, string value) => $"""<input type="hidden" name="{E(name)}" value="{E(value)}">""";

    /// <summary>The address of a page with a note to show.</summary>
    public static string WithNote(string path, string note) => path + (path.Contains('?') ? "&" : "?") + "note=" + note;

    /// <summary>Plain styles: readable type, clear tables and forms, no scripts.</summary>
    public const string STYLES = """
        :root { color-scheme: light; --ink: #1d2330; --muted: #5b6475; --line: #d5d9e0; --accent: #1f5fbf; --bad: #a4262c; --good: #1e6b37; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 16px/1.5 system-ui, "Noto Sans", sans-serif; color: var(--ink); background: #f6f7f9; }
        header { display: flex; flex-wrap: wrap; align-items: center; gap: 1.25rem; padding: .75rem 1.5rem; background: #fff; border-bottom: 1px solid var(--line); }
        header .brand { font-weight: 700; }
        header nav { display: flex; gap: 1rem; flex: 1; }
        header nav a { color: var(--accent); text-decoration: none; padding: .2rem 0; }
        header nav a[aria-current] { color: var(--ink); border-bottom: 2px solid var(--accent); }
        header .who { color: var(--muted); }
        header form { margin: 0; }
        main { max-width: 1100px; margin: 0 auto; padding: 1rem 1.5rem 3rem; }
        h1 { font-size: 1.6rem; margin: .5rem 0 1rem; }
        h2 { font-size: 1.2rem; margin: 2rem 0 .5rem; }
        table { width: 100%; border-collapse: collapse; background: #fff; border: 1px solid var(--line); }
        th, td { text-align: left; vertical-align: top; padding: .45rem .6rem; border-bottom: 1px solid var(--line); }
        th { background: #eef0f4; font-weight: 600; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.nowrap { white-space: nowrap; }
        table.facts th { width: 12rem; }
        h2 code { font-size: 1.15rem; }
        code, pre, textarea { font: 14px/1.45 ui-monospace, "Noto Sans Mono", monospace; }
        pre { white-space: pre-wrap; word-break: break-all; margin: 0; max-height: 12rem; overflow: auto; }
        form { margin: .5rem 0; }
        td form { margin: 0; }
        label { display: block; font-weight: 600; margin: .75rem 0 .25rem; }
        input[type=text], input[type=password], input[type=search], textarea { width: 100%; padding: .45rem .55rem; border: 1px solid #aab1bd; border-radius: 4px; background: #fff; }
        textarea { min-height: 14rem; }
        button { margin-top: .75rem; padding: .45rem 1rem; border: 1px solid var(--accent); border-radius: 4px; background: var(--accent); color: #fff; font: inherit; cursor: pointer; }
        button.secondary { background: #fff; color: var(--accent); }
        button.danger { background: #fff; color: var(--bad); border-color: var(--bad); }
        button.link { margin: 0; padding: 0; border: 0; background: none; color: var(--accent); }
        td button { margin-top: 0; }
        .note { padding: .6rem .8rem; border-left: 4px solid var(--good); background: #e8f4ec; }
        .error { padding: .6rem .8rem; border-left: 4px solid var(--bad); background: #fbeaea; color: var(--bad); font-weight: 600; }
        .muted { color: var(--muted); }
        .cards { display: grid; grid-template-columns: repeat(auto-fit, minmax(10rem, 1fr)); gap: 1rem; }
        .card { background: #fff; border: 1px solid var(--line); border-radius: 6px; padding: .8rem 1rem; }
        .card .value { font-size: 2rem; font-weight: 700; }
        .narrow { max-width: 26rem; }
        .row { display: flex; gap: 1rem; align-items: end; }
        .row > * { flex: 1; }
        .row > button, .row > form { flex: 0 0 auto; }
        """;
}
