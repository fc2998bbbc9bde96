/*
 * Covers how the coin balance stored on the device and the one held by the backend are kept in
 * step. CoinReconciliation.Decide chooses the correction, and PlayerProfile.InitCurrency applies
 * it at login. AddCoins and SubtractCoins then change the balance according to the skin, the login
 * and the network. RecordingBackend keeps the currency calls as text, so tests can compare what
 * was sent with the events raised and the coins stored.
 */
using Zorvik;

namespace Ludo.Game.Tests.Account;

public class CoinsTests
{
    /// <summary>
    /// A local balance of -1 means nothing is stored, so the backend's value is taken over.
    /// Otherwise the amount is the distance between the two and the step gives its direction: 300
    /// against 500 subtracts 200 from the backend. The int.MaxValue row shows that the largest
    /// difference still fits.
    /// </summary>
    [Theory]
    [InlineData(-1, 500, CoinReconciliationStep.StoreBackendBalance, 0)]
    [InlineData(500, 500, CoinReconciliationStep.StoreBackendBalance, 0)]
    [InlineData(700, 500, CoinReconciliationStep.AddDifference, 200)]
    [InlineData(300, 500, CoinReconciliationStep.SubtractDifference, 200)]
    [InlineData(0, 500, CoinReconciliationStep.SubtractDifference, 500)]
    [InlineData(int.MaxValue, 0, CoinReconciliationStep.AddDifference, int.MaxValue)]
    public void Reconciliation_lets_the_device_balance_win(int local, int backend, CoinReconciliationStep step, int amount) =>
        Assert.Equal(new CoinReconciliation(step, amount), CoinReconciliation.Decide(local, backend));

    /// <summary>
    /// The backend balance is announced first, as (0, 500), and a correction follows as a second
    /// event, such as (500, 700). With equal or missing device coins there is only the first event
    /// and no backend call.
    /// </summary>
    public static TheoryData<int, int, string[], (int, int)[], int> Logins() => new()
    {
        // stored coins, backend balance, backend calls, coin events, stored coins afterwards
        { -1, 500, [], [(0, 500)], 500 },
        { 700, 500, ["add 200 CN"], [(0, 500), (500, 700)], 700 },
        { 300, 500, ["subtract 200 CN"], [(0, 500), (500, 300)], 300 },
        { 500, 500, [], [(0, 500)], 500 },
    };

    [Theory]
    [MemberData(nameof(Logins))]
    public void Login_brings_the_backend_to_the_device_balance(int stored, int backendCoins, string[] calls, (int, int)[] events, int storedAfter)
    {
        var backend = new RecordingBackend();
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, backend);
        // A row with -1 leaves the preference unset instead of storing -1, as on a device that has
        // no balance yet.
        if (stored >= 0) PlayerPreference.coins = stored;
        var seen = new List<(int, int)>();
        // Subscribed before InitCurrency, because the first event is raised during that call.
        Currency.onPlayerCoinsUpdatedEvent += (previous, now) => seen.Add((previous, now));

        PlayerProfile.InitCurrency(backendCoins);

        Assert.Equal(calls, backend.CurrencyCalls);
        Assert.Equal(events, seen);
        Assert.Equal(storedAfter, PlayerPreference.coins);
        Assert.Equal(storedAfter, PlayerProfile.totalCoins);
    }

    [Fact]
    public void Coins_earned_offline_go_to_the_stored_balance_and_reach_the_backend_at_the_next_login()
    {
        var backend = new RecordingBackend { loggedInToCurrentSession = false };
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, backend);
        PlayerPreference.coins = 100;
        var offlineEvents = new List<(int, int)>();
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent += (previous, now) => offlineEvents.Add((previous, now));
        client.Network.IsReachable = false;

        // Logged out and offline, the 50 coins go only to the device: 100 becomes 150 and the
        // backend hears nothing.
        PlayerProfile.AddCoins(50, CoinReason.DailyReward(1));

        Assert.Equal(150, PlayerProfile.totalCoins);
        Assert.Equal([(100, 150)], offlineEvents);
        Assert.Empty(backend.CurrencyCalls);

        client.Network.IsReachable = true;
        backend.loggedInToCurrentSession = true;
        // The backend still reports 100 while the device holds 150, so the login sends the missing
        // 50. This is the same reconciliation as in the Logins rows.
        PlayerProfile.InitCurrency(100);

        Assert.Equal(["add 50 CN"], backend.CurrencyCalls);
        Assert.Equal(150, PlayerProfile.totalCoins);
    }

    [Fact]
    public void The_offline_coins_event_is_not_raised_while_logged_in_in_the_online_skin()
    {
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, new RecordingBackend());
        var raised = 0;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent += (_, _) => raised++;
        // Losing the network alone does not make the change an offline one; the session is still
        // logged in.
        client.Network.IsReachable = false;

        PlayerProfile.AddCoins(50, CoinReason.DailyReward(1));

        Assert.Equal(0, raised);
    }

    [Fact]
    public void Online_without_a_backend_balance_yet_coins_do_not_change()
    {
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, new RecordingBackend());
        PlayerPreference.coins = 100;

        // InitCurrency has not run, so there is no backend balance to add to, and the stored 100
        // stays as it is.
        PlayerProfile.AddCoins(50, CoinReason.DailyReward(1));

        Assert.Equal(100, PlayerProfile.totalCoins);
    }

    [Fact]
    public void The_backend_balance_never_goes_below_zero()
    {
        var backend = new RecordingBackend();
        using var client = new AccountFixture(AccountFixture.ONLINE_SKIN, backend);
        // Runs before the subscription below, so the login's own (0, 80) event is not among those
        // seen.
        PlayerProfile.InitCurrency(80);
        var seen = new List<(int, int)>();
        Currency.onPlayerCoinsUpdatedEvent += (previous, now) => seen.Add((previous, now));

        PlayerProfile.SubtractCoins(100, CoinReason.Stake(2));

        Assert.Equal(0, PlayerProfile.totalCoins);
        Assert.Equal([(80, 0)], seen);
        // The call carries the full 100 requested, not the 80 by which the local balance dropped.
        Assert.Equal(["subtract 100 CN"], backend.CurrencyCalls);
        Assert.Equal(0, PlayerPreference.coins);
    }

    /// <summary>
    /// 30 - 50 would be -20 and is stored as 0; a missing balance less 10 also ends at 0. The event
    /// is raised once in each case, even in the last row, where the total is 0 before and after.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 50, 50)]
    [InlineData(30, true, 50, 80)]
    [InlineData(30, false, 50, 0)]
    [InlineData(-1, false, 10, 0)]
    public void The_offline_skin_counts_a_missing_balance_as_zero_and_never_stores_a_negative_one(int stored, bool add, int amount, int expected)
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        if (stored >= 0) PlayerPreference.coins = stored;
        var offlineEvents = 0;
        PlayerPreference.onPlayerOfflineCoinsUpdatedEvent += (_, _) => offlineEvents++;

        if (add) PlayerProfile.AddCoins(amount, CoinReason.DailyReward(1));
        else PlayerProfile.SubtractCoins(amount, CoinReason.Stake(2));

        Assert.Equal(expected, PlayerProfile.totalCoins);
        Assert.Equal(1, offlineEvents);
    }
}
