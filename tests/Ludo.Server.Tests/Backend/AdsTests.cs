/*
 * Drives the house-ad endpoints of a running test server as logged-in players and checks how views
 * are served, counted and rewarded. Each server test starts its own server, adds campaigns through
 * AdStore when it needs them, then requests an ad and passes the returned view id on to the shown,
 * clicked or completed calls. In the tests that depend on time, a fake clock decides which
 * campaigns run and how long a video has been watched, so time moves only when the test advances
 * it. The last test needs no server: it writes a campaign file to disk and checks what
 * AdCampaignFile.Read says about it.
 */
using Ludo.Server.Backend.Ads;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend;

public sealed class AdsTests
{
    /// <summary>
    /// Stored with one campaign and compared byte for byte with the Base64 image the server
    /// answers, so a change made while storing or sending it would fail the test.
    /// </summary>
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// Builds a campaign from just the values a test cares about. The id is passed as 0, and tests
    /// use the id AddCampaignAsync returns instead. The title is the name plus " title", which is
    /// how a test recognises the campaign in an answer. Leaving starts and ends null gives a
    /// campaign that already runs and has no end.
    /// </summary>
    private static AdCampaign Campaign(string units, string kind, string name, int weight = 1, int seconds = 15, byte[]? image = null,
        DateTimeOffset? starts = null, DateTimeOffset? ends = null) =>
        new(0, name, units, kind, $"{name} title", $"{name} text", image, "https://example.com/" + name, weight, seconds, starts, ends, 0, 0, 0);

    /// <summary>
    /// Runs once for each database kind that Databases.Both supplies, and a case can be reported as
    /// skipped instead of failed.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_unit_serves_its_running_campaigns_by_weight_and_counts_each_view_once(DatabaseKind kind)
    {
        // The start and end dates below are computed from this clock, so the result does not
        // depend on the day the test is run.
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, clock: clock);
        var ads = server.Services.GetRequiredService<AdStore>();
        var me = await server.LoginAsync("me");

        // Asked before any campaign exists: having nothing to serve is a normal 200 answer with
        // fill false, not an error.
        Assert.False((await me.OkAsync("/api/ads/request", new { units = "main", kind = "banner" }))["fill"]!.GetValue<bool>());

        var heavy = await ads.AddCampaignAsync(Campaign("main", "banner", "heavy", weight: 9, image: Png), CancellationToken.None);
        await ads.AddCampaignAsync(Campaign("main", "banner", "light", weight: 1), CancellationToken.None);
        // This campaign and the next two must stay out of the draw: one has ended, one has not
        // started, one belongs to the other unit set. Their weight of 100 makes a mistake visible,
        // because a single one let in beside 9 + 1 would take about 100 of 110 draws.
        await ads.AddCampaignAsync(Campaign("main", "banner", "over", weight: 100, ends: clock.GetUtcNow().AddDays(-1)), CancellationToken.None);
        await ads.AddCampaignAsync(Campaign("main", "banner", "later", weight: 100, starts: clock.GetUtcNow().AddDays(1)), CancellationToken.None);
        await ads.AddCampaignAsync(Campaign("fallback", "banner", "other-units", weight: 100), CancellationToken.None);

        var names = new List<string>();
        string? heavyView = null;
        // With weights 9 and 1, about 60 × 9 / 10 = 54 of the draws should be heavy. The check for
        // more than 40 leaves wide room for chance, yet an even split of about 30 would fail it.
        for (var i = 0; i < 60; i++)
        {
            var answer = await me.OkAsync("/api/ads/request", new { units = "main", kind = "banner" });
            var creative = answer["creative"]!;
            names.Add(creative["title"]!.GetValue<string>());
            if (creative["campaignId"]!.GetValue<long>() == heavy)
            {
                // Keeps the first heavy view for the counting checks. It stays null if heavy is
                // never drawn, but the check for more than 40 heavy titles then fails before the
                // id is used.
                heavyView ??= answer["viewId"]!.GetValue<string>();
                Assert.Equal(Png, Convert.FromBase64String(creative["image"]!.GetValue<string>()));
            }
        }
        Assert.All(names, n => Assert.Contains(n, new[] { "heavy title", "light title" }));
        Assert.True(names.Count(n => n == "heavy title") > 40, string.Join(",", names));

