/*
 * Runs the ads console against a started server on SQLite, with one client signed in as operator
 * and another logged in as a player. The campaign form is posted first with a target that has to
 * be refused, then with a good one, and the effect is read back through the player's ad request,
 * the console page and AdStore. The steps build on one another: the campaign stopped at the end is
 * the one added in the middle.
 */
using System.Net;
using Ludo.Server.Backend.Ads;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Ludo.TestSupport;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Server.Tests.Backend.Console;

/// <summary>The console's ads page: a campaign added from the form is served to players; a bad one is refused; one is stopped.</summary>
public sealed class ConsoleAdsTests
{
    [Fact]
    public async Task An_operator_adds_a_campaign_players_are_served_it_and_it_can_be_stopped()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, ConsoleTests.Operator());
        using var console = new ConsoleTestClient(server.Address);
        await console.SignInAsync(ConsoleTests.OPERATOR, ConsoleTests.CREDENTIAL);
        var player = await server.LoginAsync("player");

        await console.GetAsync("/console/ads");
        var refused = await console.PostAsync("/console/ads",
        [
            new("name", "bad"), new("units", "main"), new("kind", "rewarded"), new("title", "Spring"), new("text", ""),
            new("target", "javascript:alert(1)"), new("weight", "1"), new("seconds", "15"),
        ]);
        // A script address is neither http nor https, so the form answers 400, and the empty store
        // shows that the refusal left no half-made campaign behind.
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("target must be an absolute http or https address.", refused.Html);
        Assert.Empty(await server.Services.GetRequiredService<AdStore>().ListCampaignsAsync(CancellationToken.None));

        await console.GetAsync("/console/ads");
        var added = await console.PostAsync("/console/ads",
        [
            new("name", "spring"), new("units", "main"), new("kind", "rewarded"), new("title", "Spring Cup"), new("text", "Play this week"),
            new("target", "https://example.com/spring"), new("weight", "3"), new("seconds", "15"),
        ]);
        Assert.Equal(HttpStatusCode.Redirect, added.Status);
        var served = await player.OkAsync("/api/ads/request", new { units = "main", kind = "rewarded" });
        Assert.Equal("Spring Cup", served["creative"]!["title"]!.GetValue<string>());
        var page = await console.GetAsync("/console/ads");
        Assert.Contains("Spring Cup", page.Html);

        // Single throws unless exactly one campaign exists, so the id can only belong to "spring".
        var id = (await server.Services.GetRequiredService<AdStore>().ListCampaignsAsync(CancellationToken.None)).Single().Id;
        await console.PostAsync("/console/ads/remove", [new("campaign", id.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        // The same units and kind that returned the creative before now have to answer with fill
        // set to false.
        Assert.False((await player.OkAsync("/api/ads/request", new { units = "main", kind = "rewarded" }))["fill"]!.GetValue<bool>());
    }
}
