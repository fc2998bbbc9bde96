/*
 * Renders the console's landing page from the server's current room counts, its running message
 * totals and the newest entries of the change store. The single handler builds the whole body as
 * one string and passes it to Page with a reload interval, so each reload takes the counts and
 * runs the query again.
 */
using Ludo.Server.Backend.Title;
using Ludo.Server.Metrics;
using Ludo.Server.Rooms;
using static Ludo.Server.Backend.Console.ConsoleHtml;

namespace Ludo.Server.Backend.Console;

/// <summary>The first page: live room counts and the latest changes.</summary>
internal static class OverviewPage
{
    private const int LATEST_CHANGES = 10;
    /// <summary>
    /// Feeds both the sentence shown to the operator and the reload itself, so the two cannot
    /// disagree.
    /// </summary>
    private const int REFRESH_SECONDS = 15;

    public static RouteGroupBuilder MapOverviewPage(this RouteGroupBuilder pages)
    {
        pages.MapGet("", async (HttpContext context, RoomDirectory rooms, TitleChangeStore changes, CancellationToken ct) =>
        {
            // Taken once, so the five room cards come from the same call.
            var counts = rooms.Counts();
            var body = $"""
                <h2>Rooms now</h2>
                <div class="cards">
                {Card("Rooms", counts.Rooms)}{Card("Players in rooms", counts.Members)}{Card("Waiting for a random match", counts.Waiting)}{Card("Private rooms", counts.Private)}{Card("Full rooms", counts.Full)}
                </div>
                <h2>Since the server started</h2>
                <div class="cards">
                {Card("Messages relayed", ServerMetrics.RelayedTotal)}{Card("Push notifications delivered", ServerMetrics.PushDeliveredTotal)}
                </div>
                <p class="muted">This page reloads itself every {REFRESH_SECONDS} seconds.</p>
                <h2>Latest changes</h2>
                {ChangesPage.Table(context, await changes.RecentAsync(LATEST_CHANGES, cancellationToken: ct), ConsoleSetup.PATH + "/")}
                """;
            return Page(context, "Overview", body, refreshSeconds: REFRESH_SECONDS);
        });
        return pages;
    }

    /// <summary>
    /// Takes a long so that room counts and the larger running totals can share one card layout.
    /// </summary>
    private static string Card(string label, long value) =>
        $"""<div class="card"><div class="value">{Number(value)}</div><div>{E(label)}</div></div>""";
}