        // Reporting the same view again still answers 200; counted tells whether this report
        // changed anything. Shown and clicked are counted separately, so the first click counts
        // although the view was already shown.
        Assert.True((await me.OkAsync("/api/ads/shown", new { viewId = heavyView }))["counted"]!.GetValue<bool>());
        Assert.False((await me.OkAsync("/api/ads/shown", new { viewId = heavyView }))["counted"]!.GetValue<bool>());
        Assert.True((await me.OkAsync("/api/ads/clicked", new { viewId = heavyView }))["counted"]!.GetValue<bool>());
        Assert.False((await me.OkAsync("/api/ads/clicked", new { viewId = heavyView }))["counted"]!.GetValue<bool>());
        // Dozens of heavy views were requested, yet the stored totals are 1 and 1: handing out a
        // view adds nothing until it is reported, and the repeated reports left no trace.
        var stored = await ads.GetCampaignAsync(heavy, CancellationToken.None);
        Assert.Equal((1L, 1L), (stored!.Impressions, stored.Clicks));
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task A_rewarded_view_counts_as_watched_only_after_its_length_and_only_once(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, clock: clock);
        // The 15 seconds set here are the watching time that the clock steps below add up to.
        await server.Services.GetRequiredService<AdStore>().AddCampaignAsync(Campaign("main", "rewarded", "video", seconds: 15), CancellationToken.None);
        var me = await server.LoginAsync("me");
        var other = await server.LoginAsync("other");
        var view = (await me.OkAsync("/api/ads/request", new { units = "main", kind = "rewarded" }))["viewId"]!.GetValue<string>();

        // Never shown, then shown but closed after 10 seconds: not watched.
        ApiAssert.Error(await me.PostAsync("/api/ads/completed", new { viewId = view }), 409, "AdNotWatched");
        // The watching time runs from this report. At 10 of 15 seconds completed is refused, and
        // the refusal leaves the view usable, since the same id succeeds later.
        await me.OkAsync("/api/ads/shown", new { viewId = view });
        clock.Advance(TimeSpan.FromSeconds(10));
        ApiAssert.Error(await me.PostAsync("/api/ads/completed", new { viewId = view }), 409, "AdNotWatched");
        // Another player cannot report it, nor learn that it exists.
        clock.Advance(TimeSpan.FromSeconds(5));
        // By now the full 15 seconds have passed, so the 404 can only come from the view belonging
        // to someone else, not from the time watched.
        ApiAssert.Error(await other.PostAsync("/api/ads/completed", new { viewId = view }), 404, "NotFound");

        // Exactly 15 seconds after being shown is enough, so the limit is inclusive. The second
        // call answers 200 with rewarded false, which lets a client repeat it without earning
        // twice.
        Assert.True((await me.OkAsync("/api/ads/completed", new { viewId = view }))["rewarded"]!.GetValue<bool>());
        Assert.False((await me.OkAsync("/api/ads/completed", new { viewId = view }))["rewarded"]!.GetValue<bool>());
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task Without_a_campaign_the_fallback_rewarded_unit_still_gets_a_view_that_a_watched_video_pays_for(DatabaseKind kind)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2027-01-10T12:00:00Z"));
        await using var server = await BackendTestServer.StartAsync(kind, clock: clock);
        var me = await server.LoginAsync("me");

        // The main unit set and other kinds have no fill and no view.
        foreach (var (units, adKind) in new[] { ("main", "rewarded"), ("fallback", "interstitial"), ("fallback", "banner") })
        {
            // The loop variable is called adKind because kind is already the database parameter of
            // the test; the request field still has to be named kind.
            var none = await me.OkAsync("/api/ads/request", new { units, kind = adKind });
            Assert.False(none["fill"]!.GetValue<bool>());
            Assert.Null(none["viewId"]);
        }
        // The one combination that answers a view id without a campaign: fill is false and
        // creative is null, so a client must look at viewId and not at fill alone.
        var answer = await me.OkAsync("/api/ads/request", new { units = "fallback", kind = "rewarded" });
        Assert.False(answer["fill"]!.GetValue<bool>());
        Assert.Null(answer["creative"]);
        var view = answer["viewId"]!.GetValue<string>();

