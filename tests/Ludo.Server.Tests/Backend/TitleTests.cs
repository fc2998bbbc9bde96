/*
 * Runs the admin command in-process against the database of a running test server, then reads the
 * results as a logged-in player. The first test goes through writes, overwrites and one refused
 * value before the login, because the login answer carries the title data that is checked. The
 * second test needs no server, since its commands are expected to fail on their arguments or on a
 * missing file. Values reach the command through files that Write creates.
 */
using Ludo.Server.Backend.Admin;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

public sealed class TitleTests
{
    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_admin_command_sets_title_data_and_news_that_players_read(DatabaseKind kind)
    {
        await using var server = await BackendTestServer.StartAsync(kind);
        var folder = Directory.CreateTempSubdirectory("ludo-admin-").FullName;
        // Turns the server's own configuration entries into command-line options such as
        // --Backend:DataFolder=path, so the command opens the same database as the server.
        var settings = server.Database.Settings.Select(s => $"--{s.Key}={s.Value}").ToArray();
        var texts = new Dictionary<string, string>
        {
            ["photongameversion"] = """{"punVerAndroid":12}""",
            ["shareurl"] = """{"message":"Get it at https://example.org/ludo"}""",
            ["adconfig"] = """{"showbanner":"false"}""",
            ["gameconfig"] = "{}",
            ["gameredirectconfig"] = "[]",
            ["crosspromotiondata"] = "[]",
        };
        foreach (var (key, text) in texts)
            Assert.Equal(0, await Admin(["set-title-data", key, Write(folder, key, text), .. settings]));
        // The second write to the same key must replace the first, so the login below sees v2 and
        // still one shareurl entry.
        Assert.Equal(0, await Admin(["set-title-data", "shareurl", Write(folder, "share2", """{"message":"v2"}"""), .. settings]));
        Assert.Equal(0, await Admin(["add-news", "Old news", Write(folder, "n1", "first"), .. settings]));
        Assert.Equal(0, await Admin(["add-news", "Season two", Write(folder, "n2", "Line one\nLine two"), .. settings]));
        // Only the file's final line break goes; the ones before it are part of the value.
        Assert.Equal(0, await Admin(["set-title-data", "motd", Write(folder, "motd", "true\n\n\r\n"), .. settings]));
        // A known key's value must have the form the game reads ("true\n\n" would read as false).
        Assert.Equal(1, await Admin(["set-title-data", "usevivoxchat", Write(folder, "vivox", "true\n\n\r\n"), .. settings]));
        // The trailing CRLF counts as one line break, so the stored value is exactly {}.
        Assert.Equal(0, await Admin(["set-title-data", "gameconfig", Write(folder, "gameconfig2", "{}\r\n"), .. settings]));

        var player = await server.LoginAsync("device");
        var atLogin = player.Login["info"]!["titleData"]!;
        Assert.Equal("""{"punVerAndroid":12}""", atLogin["photongameversion"]!.GetValue<string>());
        Assert.Equal("""{"message":"v2"}""", atLogin["shareurl"]!.GetValue<string>());
        // Six keys from the dictionary plus motd make seven; the repeated writes add none and the
        // refused usevivoxchat is absent.
        Assert.Equal(7, atLogin.AsObject().Count);
        Assert.Equal("true\n\n", atLogin["motd"]!.GetValue<string>());
        Assert.Null(atLogin["usevivoxchat"]);
        Assert.Equal("{}", atLogin["gameconfig"]!.GetValue<string>());

        var some = (await player.OkAsync("/api/title-data/get", new { keys = new[] { "adconfig", "unknownkey" } }))["data"]!.AsObject();
        // An unknown key is left out of the answer instead of failing the request.
        Assert.Equal(["adconfig"], some.Select(e => e.Key));

        // With a count of 1 the later of the two items must come back, which pins the newest-first
        // order.
        var newest = (await player.OkAsync("/api/title-news/get", new { count = 1 }))["news"]!.AsArray();
        Assert.Equal("Season two", Assert.Single(newest)!["title"]!.GetValue<string>());
        Assert.Equal("Line one\nLine two", newest[0]!["body"]!.GetValue<string>());
        Assert.Equal(2, (await player.OkAsync("/api/title-news/get", new { count = 10 }))["news"]!.AsArray().Count);
        ApiAssert.Error(await player.PostAsync("/api/title-news/get", new { count = 0 }), 400, "InvalidParams");
    }

    [Fact]
    public async Task The_admin_command_refuses_bad_usage_and_missing_files()
    {
        // Exit code 2 stands for wrong usage, here a missing argument or an unknown command; 1
        // stands for a well-formed command that could not be carried out.
        Assert.Equal(2, await Admin(["set-title-data", "gameconfig"]));
        Assert.Equal(2, await Admin(["drop-everything", "a", "b"]));
        Assert.Equal(1, await Admin(["set-title-data", "gameconfig", "/no/such/file"]));
    }

    private static async Task<int> Admin(string[] args) => await AdminCommand.RunAsync(args, TextWriter.Null, TextWriter.Null);

    private static string Write(string folder, string name, string text)
    {
        var path = Path.Combine(folder, name + ".json");
        File.WriteAllText(path, text);
        return path;
    }
}
