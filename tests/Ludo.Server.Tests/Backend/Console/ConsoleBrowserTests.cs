/*
 * Drives the console through a real Chromium, so that redirects, cookies and form posts work as
 * they do for an operator. One session runs through sign-in, title data, news, changes, ads, the
 * start page and the player search, and relies on the sign-in made at the start. SubmitAsync fills
 * and sends a form and returns once a new page has loaded, after which EvaluateAsync reads that
 * page for the assertions. Shot leaves a picture of the main steps in the temp folder.
 */
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend.Console;

/// <summary>The console's pages in a real browser: signing in, a refused value, forcing a redirect; screenshots in /tmp.</summary>
public sealed class ConsoleBrowserTests
{
    /// <summary>
    /// This text is pasted between single quotes in a page script, so it must hold no single quote,
    /// backslash or line break. It is also compared character for character with what a player
    /// receives.
    /// </summary>
    private const string FORCED = """[{"android":{"suspended":true,"forceupdate":true,"targetapp":"com.example.next"}}]""";

    [SkippableFact]
    public async Task An_operator_signs_in_and_forces_a_redirect_from_the_browser()
    {
        var program = HeadlessChromium.Find();
        // Skip.If throws when no browser was found, which is why program can be used as non-null
        // further down.
        Skip.If(program is null, $"chromium is not installed (.ci/run installs it; or set {HeadlessChromium.SETTING}).");
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite, ConsoleTests.Operator());
        await server.LoginAsync("first-player");
        await using var browser = await HeadlessChromium.StartAsync(program!);

        await browser.NavigateAsync(new Uri(server.Address, "/console/title-data"));
        Assert.Equal("/console/sign-in", await browser.EvaluateAsync("location.pathname"));
        await Shot(browser, "console-sign-in");
        await browser.SubmitAsync($$"""
            document.getElementById('operator').value = '{{ConsoleTests.OPERATOR}}';
            document.getElementById('credential').value = '{{ConsoleTests.CREDENTIAL}}';
            document.querySelector('main form').submit();
            """);
        // The browser asked for title data and was sent to sign in first; ending up here shows
        // that the requested page survives the sign-in.
        Assert.Equal("/console/title-data", await browser.EvaluateAsync("location.pathname"));
        await Shot(browser, "console-title-data");

        await browser.NavigateAsync(new Uri(server.Address, "/console/title-data/edit?key=gameredirectconfig"));
        // Calling submit() from script bypasses the browser's own field validation, so the refusal
        // comes from the server. "yes" is JSON text where a boolean is needed.
        await browser.SubmitAsync("""
            document.getElementById('value').value = '[{"android":{"suspended":"yes"}}]';
            document.querySelector('main form').submit();
            """);
        Assert.Contains("must be true or false", await browser.EvaluateAsync("document.querySelector('.error').textContent"));
        await Shot(browser, "console-refused");

        // There is no navigation in between: the page that reported the error must still hold a
        // working editor form.
        await browser.SubmitAsync($"""
            document.getElementById('value').value = '{FORCED}';
            document.querySelector('main form').submit();
            """);
        Assert.Contains("Saved.", await browser.EvaluateAsync("document.querySelector('.note').textContent"));
        await Shot(browser, "console-saved");
        var player = await server.LoginAsync("next-player");
        Assert.Equal(FORCED, player.Login["info"]!["titleData"]!["gameredirectconfig"]!.GetValue<string>());

        await browser.NavigateAsync(new Uri(server.Address, "/console/news"));
        await browser.SubmitAsync("""
            document.getElementById('title').value = 'Spring Cup';
            document.getElementById('body').value = 'Play three matches this week.';
            document.querySelector('main form').submit();
            """);
        Assert.Contains("Spring Cup", await browser.EvaluateAsync("document.querySelector('main table').textContent"));
        await Shot(browser, "console-news");
        await browser.NavigateAsync(new Uri(server.Address, "/console/changes"));
        await Shot(browser, "console-changes");

        await browser.NavigateAsync(new Uri(server.Address, "/console/ads"));
        // Only three fields are set, so the others are sent with the values the page gave them.
        await browser.SubmitAsync("""
            document.getElementById('name').value = 'spring';
            document.getElementById('title').value = 'Spring Cup';
            document.getElementById('target').value = 'https://example.com/spring';
            document.querySelector('main form:last-of-type').submit();
            """);
        Assert.Contains("Spring Cup", await browser.EvaluateAsync("document.querySelector('main table').textContent"));
        await Shot(browser, "console-ads");

        await browser.NavigateAsync(new Uri(server.Address, "/console"));
        await Shot(browser, "console-overview");
        await browser.NavigateAsync(new Uri(server.Address, "/console/players?q=" + player.Id));
        Assert.Contains(player.Id, await browser.EvaluateAsync("document.querySelector('main').textContent"));
        await Shot(browser, "console-player");
    }

    /// <summary>
    /// Checks the size before writing, so a picture of 5,000 bytes or less fails the test and is
    /// not saved. An almost empty page compresses to a very small PNG, which is what the limit
    /// catches. A later run overwrites files of the same name.
    /// </summary>
    private static async Task Shot(HeadlessChromium browser, string name)
    {
        var png = await browser.ScreenshotAsync();
        Assert.True(png.Length > 5_000, $"{name} looks blank");
        await File.WriteAllBytesAsync(Path.Combine(Path.GetTempPath(), name + ".png"), png);
    }
}
