using Ludo.Server;
using Ludo.Server.Backend.Title;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.Game.Tests.Account.Backend;

/// <summary>The real server in-process on loopback over a SQLite file of its own, one per test class.</summary>
public sealed class TestBackendServer : IAsyncLifetime
{
    /// <summary>The operator the server's console lets in.</summary>
    public const string OPERATOR = "operator";
    public const string OPERATOR_CREDENTIAL = "console-credential-for-tests";

    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-backend-client-").FullName;
    private WebApplication _app = null!;

    public Uri Address { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        (_app, Address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder => builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Backend:DataFolder"] = _folder,
            ["Backend:StartingCoins"] = "500",
            ["Backend:Limits:PlayerRequestsPerSecond"] = "1000",
            ["Backend:Limits:PlayerBurst"] = "1000",
            [$"Console:Operators:{OPERATOR}"] = OPERATOR_CREDENTIAL,
        }));
    }

    /// <summary>Sets title data as the admin command does.</summary>
    public Task SetTitleDataAsync(string key, string value) => _app.Services.GetRequiredService<TitleStore>().SetDataAsync(key, value, CancellationToken.None);

    public Task AddNewsAsync(string title, string body) => _app.Services.GetRequiredService<TitleStore>().AddNewsAsync(title, body, CancellationToken.None);

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}
