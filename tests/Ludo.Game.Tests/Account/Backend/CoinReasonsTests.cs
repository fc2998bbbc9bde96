using Zorvik;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Account.Backend;

/// <summary>The game's coin callers through a real server: each pays what it paid before, and a forgery changes nothing.</summary>
public sealed class CoinReasonsTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    private async Task<int> ServerBalanceAsync(ManagerHarness game)
    {
        using var client = new BackendClient(server.Address);
        var login = await client.LoginWithCustomIdAsync(PlayFabManager.CustomIdOf(game.Client.Context.Platform.DeviceId), createAccount: false);
        return login.Value!.Info.VirtualCurrency["CN"];
    }

    private static Achievement Definition(AchievementID id) => AchievementDefinitions.All.Single(a => a.id == id);

    [Fact]
    public async Task A_won_match_a_daily_reward_and_a_wheel_prize_pay_as_before_and_a_forged_payout_is_undone()
    {
        using var game = new ManagerHarness(server.Address, Guid.NewGuid().ToString("N"));
        Assert.True(game.Login());

        // A 4-player match with a stake of 100, won: as the match scene calls them, in this order.
        game.Run(() =>
        {
            PlayerProfile.SubtractCoins(100, CoinReason.Stake(4));
            AchievementRewards.Pay(Definition(AchievementID.play1game));
            game.Manager.SubmitStatistic(Zorvik.Game.STATS_WEEKLY_LEADERBOARD, 1, CoinReason.Win);
            game.Manager.SubmitStatistic(Zorvik.Game.STATS_HIGHSCORE_LEADERBOARD, 1, CoinReason.Win);
            AchievementRewards.Pay(Definition(AchievementID.win1game));
            PlayerProfile.AddCoins(100 * 4, CoinReason.Payout);
            RewardPayments.PayDailyReward(1, 100);
        });
        Assert.Equal(500 - 100 + 25 + 50 + 400 + 100, game.Run(() => PlayerProfile.totalCoins));
        await game.Run(() => game.Manager.FlushCoinCallsAsync());
        Assert.Equal(975, await ServerBalanceAsync(game));

        WheelSpinResult? spin = null;
        game.Run(() => game.Manager.SpinWheel("free", null, s => spin = s));
        game.PumpUntil(() => spin is not null, "the server's spin");
        game.Run(() => RewardPayments.PayWheelPrize(spin!.Sector, spin.Coins, spin.SpinId));
        await game.Run(() => game.Manager.FlushCoinCallsAsync());
        Assert.Equal(975 + spin!.Coins, await ServerBalanceAsync(game));

        // A second payout of the same match: shown at once, then undone by the server's answer.
        game.Run(() => PlayerProfile.AddCoins(100 * 4, CoinReason.Payout));
        Assert.Equal(975 + spin.Coins + 400, game.Run(() => PlayerProfile.totalCoins));
        game.PumpUntil(() => PlayerProfile.totalCoins == 975 + spin.Coins, "the device taking the server's balance");
        Assert.Equal(975 + spin.Coins, await ServerBalanceAsync(game));
        Assert.Equal(975 + spin.Coins, game.Run(() => PlayerPreference.coins));
    }
}
