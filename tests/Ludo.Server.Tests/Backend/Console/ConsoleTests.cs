/*
 * Tests the operator console by sending requests to a started server and then checking the effect
 * where it counts: in a player's login or API answer, in the stored change history, in the logs or
 * in the returned HTML. Operator builds the settings that switch the console on, and
 * ConsoleTestClient plays the operator's browser. Steps within a test depend on their order, since
 * later ones undo or remove what earlier ones saved. The last test needs no server and calls
 * TitleDataRules directly.
 */
using System.Net;
using Ludo.Rooms.Protocol;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Backend.Title;
using Ludo.Server.Rooms;
using Ludo.Server.Tests.Backend.Support;
using Ludo.TestSupport;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Tests.Backend.Console;

/// <summary>The operator console through real HTTP: sign-in, forms, title data with its history, news, players, rooms.</summary>
public sealed class ConsoleTests
{
    /// <summary>
    /// The name also stands literally in the expected log line "Operator alice signed in", so the
    /// two must change together.
    /// </summary>
    public const string OPERATOR = "alice";
    /// <summary>
    /// It must be long enough to be accepted as a credential, since the nine characters of
    /// "short-one" are not. It must also stay distinctive, because one test searches all captured
    /// log lines for it, and free of single quotes, because the browser test pastes it into a
    /// script.
    /// </summary>
    public const string CREDENTIAL = "correct-horse-battery-staple";

    /// <summary>
    /// Differs from OFFER only in forceupdate, so a login shows which of the two saves is in force.
    /// Both are compared as exact text, so spacing matters.
    /// </summary>
    private const string REDIRECT = """[{"android":{"suspended":true,"forceupdate":true,"targetapp":"com.example.next"}}]""";
    private const string OFFER = """[{"android":{"suspended":true,"forceupdate":false,"targetapp":"com.example.next"}}]""";

    /// <summary>
    /// Returns a new dictionary on each call, for example with Console:Operators:alice set to the
    /// credential, so a test can add its own settings without touching those of another.
    /// </summary>
    public static Dictionary<string, string?> Operator(string name = OPERATOR, string credential = CREDENTIAL) =>
        new() { [$"Console:Operators:{name}"] = credential };

    /// <summary>
    /// Logs in a device with a fresh random name, so the answer reflects a new player's login and
    /// not an earlier session. A key that is absent from titleData gives null, which the tests use
    /// to show that a value was removed or never saved.
    /// </summary>
    private static async Task<string?> TitleDataAtLoginAsync(BackendTestServer server, string key)
    {
        var player = await server.LoginAsync("device-" + Guid.NewGuid().ToString("N"));
        return player.Login["info"]!["titleData"]![key]?.GetValue<string>();
    }

