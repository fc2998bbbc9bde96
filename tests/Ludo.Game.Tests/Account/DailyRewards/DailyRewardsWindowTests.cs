/*
 * Plays one daily claim through the real window, from login to the record on the server. The test
 * logs in as a guest, opens the window, is refused once while offline, then claims day 1 and
 * follows the coins, the countdown and the cell states. Finally it flushes the pending writes and
 * reads the claim back through the backend. The steps build on one another: the coin count taken
 * after login is the base for the later check.
 */
using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.DailyRewards;

using Game = Zorvik.Game;

/// <summary>The daily rewards window of the main menu against the real server and its world time.</summary>
public sealed class DailyRewardsWindowTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    [Fact]
    public async Task A_claim_from_the_window_pays_the_day_shows_the_countdown_and_is_stored_on_the_account()
    {
        // The seed stores a guest login, so the client logs in by itself once the splash is
        // passed.
        var intro = new IntroHarness(0, server.Address, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = "Mira";
            PlayerProfile.guestAvatarIndex = 1;
        }).PassSplash();
        // The login alone is not enough: the balance must have arrived too, or the sum checked
        // after the claim would start from 0.
        intro.WaitForAnswer(() => PlayerProfile.loggedInToCurrentSession && PlayerProfile.totalCoins > 0, "the login");
        intro.SettledScreen();
        var coins = intro.Run(() => PlayerProfile.totalCoins);

        intro.Run(() => intro.UI.ShowDailyRewardsWindow());
        intro.WaitForAnswer(() => intro.WindowOpen(UIWindows.DailyRewardsWindow), "the daily rewards window");
        intro.Advance(0.6f);
        var ui = intro.Run(() => intro.UI._dailyRewards!);
        // A new account has only day 1 open; the other six cells are locked.
        Assert.Equal([DailyRewardState.UNCLAIMED_AVAILABLE, .. Enumerable.Repeat(DailyRewardState.UNCLAIMED_UNAVAILABLE, 6)],
            intro.Run(() => ui.dailyRewardsUI.Select(cell => cell.state).ToArray()));
        Assert.Equal(["Day 1", "100"], intro.Run(() => new[] { ui.dailyRewardsUI[0].textDay!.Text, ui.dailyRewardsUI[0].textReward!.Text }));
        Assert.Equal(intro.Text(LKeys.CANCLAIM), intro.Run(() => ui.textTimeDue!.Text));

        // Offline the claim is refused with the reason.
        intro.Reachability.IsReachable = false;
        intro.Run(() => ui.buttonClaim!.onButtonPressAction!.Invoke());
        Assert.Equal(intro.Text(LKeys.CHECKCONNECTION), intro.DialogBody);
        // Answers the refusal's dialog before the network returns and the button is pressed again.
        intro.Answer(true);
        intro.Reachability.IsReachable = true;

        intro.Run(() => ui.buttonClaim!.onButtonPressAction!.Invoke());
        intro.Advance(0.5f);
        Assert.True(intro.Run(() => ui.panelReward!.ActiveSelf));
        Assert.Equal("You got 100 Coins!", intro.Run(() => ui.textReward!.Text));
        // The reward panel is already up at this point; the balance is waited for separately.
        intro.WaitForAnswer(() => PlayerProfile.totalCoins == coins + 100, "the coins");
        // Any fraction of a second after the claim turns 24 hours into 23:59:59, which holds while
        // less than a full second of game time has passed.
        Assert.Equal(intro.Text(LKeys.COMEBACKIN) + " 23:59:59 " + intro.Text(LKeys.FORNXTREWARD), intro.Run(() => ui.textTimeDue!.Text));
        Assert.False(intro.Run(() => ui.buttonClaim!.Node.ActiveSelf));
        Assert.Equal(DailyRewardState.CLAIMED, intro.Run(() => ui.dailyRewardsUI[0].state));

        // Closing the reward panel must leave the window under it open.
        intro.Run(() => ui.buttonCloseReward!.onButtonPressAction!.Invoke());
        Assert.False(intro.Run(() => ui.panelReward!.ActiveSelf));
        Assert.True(intro.WindowOpen(UIWindows.DailyRewardsWindow));

        // User data writes may still be pending, so they are flushed first; otherwise the reads
        // below could return the values from before the claim.
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
        string? lastReward = null, lastRewardTime = null;
        intro.Run(() =>
        {
            var backend = PlayFabManager.instance!;
            backend.GetPlayerTitleData(PlayerProfile.playFabID, Game.PTD_LASTREWARD, (_, value) => lastReward = value);
            backend.GetPlayerTitleData(PlayerProfile.playFabID, Game.PTD_LASTREWARDTIME, (_, value) => lastRewardTime = value);
        });
        // Both variables stay null until their callbacks run, and each read may answer in a
        // different frame.
        intro.WaitForAnswer(() => lastReward is not null && lastRewardTime is not null, "the stored claim");
        Assert.Equal("1", lastReward);
        // The time held in memory and the stored text, once parsed, must be the same instant, so
        // nothing is lost in the round trip.
        Assert.Equal(intro.Run(() => PlayFabManager.instance!.lastRewardTime), PlayFabManager.ReadClaimTime(lastRewardTime));
    }
}
