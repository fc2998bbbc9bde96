namespace Zorvik;

/// <summary>
/// Why the coins (or a leaderboard statistic) change, and what it refers to, as the backend checks it: each change
/// is applied once per reason and reference, and only when the server's own records justify it.
/// </summary>
/// <param name="Reason">The backend's reason name.</param>
/// <param name="Reference">What the change refers to (an achievement, a day, a spin, an ad view); null for the match ticket.</param>
/// <param name="Players">The match's number of seats, for a stake.</param>
/// <param name="UsesMatchTicket">The reference is the ticket the latest stake was answered with.</param>
/// <param name="Match">For an online match's stake: the commitment of its dice, which names the match to the backend.</param>
public readonly record struct CoinReason(string Reason, string? Reference = null, int? Players = null, bool UsesMatchTicket = false, string? Match = null)
{
    /// <summary>
    /// A match's stake; the backend answers with the match's ticket. An online match names itself by
    /// <paramref name="match"/>, and the room service's record of it then pays it.
    /// </summary>
    public static CoinReason Stake(int players, string? match = null) => new("stake", Players: players, Match: match);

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
