using Zorvik;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Account.Backend;

/// <summary>Experience and game counters through a real server, which stores them only as far as its records justify.</summary>
public sealed class GameCountersTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    private async Task<Dictionary<string, string>> ServerCountersAsync(string device)
    {
        using var client = new BackendClient(server.Address);
        var login = await client.LoginWithCustomIdAsync(PlayFabManager.CustomIdOf(device), createAccount: false);
        return login.Value!.Info.UserData.Where(e => e.Key.StartsWith("games") || e.Key == "playerXP").ToDictionary(e => e.Key, e => e.Value.Value);
    }

    [Fact]
    public async Task Staked_matches_keep_their_level_and_a_forged_one_is_gone_at_the_next_login()
    {
        var device = Guid.NewGuid().ToString("N");
        using (var game = new ManagerHarness(server.Address, device))
        {
            Assert.True(game.Login());
            // Two staked matches, one won and one lost, as the match scene counts them: the stake, then the game
            // played and its experience at the start, then the result.
            foreach (var won in new[] { true, false })
            {
                game.Run(() =>
                {
                    PlayerProfile.SubtractCoins(10, CoinReason.Stake(2));
                    PlayerProfile.gamesPlayed += 1;
                    PlayerProfile.UpdatePlayerXP(100, true);
                    if (won) PlayerProfile.gamesWon += 1;
                    else PlayerProfile.gamesLost += 1;
                });
                await game.Run(() => game.Manager.FlushCoinCallsAsync());
                await game.Run(() => game.Manager.FlushUserDataWritesAsync());
            }
            Assert.Equal(new Dictionary<string, string> { ["playerXP"] = "200", ["gamesPlayed"] = "2", ["gamesWon"] = "1", ["gamesLost"] = "1" },
                await ServerCountersAsync(device));

            // A modified client's level: shown on this device only until the server's values come back.
            game.Run(() => PlayerProfile.playerXP = 1_000_000);
            await game.Run(() => game.Manager.FlushUserDataWritesAsync());
        }

        using var again = new ManagerHarness(server.Address, device);
        Assert.True(again.Login());
        // The two tickets and the one unwitnessed match the forged write was granted.
        Assert.Equal(300, again.Run(() => PlayerProfile.playerXP));
    }
}
