/*
 * Sends raw bodies to several API calls and checks that each malformed one gets a 400 with the
 * right error code, while the correct forms pass. A body that is not a JSON object, or a member of
 * the wrong JSON type, gives InvalidRequest; a member of the right type with a value that is not
 * allowed gives InvalidParams.
 */
using System.Text;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;

namespace Ludo.Server.Tests.Backend;

/// <summary>Every call reads its body the same strict way: a JSON object whose members have the documented types and values.</summary>
public sealed class RequestShapeTests
{
    /// <summary>
    /// Each row holds the path, the body as raw text and the expected error code. The permission
    /// rows show the line between the codes: the number 1 has the wrong type and gives
    /// InvalidRequest, while the string "1" is a string but no permission and gives InvalidParams.
    /// Case and spaces count, so "public" and " Public" are refused too.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "/api/currency/add", """{"virtualCurrency":"CN","amount":"200"}""", "InvalidRequest" },
        { "/api/leaderboard/get", """{"statisticName":"Wins","startPosition":0,"maxResultsCount":"20"}""", "InvalidRequest" },
        { "/api/leaderboard/get", """{"statisticName":"Wins","startPosition":"0","maxResultsCount":20}""", "InvalidRequest" },
        { "/api/statistics/update", """{"statistics":[{"statisticName":"Wins","value":"1"}]}""", "InvalidRequest" },
        { "/api/title-news/get", """{"count":"1"}""", "InvalidRequest" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":1}""", "InvalidRequest" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":"1"}""", "InvalidParams" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":"public"}""", "InvalidParams" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":" Public"}""", "InvalidParams" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":"PRIVATE"}""", "InvalidParams" },
        { "/api/user-data/update", """{"data":{"k":"v"},"permission":0}""", "InvalidRequest" },
        { "/api/friends/list", "", "InvalidRequest" },
        { "/api/friends/list", "not json", "InvalidRequest" },
        { "/api/friends/list", "[]", "InvalidRequest" },
        { "/api/friends/list", "null", "InvalidRequest" },
        { "/api/push/register", "", "InvalidRequest" },
        { "/api/push/register", "[1]", "InvalidRequest" },
        { "/api/push/register", "\"x\"", "InvalidRequest" },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task Bodies_of_the_wrong_shape_are_refused_in_the_api_s_own_words(string path, string body, string error)
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");

        // The text is sent as it stands, because a JSON helper could not produce an empty or
        // broken body.
        var response = await player.Client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        var answer = ((int)response.StatusCode, await TestPlayer.ReadAsync(response));

        ApiAssert.Error(answer, 400, error);
        var message = answer.Item2["errorMessage"]!.GetValue<string>();
        // The message must not show .NET type names to the caller.
        Assert.DoesNotContain("Ludo.", message);
        Assert.DoesNotContain("System.", message);
        // True for the first row alone, whose message must also point to the member at fault by
        // its JSON path.
        if (body.Contains("\"200\""))
            Assert.Contains("$.amount", message);
    }

    [Fact]
    public async Task The_documented_forms_are_accepted()
    {
        await using var server = await BackendTestServer.StartAsync(DatabaseKind.Sqlite);
        var player = await server.LoginAsync("device");

        await player.OkAsync("/api/friends/list", new { });
        await player.OkAsync("/api/push/register", new { });
        // Public, Private and no permission at all are each accepted.
        await player.OkAsync("/api/user-data/update", new { data = new { k = "v" }, permission = "Public" });
        await player.OkAsync("/api/user-data/update", new { data = new { k = "v" }, permission = "Private" });
        await player.OkAsync("/api/user-data/update", new { data = new { k = "v" } });
        // A stake may leave out the match. The answer gives the balance afterwards: 325 left with
        // 200 taken makes 525 coins in all, counting anything credited along with the stake.
        Assert.Equal(325, (await player.OkAsync("/api/currency/subtract", new { virtualCurrency = "CN", amount = 200, reason = "stake", players = 2 }))["balance"]!.GetValue<int>());
    }
}
