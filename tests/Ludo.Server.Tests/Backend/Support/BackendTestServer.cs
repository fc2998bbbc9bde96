using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ludo.Server.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Ludo.Server.Tests.Backend.Support;

/// <summary>
/// The real server in-process on a loopback port, over a database of its own. Settings and a fake clock can be
/// given; <see cref="RestartAsync"/> stops it and starts a new one over the same database.
/// </summary>
public sealed class BackendTestServer : IAsyncDisposable
{
    private readonly Dictionary<string, string?> _settings;
    private WebApplication? _app;

    private readonly Action<WebApplicationBuilder>? _configure;

    private BackendTestServer(TestDatabase database, Dictionary<string, string?> settings, FakeTimeProvider? clock, Action<WebApplicationBuilder>? configure)
    {
        Database = database;
        _settings = settings;
        Clock = clock;
        _configure = configure;
    }

    public TestDatabase Database { get; }

    /// <summary>The server's clock when the test asked for a fake one.</summary>
    public FakeTimeProvider? Clock { get; }

    public Uri Address { get; private set; } = null!;

    /// <summary>What the server logged, over restarts.</summary>
    public LogCapture Logs { get; } = new();

    /// <summary>A client without a session ticket.</summary>
    public HttpClient Anonymous { get; private set; } = null!;

    /// <summary>The running server's services.</summary>
    public IServiceProvider Services => _app?.Services ?? throw new InvalidOperationException("The server is not running.");

    public static async Task<BackendTestServer> StartAsync(DatabaseKind kind, IDictionary<string, string?>? settings = null, FakeTimeProvider? clock = null,
        Action<WebApplicationBuilder>? configure = null) =>
        await StartAsync(await TestDatabase.CreateAsync(kind), settings, clock, configure);

    /// <summary>Starts over a database the test prepared; the server disposes it.</summary>
    public static async Task<BackendTestServer> StartAsync(TestDatabase database, IDictionary<string, string?>? settings = null, FakeTimeProvider? clock = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        var all = new Dictionary<string, string?>(database.Settings)
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Backend:Limits:PlayerRequestsPerSecond"] = "1000",
            ["Backend:Limits:PlayerBurst"] = "1000",
            ["Backend:Limits:AnonymousRequestsPerMinute"] = "10000",
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var server = new BackendTestServer(database, all, clock, configure);
        await server.StartServerAsync();
        return server;
    }

    /// <summary>Stops the server and starts a new one on the same address over the same database.</summary>
    public async Task RestartAsync()
    {
        await StopServerAsync();
        await StartServerAsync(Address.GetLeftPart(UriPartial.Authority));
    }

    private async Task StartServerAsync(string url = "http://127.0.0.1:0")
    {
        var (app, address) = await ServerHost.StartAsync(url, builder =>
        {
            builder.Configuration.AddInMemoryCollection(_settings);
            builder.Logging.AddProvider(Logs);
            if (Clock is not null)
                builder.Services.AddSingleton<TimeProvider>(Clock);
            _configure?.Invoke(builder);
        });
        _app = app;
        Address = address;
        Anonymous = new HttpClient { BaseAddress = address };
    }

    private async Task StopServerAsync()
    {
        Anonymous.Dispose();
        if (_app is not null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
    }

    /// <summary>Logs in (creating the account) and returns a client that sends the session ticket.</summary>
    public async Task<TestPlayer> LoginAsync(string customId)
    {
        var response = await Anonymous.PostAsJsonAsync("/api/login/custom-id", new { customId, createAccount = true });
        var body = await TestPlayer.ReadAsync(response);
        Assert.True(response.IsSuccessStatusCode, body.ToJsonString());
        var client = new HttpClient { BaseAddress = Address };
        var ticket = body["sessionTicket"]!.GetValue<string>();
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return new TestPlayer(body["playFabId"]!.GetValue<string>(), ticket, client, body);
    }

    public async ValueTask DisposeAsync()
    {
        await StopServerAsync();
        await Database.DisposeAsync();
    }
}

/// <summary>A logged-in player: id, ticket, a client that sends the ticket, and the login answer.</summary>
public sealed record TestPlayer(string Id, string Ticket, HttpClient Client, JsonNode Login)
{
    /// <summary>POSTs a JSON body and returns status and parsed answer.</summary>
    public Task<(int Status, JsonNode Body)> PostAsync(string path, object body) => SendAsync(Client, path, body);

    public static async Task<(int Status, JsonNode Body)> SendAsync(HttpClient client, string path, object body)
    {
        var response = await client.PostAsJsonAsync(path, body);
        return ((int)response.StatusCode, await ReadAsync(response));
    }

    public static async Task<JsonNode> ReadAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        return text.Length == 0 ? new JsonObject() : JsonNode.Parse(text) ?? new JsonObject();
    }

    /// <summary>Asserts a call succeeded and returns its answer.</summary>
    public async Task<JsonNode> OkAsync(string path, object body)
    {
        var (status, answer) = await PostAsync(path, body);
        Assert.True(status == 200, $"{path} answered {status}: {answer.ToJsonString()}");
        return answer;
    }
}

/// <summary>Assertions on the API's error bodies.</summary>
public static class ApiAssert
{
    public static void Error((int Status, JsonNode Body) answer, int status, string error)
    {
        Assert.True(answer.Status == status, $"expected {status} {error}, got {answer.Status}: {answer.Body.ToJsonString()}");
        Assert.Equal(error, answer.Body["error"]?.GetValue<string>());
        Assert.False(string.IsNullOrEmpty(answer.Body["errorMessage"]?.GetValue<string>()));
        Assert.Equal(JsonValueKind.Number, answer.Body["errorCode"]!.GetValueKind());
    }
}
