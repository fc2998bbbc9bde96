using Ludo.Server;
using Ludo.Server.Backend.Accounts;
using Ludo.Server.Backend.Friends;
using Ludo.Server.Backend.Statistics;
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
        (_app, Address) = await ServerHost.StartAsync("http://127.0.0.1:0", builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(Clock);
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["Logging:LogLevel:Default"] = "Warning",
                ["Backend:DataFolder"] = _folder,
                ["Backend:StartingCoins"] = "500",
                ["Backend:Limits:PlayerRequestsPerSecond"] = "1000",
                ["Backend:Limits:PlayerBurst"] = "1000",
                ["Backend:Limits:AnonymousRequestsPerMinute"] = "10000",
                ["Backend:Push:SenderNotificationsPerMinute"] = "1000",
                [$"Console:Operators:{OPERATOR}"] = OPERATOR_CREDENTIAL,
            });
        });
    }

    /// <summary>The server's clock: real time, moved on by <see cref="ShiftableClock.Shift"/>.</summary>
    public ShiftableClock Clock { get; } = new();

    /// <summary>An account as if its device had logged in and named itself; returns its backend id.</summary>
    public async Task<string> CreatePlayerAsync(string customId, string? displayName, string? avatarUrl = null)
    {
        var accounts = _app.Services.GetRequiredService<AccountStore>();
        var (id, _) = (await accounts.LoginAsync(customId, create: true, CancellationToken.None))!.Value;
        if (displayName is not null) await accounts.SetDisplayNameAsync(id, displayName, CancellationToken.None);
        if (avatarUrl is not null) await accounts.SetAvatarUrlAsync(id, avatarUrl, CancellationToken.None);
        return id;
    }

    /// <summary>Puts <paramref name="friendId"/> on <paramref name="playerId"/>'s friends list.</summary>
    public Task FollowAsync(string playerId, string friendId) =>
        _app.Services.GetRequiredService<FriendsStore>().AddAsync(playerId, friendId, CancellationToken.None);

    public Task ScoreAsync(string playerId, string statistic, int value) =>
        _app.Services.GetRequiredService<Ludo.Server.Backend.Storage.BackendDatabase>().WriteAsync((connection, transaction) =>
            _app.Services.GetRequiredService<StatisticsStore>().AddAsync(connection, transaction, playerId, [(statistic, value)]));

    /// <summary>Sets title data as the admin command does.</summary>
    public Task SetTitleDataAsync(string key, string value) => _app.Services.GetRequiredService<TitleStore>().SetDataAsync(key, value, CancellationToken.None);

    /// <summary>Adds a house-ad campaign as the admin command does; returns its id.</summary>
    public Task<long> AddAdCampaignAsync(Ludo.Server.Backend.Ads.AdCampaign campaign) =>
        _app.Services.GetRequiredService<Ludo.Server.Backend.Ads.AdStore>().AddCampaignAsync(campaign, CancellationToken.None);

    public Task<Ludo.Server.Backend.Ads.AdCampaign?> GetAdCampaignAsync(long id) =>
        _app.Services.GetRequiredService<Ludo.Server.Backend.Ads.AdStore>().GetCampaignAsync(id, CancellationToken.None);

    public Task AddNewsAsync(string title, string body) => _app.Services.GetRequiredService<TitleStore>().AddNewsAsync(title, body, CancellationToken.None);

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>The system clock, or a fixed distance ahead of it.</summary>
public sealed class ShiftableClock : TimeProvider
{
    private long _aheadTicks;

    public void Shift(TimeSpan by) => Interlocked.Add(ref _aheadTicks, by.Ticks);

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _aheadTicks));
}
