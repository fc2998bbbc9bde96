/*
 * Serves one GET route that is both the search form and its answer. The q value is trimmed,
 * checked and searched; a single hit is loaded in full and shown as a profile, while several hits
 * become a table whose links call the same route with a player's id. Ids, names and the query
 * itself pass through E before they enter the markup.
 */
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Http;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>Looking up a player by id or name: profile, coins, statistics and last login.</summary>
internal static class PlayersPage
{
    public const string PATH = ConsoleSetup.PATH + "/players";
    /// <summary>
    /// Used twice: as the input's maxlength and in Check.Text, because a typed address bypasses the
    /// form's own limit.
    /// </summary>
    private const int MAX_QUERY_LENGTH = 64;

    public static RouteGroupBuilder MapPlayersPage(this RouteGroupBuilder pages)
    {
        pages.MapGet("/players", async (HttpContext context, PlayerLookup lookup, CancellationToken ct) =>
        {
            var query = context.Request.Query["q"].ToString().Trim();
            var search = $"""
                <form method="get" action="{PATH}" class="row">
                <div><label for="q">Player id or name</label><input type="search" id="q" name="q" value="{E(query)}" maxlength="{MAX_QUERY_LENGTH}" required></div>
                <button type="submit">Look up</button>
                </form>
                """;
            // Must come before the search: an empty text would turn into the pattern "%", which
            // matches every player who has a name.
            if (query.Length == 0)
                return Page(context, "Players", search);
            if (Check.Text(query, "The search", MAX_QUERY_LENGTH) is { } problem)
                return Page(context, "Players", search, StatusCodes.Status400BadRequest, problem);

            var found = await lookup.SearchAsync(query, ct);
            // The search returns summaries only, so a single hit is read again by id for avatar,
            // balances and statistics. If that second read finds nothing, the one summary is shown
            // as a table instead.
            if (found.Count == 1 && await lookup.FindAsync(found[0].Id, ct) is { } player)
                return Page(context, "Players", search + Details(player));
            var results = found.Count == 0
                ? $"""<p class="muted">No player has the id or a name starting with "{E(query)}".</p>"""
                : Results(found);
            return Page(context, "Players", search + results);
        });
        return pages;
    }

    private static string Results(List<PlayerSummary> players)
    {
        // The id is encoded twice for different places: for the query string in the link and for
        // the markup in the cell.
        var rows = string.Concat(players.Select(p => $"""
            <tr><td><a href="{PATH}?q={Uri.EscapeDataString(p.Id)}"><code>{E(p.Id)}</code></a></td><td>{E(p.DisplayName)}</td><td>{Time(p.LastLoginAt)}</td></tr>
            """));
        // SearchAsync stops at MAX_RESULTS rows, so a full list is taken as the sign that more may
        // match; 24 rows show no note.
        var more = players.Count == PlayerLookup.MAX_RESULTS ? $"""<p class="muted">The first {PlayerLookup.MAX_RESULTS} matches; type more of the name.</p>""" : "";
        return $"""<table><thead><tr><th>Id</th><th>Name</th><th>Last login</th></tr></thead><tbody>{rows}</tbody></table>{more}""";
    }

    private static string Details(PlayerDetails details)
    {
        var p = details.Player;
        // A dictionary promises no order, so balances are sorted by code here; statistics keep the
        // order the store gave them.
        var balances = string.Concat(details.Balances.OrderBy(b => b.Key, StringComparer.Ordinal)
            .Select(b => $"""<tr><td><code>{E(b.Key)}</code>{(b.Key == CurrencyStore.COINS ? " (coins)" : "")}</td><td class="num">{Number(b.Value)}</td></tr>"""));
        var statistics = string.Concat(details.Statistics.Select(s => $"""<tr><td>{E(s.StatisticName)}</td><td class="num">{Number(s.Value)}</td></tr>"""));
        // An empty row string means there was nothing to list, and a short text then replaces the
        // whole table, so no bare header appears.
        return $"""
            <h2>{E(p.DisplayName ?? "(no name yet)")}</h2>
            <table class="facts">
            <tr><th>Id</th><td><code>{E(p.Id)}</code></td></tr>
            <tr><th>Avatar</th><td>{E(details.AvatarUrl ?? "none")}</td></tr>
            <tr><th>Account created</th><td>{Time(p.CreatedAt)}</td></tr>
            <tr><th>Last login</th><td>{Time(p.LastLoginAt)}</td></tr>
            </table>
            <h2>Coins and currencies</h2>
            {(balances.Length == 0 ? """<p class="muted">None.</p>""" : $"""<table><thead><tr><th>Currency</th><th class="num">Balance</th></tr></thead><tbody>{balances}</tbody></table>""")}
            <h2>Statistics (current period)</h2>
            {(statistics.Length == 0 ? """<p class="muted">None yet.</p>""" : $"""<table><thead><tr><th>Statistic</th><th class="num">Value</th></tr></thead><tbody>{statistics}</tbody></table>""")}
            """;
    }
}
