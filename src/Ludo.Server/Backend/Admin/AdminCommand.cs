/*
 * Runs one operator command and returns a process exit code. RunAsync sends the campaign commands
 * to RunAdsAsync and handles title data and news itself. Both check their arguments, build the
 * server host from the remaining ones only to obtain its stores, make the change and print the
 * result, with refusals going to the error writer.
 */
using System.Globalization;
using Ludo.Server.Backend.Ads;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Title;

namespace Ludo.Server.Backend.Admin;

/// <summary>
/// Operator commands run against the configured database without starting the server:
/// <c>admin set-title-data KEY FILE</c>, <c>admin add-news TITLE FILE</c> and the house-ad campaigns. Further arguments are
/// configuration (e.g. <c>--Backend:DataFolder=/srv/ludo</c>), as for the server itself.
/// </summary>
public static class AdminCommand
{
    public const string USAGE = """
        usage:
          admin set-title-data KEY FILE   store the text of FILE as title data KEY (e.g. gameconfig, adconfig, shareurl)
          admin add-news TITLE FILE       add a title news item whose body is the text of FILE
          admin add-ad-campaign FILE      add the house-ad campaign FILE describes (JSON; docs/operations.md)
          admin list-ad-campaigns         list the campaigns with their impressions, clicks and completed views
          admin remove-ad-campaign ID     stop and remove a campaign
        configuration arguments (--Backend:DataFolder=..., --ConnectionStrings:Backend=...) may follow.
        """;

    /// <summary>The name the command's changes are recorded under.</summary>
    public const string OPERATOR = "admin command";

    /// <summary>
    /// Returns 0 when the command is done, 1 when its input is refused (missing file, invalid
    /// value, unknown campaign) and 2, with the usage text, when the arguments do not form a
    /// command.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        // Tested first because these commands take one argument or none, whereas the pattern below
        // demands a name and a file.
        if (args is [var adCommand, .. var rest] && adCommand is "add-ad-campaign" or "list-ad-campaigns" or "remove-ad-campaign")
            return await RunAdsAsync(adCommand, rest, output, error);
        // Needs at least three arguments and passes the rest on as configuration: "set-title-data
        // gameconfig a.json --Backend:DataFolder=/srv/ludo" gives name gameconfig, file a.json and
        // one configuration argument. Too few arguments and an unknown command both end in the
        // usage text.
        if (args is not [var command, var name, var file, .. var configuration] || command is not ("set-title-data" or "add-news"))
        {
            await error.WriteLineAsync(USAGE);
            return 2;
        }
        if (!File.Exists(file))
        {
            await error.WriteLineAsync($"File not found: {file}");
            return 1;
        }
        // Stripped before the checks, so the stored value and the printed length leave the final
        // break out: a file holding "abc" and a line feed counts as 3 characters.
        var text = WithoutFinalLineBreak(await File.ReadAllTextAsync(file));

        // The host is built but not run; it only supplies the configured services, and is disposed
        // on every return below.
        await using var app = ServerHost.Build(configuration);
        var title = app.Services.GetRequiredService<TitleChangeStore>();
        if (command == "set-title-data")
        {
            if (TitleDataRules.Problem(name, text) is { } problem)
            {
                await error.WriteLineAsync(problem);
                return 1;
            }
            await title.SetDataAsync(OPERATOR, name, text, CancellationToken.None);
            await output.WriteLineAsync($"Title data \"{name}\" set ({text.Length} characters).");
        }
        else
        {
            // Check.Text returns the problem, or null when the title is acceptable; 200 is the
            // longest title allowed.
            if (Check.Text(name, "TITLE", 200) is { } problem)
            {
                await error.WriteLineAsync(problem);
                return 1;
            }
            var change = await title.PublishNewsAsync(OPERATOR, name, text, CancellationToken.None);
            await output.WriteLineAsync($"News item {change.Subject} added: \"{name}\".");
        }
        return 0;
    }

    private static async Task<int> RunAdsAsync(string command, string[] args, TextWriter output, TextWriter error)
    {
        var takesArgument = command != "list-ad-campaigns";
        // The add and remove commands need a file or an id in args[0]; stopping here keeps the
        // args[0] and args[1..] below within bounds.
        if (takesArgument && args is not [_, ..])
        {
            await error.WriteLineAsync(USAGE);
            return 2;
        }
        // For "remove-ad-campaign 7 --Backend:DataFolder=/srv/ludo", args[0] is 7 and only the
        // option is configuration; the list command has no argument of its own, so everything
        // after it is configuration.
        var configuration = takesArgument ? args[1..] : args;
        await using var app = ServerHost.Build(configuration);
        var ads = app.Services.GetRequiredService<AdStore>();
        switch (command)
        {
            case "add-ad-campaign":
                if (!File.Exists(args[0]))
                {
                    await error.WriteLineAsync($"File not found: {args[0]}");
                    return 1;
                }
                var (campaign, problem) = AdCampaignFile.Read(args[0]);
                // A null campaign marks a file that could not be used, and problem then holds the
                // reason to print.
                if (campaign is null)
                {
                    await error.WriteLineAsync(problem);
                    return 1;
                }
                var id = await ads.AddCampaignAsync(campaign, CancellationToken.None);
                await output.WriteLineAsync($"Campaign {id} added: \"{campaign.Name}\" ({campaign.Units} {campaign.Kind}).");
                return 0;
            case "remove-ad-campaign":
                // NumberStyles.None admits digits only, so "-7" or " 7" is refused. The removal
                // runs only after a successful parse, and an id that is malformed or not found
                // gets the same message.
                if (!long.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var removeId) || !await ads.RemoveCampaignAsync(removeId, CancellationToken.None))
                {
                    await error.WriteLineAsync($"No campaign has id {args[0]}.");
                    return 1;
                }
                await output.WriteLineAsync($"Campaign {removeId} removed.");
                return 0;
            // Only list-ad-campaigns gets here, since RunAsync passes on no other command. It
            // prints one tab-separated line per campaign, with numbers formatted independently of
            // the machine's culture.
            default:
                foreach (var c in await ads.ListCampaignsAsync(CancellationToken.None))
                    await output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                        $"{c.Id}\t{c.Units}\t{c.Kind}\t{c.Name}\tweight {c.Weight}\timpressions {c.Impressions}\tclicks {c.Clicks}\tcompleted {c.Completions}"));
                return 0;
        }
    }

    // A text file's final line break is not part of the value; any line breaks before it are.
    private static string WithoutFinalLineBreak(string text) =>
        text.EndsWith("\r\n", StringComparison.Ordinal) ? text[..^2] : text.EndsWith('\n') ? text[..^1] : text;
}
