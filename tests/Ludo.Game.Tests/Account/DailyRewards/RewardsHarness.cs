using Ludo.Engine.Nodes;
using Ludo.Engine.Platform;
using Microsoft.Extensions.Time.Testing;
using Zorvik;

namespace Ludo.Game.Tests.Account.DailyRewards;

using DailyRewards = Zorvik.DailyRewards;

/// <summary>
/// One game client (online skin) with a backend manager that holds the claim record in memory, a reward component on a
/// fake world-time service and a fake device clock. Time passes only when the test runs frames.
/// </summary>
public sealed class RewardsHarness
{
    public static readonly DateTimeOffset START = new(2026, 12, 24, 18, 30, 0, TimeSpan.Zero);
    private static readonly TimeSpan PATIENCE = TimeSpan.FromSeconds(20);

    public RewardsHarness(bool loggedIn = true, DateTimeOffset? worldTime = null, DateTimeOffset? deviceTime = null)
    {
        WorldTime = new FakeWorldTime(worldTime ?? START);
        DeviceClock = new FakeTimeProvider(deviceTime ?? START);
        Client = new GameClient(new GameClientOptions
        {
            Name = "rewards",
            Platform = PlatformServices.Headless("rewards-device") with { Reachability = Network, Clock = DeviceClock },
        });
        (Backend, Rewards) = Run(() =>
        {
            GameSkinData.Init(GameSkinsLibrary.Load(0));
            PlayerPreference.SetupGamePreferenceOnFirstLaunch();
            var backend = Client.Stage.Root.AddChild(new Node("backend")).AddComponent(new PlayFabManager { loggedInToCurrentSession = loggedIn });
            PlayerProfile.InitCurrency(500);
            var rewards = Client.Stage.Root.AddChild(new Node("rewards")).AddComponent(new DailyRewards
            {
                transport = WorldTime,
                cloudClockList = [CloudClock.ForServer(new Uri("http://time.test/"))],
            });
            rewards.onClaimPrize += day => Claimed.Add(day);
            return (backend, rewards);
        });
        Client.Tick(0.016f);
    }

    public GameClient Client { get; }
    public FakeWorldTime WorldTime { get; }
    public FakeTimeProvider DeviceClock { get; }
    public FixedReachability Network { get; } = new(true);
    public PlayFabManager Backend { get; }
    public DailyRewards Rewards { get; }

    /// <summary>The days claimed so far, in order.</summary>
    public List<int> Claimed { get; } = [];

    public T Run<T>(Func<T> f) => Client.Context.Run(f);

    public void Run(Action a) => Client.Context.Run(a);

    /// <summary>Starts the reward component's clock and runs zero-length frames until it has an answer.</summary>
    public RewardsHarness Start()
    {
        Run(() => Rewards.StartTimer());
        var deadline = DateTime.UtcNow + PATIENCE;
        while (!Run(() => Rewards.isInitialized || Rewards.isErrorConnect))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The reward clock never answered.");
            Client.Tick(0);
            Thread.Sleep(1);
        }
        return this;
    }

    /// <summary>Lets <paramref name="time"/> of real time pass in the game (one frame).</summary>
    public void Pass(TimeSpan time) => Client.Tick((float)time.TotalSeconds);

    /// <summary>Sets the backend record as an earlier claim of <paramref name="day"/>, <paramref name="ago"/> before the world time.</summary>
    public void ClaimedBefore(int day, TimeSpan ago) => Run(() =>
    {
        Backend.ClaimDailyRewardPrice(day);
        Backend.RecordLastClaimedTime((WorldTime.Now - ago).UtcDateTime.ToString("O"));
    });

    /// <summary>Re-reads the record and returns the day that can be claimed now.</summary>
    public int Available() => Run(() =>
    {
        Rewards.CheckRewards();
        return Rewards.availableReward;
    });

    public void Claim() => Run(() => Rewards.ClaimPrize());

    public int Coins => Run(() => PlayerProfile.totalCoins);
}