        await me.OkAsync("/api/ads/shown", new { viewId = view });
        // Taking the time from the server's constant keeps both sides of the limit tested if it
        // changes: five seconds short is refused, and the exact length is accepted.
        clock.Advance(TimeSpan.FromSeconds(AdUnitSets.OWN_REWARDED_SECONDS - 5));
        ApiAssert.Error(await me.PostAsync("/api/ads/completed", new { viewId = view }), 409, "AdNotWatched");
        clock.Advance(TimeSpan.FromSeconds(5));
        Assert.True((await me.OkAsync("/api/ads/completed", new { viewId = view }))["rewarded"]!.GetValue<bool>());
        // The view id is the reference that justifies the coins. Sending it again answers 200 with
        // applied false and the same balance, so one view pays once.
        var paid = await me.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 100, reason = "rewardedVideo", reference = view });
        Assert.True(paid["applied"]!.GetValue<bool>());
        var again = await me.OkAsync("/api/currency/add", new { virtualCurrency = "CN", amount = 100, reason = "rewardedVideo", reference = view });
        Assert.False(again["applied"]!.GetValue<bool>());
        Assert.Equal(paid["balance"]!.GetValue<int>(), again["balance"]!.GetValue<int>());
        // The built-in promotion is no campaign an operator manages.
        Assert.Empty(await server.Services.GetRequiredService<AdStore>().ListCampaignsAsync(CancellationToken.None));
    }

    [Fact]
    public async Task Bad_units_kinds_and_view_ids_are_refused()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var me = await server.LoginAsync("me");
        ApiAssert.Error(await me.PostAsync("/api/ads/request", new { units = "third", kind = "banner" }), 400, "InvalidParams");
        ApiAssert.Error(await me.PostAsync("/api/ads/request", new { units = "main", kind = "popup" }), 400, "InvalidParams");
        // Two kinds of bad id are told apart: text that does not have the form of a view id gets
        // 400, while a well-formed id of 32 characters that names no view gets 404.
        ApiAssert.Error(await me.PostAsync("/api/ads/shown", new { viewId = "../../etc" }), 400, "InvalidParams");
        ApiAssert.Error(await me.PostAsync("/api/ads/shown", new { viewId = new string('a', 32) }), 404, "NotFound");
        // The parameters are valid here, so the missing login alone causes the 401.
        var (status, _) = await TestPlayer.SendAsync(server.Anonymous, "/api/ads/request", new { units = "main", kind = "banner" });
        Assert.Equal(401, status);
    }

    /// <summary>
    /// A null problem means the file must be accepted; otherwise the text must occur in the message
    /// returned. Each refused case breaks one rule, so the message can be tied to it, and the last
    /// case is cut-off JSON, which must come back as a message and not as an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"ok","units":"main","kind":"rewarded","title":"T","target":"https://example.com","seconds":15}""", null)]
    [InlineData("""{"name":"js","units":"main","kind":"banner","title":"T","target":"javascript:alert(1)"}""", "target must be")]
    [InlineData("""{"name":"f","units":"main","kind":"banner","title":"T","target":"file:///etc/passwd"}""", "target must be")]
    [InlineData("""{"name":"s","units":"main","kind":"rewarded","title":"T","target":"https://e.com","seconds":2}""", "seconds must be")]
    [InlineData("""{"name":"k","units":"main","kind":"popup","title":"T","target":"https://e.com"}""", "kind must be")]
    [InlineData("""{"name":"i","units":"main","kind":"banner","title":"T","target":"https://e.com","image":"notes.txt"}""", "not a PNG or JPEG")]
    [InlineData("""{"name":"d","units":"main","kind":"banner","title":"T","target":"https://e.com","startsAt":"2027-02-01T00:00:00Z","endsAt":"2027-01-01T00:00:00Z"}""", "endsAt")]
    [InlineData("""{"name":""", "not a campaign's JSON")]
    public void Campaign_files_are_checked(string json, string? problem)
    {
        // Each case gets a folder of its own. The file notes.txt really exists beside the campaign
        // file, so the image case is refused for its content and not because the file is missing.
        var folder = Directory.CreateTempSubdirectory("ad-campaign").FullName;
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");
        var file = Path.Combine(folder, "campaign.json");
        File.WriteAllText(file, json);
        var (campaign, found) = AdCampaignFile.Read(file);
        if (problem is null) Assert.NotNull(campaign);
        else Assert.Contains(problem, found);
    }
}
