using System.Net.Http.Json;
using System.Text.Json;
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

/// <summary>Copies of the app sharing one data root share one embedded server, and find it again when its host goes.</summary>
public class EmbeddedServerTests
{
    [Fact]
    public async Task A_copy_whose_host_went_away_serves_itself_and_a_later_copy_joins_it()
    {
        var root = Directory.CreateTempSubdirectory("ludo-embedded-").FullName;
        var first = await EmbeddedServer.StartOrJoinAsync(root);
        await using var second = await EmbeddedServer.StartOrJoinAsync(root);
        Assert.True(first.IsHostedHere);
        Assert.False(second.IsHostedHere);
        Assert.Equal(first.Address, second.Address);
        Assert.Equal(first.Address, await second.FindAgainAsync());

        var gone = first.Address;
        await first.DisposeAsync();
        var found = await second.FindAgainAsync();
        Assert.NotEqual(gone, found);
        Assert.True(second.IsHostedHere);
        Assert.True(await AnswersAsync(found));

        // The first copy started again joins the server the second now hosts.
        await using var again = await EmbeddedServer.StartOrJoinAsync(root);
        Assert.False(again.IsHostedHere);
        Assert.Equal(found, again.Address);
    }

    private static async Task<bool> AnswersAsync(Uri server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var health = await http.GetFromJsonAsync<JsonElement>(new Uri(server, "/health"));
        return health.GetProperty("status").GetString() == "ok";
    }
}