    /// <summary>
    /// Null starts the server with no operator at all, and "short-one" with an operator whose
    /// credential is too short. In both cases even the sign-in page answers 404, so the console
    /// does not show that it exists.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short-one")]
    public async Task The_console_is_off_without_a_usable_operator_credential(string? credential)
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, credential is null ? null : Operator(credential: credential));
        using var console = new ConsoleTestClient(server.Address);
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await console.GetAsync("/console/sign-in")).Status);
    }

    [Fact]
    public async Task Signing_in_refuses_a_wrong_credential_and_a_form_without_its_token_and_keeps_the_credential_out_of_logs()
    {
        var settings = Operator();
        // Information level is needed for the sign-in messages to be captured. Without them the
        // check that the credential is absent would prove little.
        settings["Logging:LogLevel:Default"] = "Information";
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, settings);
        var logs = server.Logs;
        using var console = new ConsoleTestClient(server.Address);

        var anonymous = await console.GetAsync("/console/title-data");
        Assert.Equal(HttpStatusCode.Redirect, anonymous.Status);
        Assert.StartsWith("/console/sign-in", anonymous.Location!.PathAndQuery);

        // The wrong credential contains the right one plus "x", so the log search at the end would
        // also find a mistyped credential that was written out.
        var wrong = await console.SignInAsync(OPERATOR, CREDENTIAL + "x");
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.Status);
        Assert.Contains("The operator name or the credential is wrong.", wrong.Html);
        // An unknown name with the right credential gets the same 401 as a known name with a wrong
        // one, and neither attempt opens the console.
        Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync("mallory", CREDENTIAL)).Status);
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).Status);

        await console.GetAsync("/console/sign-in");
        // Name and credential are both right here, so the missing form token is what remains to
        // cause the 400. The redirect that follows shows that no session was started.
        var forged = await console.PostAsync("/console/sign-in", [new("operator", OPERATOR), new("credential", CREDENTIAL)], withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, forged.Status);
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).Status);

        var signedIn = await console.SignInAsync(OPERATOR, CREDENTIAL);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.Status);
        Assert.Equal("/console", signedIn.Location!.OriginalString);
        var overview = await console.GetAsync("/console");
        Assert.Equal(HttpStatusCode.OK, overview.Status);
        Assert.Contains("Rooms now", overview.Html);

        // A signed-in operator's form without the token changes nothing either.
        await console.GetAsync("/console/title-data/edit?key=shareurl");
        var noToken = await console.PostAsync("/console/title-data/edit", [new("key", "shareurl"), new("value", """{"message":"x"}""")], withToken: false);
        Assert.Equal(HttpStatusCode.BadRequest, noToken.Status);
        Assert.Null(await TitleDataAtLoginAsync(server, "shareurl"));

        await console.GetAsync("/console");
        var signOut = await console.PostAsync("/console/sign-out", []);
        // The status and page text are passed as the message, so a failed sign-out shows what the
        // server answered.
        Assert.True(signOut.Status == HttpStatusCode.Redirect, signOut.Status + signOut.Html);
        Assert.Equal(HttpStatusCode.Redirect, (await console.GetAsync("/console")).Status);

        // The logs are read last so that they cover the whole run. The two expected lines prove
        // that sign-in logging was captured, which gives the two absence checks below their
        // weight.
        Assert.Contains(logs.Lines, l => l.Contains("refused: wrong operator name or credential", StringComparison.Ordinal));
        Assert.Contains(logs.Lines, l => l.Contains("Operator alice signed in", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.StartsWith("Warning Microsoft.AspNetCore.Antiforgery", StringComparison.Ordinal));
        Assert.DoesNotContain(logs.Lines, l => l.Contains(CREDENTIAL, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Sign_in_attempts_beyond_the_burst_are_refused_even_with_the_right_credential()
    {
        // The limits are lowered so that a few requests reach them: three wrong guesses use up the
        // burst of 3, and the fourth attempt is answered 429 although its credential is right.
        // With one attempt per minute configured, the test relies on the guesses following each
        // other quickly.
        var settings = Operator();
        settings["Console:SignInBurst"] = "3";
        settings["Console:SignInPerMinute"] = "1";
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, settings);
        using var console = new ConsoleTestClient(server.Address);
        // These must be 401 and not 429, which shows that the whole burst is usable before the
        // limit applies.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync(OPERATOR, "guess-number-" + i)).Status);
        var refused = await console.SignInAsync(OPERATOR, CREDENTIAL);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Contains("Too many sign-in attempts", refused.Html);
    }

    /// <summary>
    /// Runs once per database kind supplied by Databases.Both, because saving, history and undo all
    /// go through the store.
    /// </summary>
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task An_edited_key_reaches_the_next_login_a_bad_one_is_refused_and_the_history_undoes_changes(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, Operator());
        using var console = new ConsoleTestClient(server.Address);
        await console.SignInOrFailAsync(OPERATOR, CREDENTIAL);

        // The added line break stands for what a text area may send. The login below must return
        // REDIRECT without it, so surrounding white space is not stored.
        var saved = await console.SetTitleDataAsync("gameredirectconfig", REDIRECT + "\r\n");
        Assert.Equal(HttpStatusCode.Redirect, saved.Status);
        Assert.Contains("Players receive it at their next login", (await console.GetAsync(saved.Location!.OriginalString)).Html);
        Assert.Equal(REDIRECT, await TitleDataAtLoginAsync(server, "gameredirectconfig"));

        // The JSON is well formed but has the wrong type, so the message names the exact path. The
        // cut-off text further down fails earlier, at parsing, and gets a different message.
        var bad = await console.SetTitleDataAsync("gameredirectconfig", """[{"android":{"suspended":"yes"}}]""");
        Assert.Equal(HttpStatusCode.BadRequest, bad.Status);
        Assert.Contains("gameredirectconfig[0].android.suspended must be true or false. Nothing was saved.", bad.Html);
        Assert.Contains("&quot;suspended&quot;:&quot;yes&quot;", bad.Html); // the typed text stays in the editor
        var broken = await console.SetTitleDataAsync("gameredirectconfig", "[{\"android\":");
        Assert.Equal(HttpStatusCode.BadRequest, broken.Status);
        Assert.Contains("gameredirectconfig is not valid JSON", broken.Html);
        // Read after both refusals, this shows that neither of them replaced or cleared the saved
        // value.
        Assert.Equal(REDIRECT, await TitleDataAtLoginAsync(server, "gameredirectconfig"));
        // The key is invalid and is quoted in the address, so the error page must not repeat its
        // angle brackets as raw markup.
        var badKey = await console.GetAsync("/console/title-data/edit?key=" + Uri.EscapeDataString("no spaces <here>"));
        Assert.Equal(HttpStatusCode.BadRequest, badKey.Status);
        Assert.DoesNotContain("<here>", badKey.Html);

        Assert.Equal(HttpStatusCode.Redirect, (await console.SetTitleDataAsync("gameredirectconfig", OFFER)).Status);
        // A key without a known form, such as motd, accepts any text and needs no JSON.
        Assert.Equal(HttpStatusCode.Redirect, (await console.SetTitleDataAsync("motd", "free text")).Status);
        var changes = await server.Services.GetRequiredService<TitleChangeStore>().RecentAsync(10);
        // The newest change comes first: motd, then OFFER, then REDIRECT. Exactly three entries
        // also prove that the two refused saves left no history. The undo steps below pick their
        // change by these positions.
        Assert.Equal([("motd", OPERATOR), ("gameredirectconfig", OPERATOR), ("gameredirectconfig", OPERATOR)], changes.Select(c => (c.Subject, c.Operator)));
        Assert.Contains("com.example.next", (await console.GetAsync("/console/changes")).Html);

        // Undoing the offer brings back the forced redirect; undoing the first change removes the key again.
        var offer = changes[1];
        // Undo restores the value from before the chosen change. Change 1 replaced REDIRECT with
        // OFFER, so REDIRECT returns, even though motd was saved later.
        var undo = await console.PostAsync("/console/changes/undo", [new("change", offer.Id.ToString()), new("back", "/console/changes")]);
        Assert.Equal("/console/changes?note=undone", undo.Location!.OriginalString);
        Assert.Equal(REDIRECT, await TitleDataAtLoginAsync(server, "gameredirectconfig"));
        await console.GetAsync("/console/changes");
        await console.PostAsync("/console/changes/undo", [new("change", changes[2].Id.ToString()), new("back", "https://evil.example/")]);
        // Change 2 was the first save of this key, when there was no value before it, so undoing
        // it removes the key instead of storing an empty one.
        Assert.Null(await TitleDataAtLoginAsync(server, "gameredirectconfig"));

        await console.GetAsync("/console/title-data/edit?key=motd");
        await console.PostAsync("/console/title-data/remove", [new("key", "motd")]);
        Assert.Null(await TitleDataAtLoginAsync(server, "motd"));
        var list = await console.GetAsync("/console/title-data");
        // A known key stays in the list as "not set" after its value is gone, whereas motd, which
        // is known only through its value, disappears. The angle brackets limit the search to motd
        // as the whole text of an element.
        Assert.Contains("not set", list.Html);
        Assert.DoesNotContain(">motd<", list.Html);
        Assert.Contains($"<td>{OPERATOR}, ", list.Html); // who changed gameredirectconfig last
    }

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task News_are_published_and_removed_players_are_found_and_rooms_counted(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind, Operator());
        using var console = new ConsoleTestClient(server.Address);
        await console.SignInOrFailAsync(OPERATOR, CREDENTIAL);

        await console.GetAsync("/console/news");
        // An empty title is refused before anything is published, so the next post creates the
        // only news item and news[0] below is certain to be it.
        Assert.Equal(HttpStatusCode.BadRequest, (await console.PostAsync("/console/news", [new("title", ""), new("body", "text")])).Status);
        Assert.Equal(HttpStatusCode.Redirect, (await console.PostAsync("/console/news", [new("title", "Cup <b>week</b>"), new("body", "Line one\r\nLine two")])).Status);
        var player = await server.LoginAsync("reader");
        var news = (await player.OkAsync("/api/title-news/get", new { count = 5 }))["news"]!.AsArray();
        // The player gets the title exactly as typed, tags included, while the form's CRLF becomes
        // a single "\n". The console page has to escape the same title, which the next check
        // covers.
        Assert.Equal(("Cup <b>week</b>", "Line one\nLine two"), (news[0]!["title"]!.GetValue<string>(), news[0]!["body"]!.GetValue<string>()));
        var page = await console.GetAsync("/console/news");
        Assert.Contains("Cup &lt;b&gt;week&lt;/b&gt;", page.Html);

        var id = news[0]!["newsId"]!.GetValue<long>();
        await console.PostAsync("/console/news/remove", [new("news", id.ToString())]);
        Assert.Empty((await player.OkAsync("/api/title-news/get", new { count = 5 }))["news"]!.AsArray());
        // Removing the news was the latest change, so asking for one entry returns it. Its id is
        // what the undo below needs to bring the item back.
        var removal = (await server.Services.GetRequiredService<TitleChangeStore>().RecentAsync(1)).Single();
        await console.GetAsync("/console/changes");
        await console.PostAsync("/console/changes/undo", [new("change", removal.Id.ToString()), new("back", "/console/news")]);
        Assert.Equal("Cup <b>week</b>", (await player.OkAsync("/api/title-news/get", new { count = 5 }))["news"]![0]!["title"]!.GetValue<string>());

        await player.OkAsync("/api/profile/display-name", new { displayName = "Zara Q" });
        // The lower-case search has to find "Zara Q", so matching ignores case and accepts part of
        // a name.
        var byName = await console.GetAsync("/console/players?q=zara");
        Assert.Contains(player.Id, byName.Html);
        Assert.Contains("<td class=\"num\">500</td>", byName.Html);
        Assert.Contains("Last login", byName.Html);
        // The query decodes to z_r%. Read as SQL LIKE wildcards it would match "Zara Q": z, any
        // one character, r, then anything. Finding no player shows that both signs are taken
        // literally.
        Assert.Contains("No player has the id", (await console.GetAsync("/console/players?q=z_r%25")).Html);

        // Rooms are published straight into the directory, so no game client has to connect. The
        // two entries differ in visibility and size, and both are open and empty.
        var rooms = server.Services.GetRequiredService<RoomDirectory>();
        rooms.Publish("lobby-1", new RoomSummary(Visible: true, Open: true, MaxMembers: 4, MemberCount: 0, AppVersion: "1"));
        rooms.Publish("4821", new RoomSummary(Visible: false, Open: true, MaxMembers: 2, MemberCount: 0, AppVersion: "1"));
        var overview = await console.GetAsync("/console");
        // Both rooms count towards the total, the invisible "4821" alone counts as private, and
        // the visible, open "lobby-1" alone counts as waiting for a random match.
        Assert.Contains("""<div class="value">2</div><div>Rooms</div>""", overview.Html);
        Assert.Contains("""<div class="value">1</div><div>Private rooms</div>""", overview.Html);
        Assert.Contains("""<div class="value">1</div><div>Waiting for a random match</div>""", overview.Html);
        Assert.Contains("""<meta http-equiv="refresh" content="15">""", overview.Html);
    }

    /// <summary>
    /// Each row gives a key, a value and the exact message expected, with null meaning accepted.
    /// Strictness differs by key: punVerAndroid takes 12 or "12", but _configVersion refuses "3";
    /// showbanner takes "false" as text, but showad refuses "true". "Hard" passes although the list
    /// shows lower case, and an empty targetapp passes while "not a package" does not. Misspelt
    /// members are reported with the known ones, so adding a member to adconfig changes its
    /// expected message. Unknown keys take free text, but the key itself must still be well formed.
    /// </summary>
    [Theory]
    [InlineData("photongameversion", """{"punVerAndroid":12}""", null)]
    [InlineData("photongameversion", """{"punVerAndroid":"12"}""", null)]
    [InlineData("photongameversion", """{"punVerAndroid":"abc"}""", "photongameversion.punVerAndroid must be a whole number.")]
    [InlineData("photongameversion", "{}", "photongameversion needs the member \"punVerAndroid\".")]
    [InlineData("gameredirectconfig", "[]", null)]
    [InlineData("gameredirectconfig", """[{},{"android":{"suspended":false,"forceupdate":false,"targetapp":""}}]""", null)]
    [InlineData("gameredirectconfig", """{"android":{}}""", "gameredirectconfig must be a JSON array with one element per skin.")]
    [InlineData("gameredirectconfig", """[{"android":{"targetapp":"not a package"}}]""", "gameredirectconfig[0].android.targetapp must be a store package id such as com.example.game.")]
    [InlineData("gameredirectconfig", """[{"andriod":{}}]""", "gameredirectconfig[0] has an unknown member \"andriod\"; known members: android.")]
    [InlineData("crosspromotiondata", """[{"androidappurl":"https://a.example/x","picurlandroid":"http://a.example/p.png","showad":true}]""", null)]
    [InlineData("crosspromotiondata", """[{"picurlandroid":"file:///etc/passwd"}]""", "crosspromotiondata[0].picurlandroid must be an http or https address.")]
    [InlineData("crosspromotiondata", """[{"showad":"true"}]""", "crosspromotiondata[0].showad must be true or false.")]
    [InlineData("shareurl", """{"message":"Get it"}""", null)]
    [InlineData("shareurl", """{"message":7}""", "shareurl.message must be text.")]
    [InlineData("adconfig", """{"showbanner":"false","admobbannerpriority":"1","interstitialonlaunchfrequency":3}""", null)]
    [InlineData("adconfig", """{"showbanner":"maybe"}""", "adconfig.showbanner must be true or false.")]
    [InlineData("adconfig", """{"admobpriority":1}""", "adconfig has an unknown member \"admobpriority\"; known members: admobintandrewardpriority, admobbannerpriority, showbanner, showinterstitial, useadaptiveBanner, showinterstitialonlaunch, interstitialonlaunchfrequency.")]
    [InlineData("gameconfig", """{"_configVersion":3,"_dataSample":7}""", null)]
    [InlineData("gameconfig", """{"_configVersion":"3"}""", "gameconfig._configVersion must be a whole number.")]
    [InlineData("usevivoxchat", "true", null)]
    [InlineData("usevivoxchat", "yes", "usevivoxchat must be one of the words true, false.")]
    [InlineData("onlinebotlevel", "Hard", null)]
    [InlineData("onlinebotlevel", "expert", "onlinebotlevel must be one of the words easy, normal, hard.")]
    [InlineData("anything.else", "free text, not JSON", null)]
    [InlineData("bad key!", "x", "The key must be 1-64 characters of A-Z, a-z, 0-9, '_', '.' or '-'.")]
    public void Known_keys_are_checked_against_the_form_the_game_reads(string key, string value, string? problem) =>
        Assert.Equal(problem, TitleDataRules.Problem(key, value));
}
