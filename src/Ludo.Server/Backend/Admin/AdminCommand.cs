using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Title;

namespace Ludo.Server.Backend.Admin;

/// <summary>
/// Operator commands run against the configured database without starting the server:
/// <c>admin set-title-data KEY FILE</c> and <c>admin add-news TITLE FILE</c>. Further arguments are
/// configuration (e.g. <c>--Backend:DataFolder=/srv/ludo</c>), as for the server itself.
/// </summary>
public static class AdminCommand
{
    public const string USAGE = """
        usage:
          admin set-title-data KEY FILE   store the text of FILE as title data KEY (e.g. gameconfig, adconfig, shareurl)
          admin add-news TITLE FILE       add a title news item whose body is the text of FILE
        configuration arguments (--Backend:DataFolder=..., --ConnectionStrings:Backend=...) may follow.
        """;

    /// <summary>The name the command's changes are recorded under.</summary>
    public const string OPERATOR = "admin command";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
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
        var text = WithoutFinalLineBreak(await File.ReadAllTextAsync(file));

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

    // A text file's final line break is not part of the value; any line breaks before it are.
    private static string WithoutFinalLineBreak(string text) =>
        text.EndsWith("\r\n", StringComparison.Ordinal) ? text[..^2] : text.EndsWith('\n') ? text[..^1] : text;
}
