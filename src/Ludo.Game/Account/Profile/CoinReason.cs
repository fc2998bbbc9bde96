namespace Zorvik;

/// <summary>
/// Why the coins (or a leaderboard statistic) change, and what it refers to, as the backend checks it: each change
/// is applied once per reason and reference, and only when the server's own records justify it.
/// </summary>
/// <param name="Reason">The backend's reason name.</param>
/// <param name="Reference">What the change refers to (an achievement, a day, a spin, an ad view); null for the match ticket.</param>
/// <param name="Players">The match's number of seats, for a stake.</param>
/// <param name="UsesMatchTicket">The reference is the ticket the latest stake was answered with.</param>
public readonly record struct CoinReason(string Reason, string? Reference = null, int? Players = null, bool UsesMatchTicket = false)
{
    /// <summary>A match's stake; the backend answers with the match's ticket.</summary>
    public static CoinReason Stake(int players) => new("stake", Players: players);

    /// <summary>The payout of the match whose stake was taken last.</summary>
    public static CoinReason Payout => new("payout", UsesMatchTicket: true);

    /// <summary>A win of the match whose stake was taken last (leaderboard statistics).</summary>
    public static CoinReason Win => new("win", UsesMatchTicket: true);

    public static CoinReason Achievement(AchievementID id) => new("achievement", id.ToString());

    public static CoinReason DailyReward(int day) => new("dailyReward", day.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public static CoinReason WheelPrize(string? spinId) => new("wheelPrize", spinId);

    public static CoinReason WheelSpin(string? spinId) => new("wheelSpin", spinId);

    public static CoinReason RewardedVideo(string? viewId) => new("rewardedVideo", viewId);

    /// <summary>The device's offline balance brought to the backend at login, with a reference of its own so a retry applies once.</summary>
    public static CoinReason Reconcile() => new("reconcile", Guid.NewGuid().ToString("N"));
}
