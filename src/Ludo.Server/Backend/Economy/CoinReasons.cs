namespace Ludo.Server.Backend.Economy;

/// <summary>Why a player's coins or checked statistics change: the reasons the API accepts and the server's own.</summary>
public static class CoinReasons
{
    /// <summary>Subtract: the stake of a match; the answer carries the match's ticket.</summary>
    public const string STAKE = "stake";

    /// <summary>Add: a match's payout, once per ticket, as the payout table allows.</summary>
    public const string PAYOUT = "payout";

    /// <summary>Add: an achievement's reward, once per achievement, when the server's own counts complete it.</summary>
    public const string ACHIEVEMENT = "achievement";

    /// <summary>Add: the daily reward due now by the server's clock and claim record.</summary>
    public const string DAILY_REWARD = "dailyReward";

    /// <summary>Add: the prize of a wheel spin the server drew, once per spin.</summary>
    public const string WHEEL_PRIZE = "wheelPrize";

    /// <summary>Subtract: the price of a paid spin the server drew, once per spin.</summary>
    public const string WHEEL_SPIN = "wheelSpin";

    /// <summary>Add: a rewarded video the ad service recorded as watched to its end, once per view.</summary>
    public const string REWARDED_VIDEO = "rewardedVideo";

    /// <summary>Add or subtract: the device's offline balance brought to the server at login; only a decrease is accepted.</summary>
    public const string RECONCILE = "reconcile";

    /// <summary>Statistic: a win of a match with a ticket, once per statistic and ticket.</summary>
    public const string WIN = "win";

    /// <summary>The server's own: the coins a new account starts with.</summary>
    public const string STARTING_GRANT = "startingGrant";

    public static readonly string[] Adding = [PAYOUT, ACHIEVEMENT, DAILY_REWARD, WHEEL_PRIZE, REWARDED_VIDEO, RECONCILE];

    public static readonly string[] Subtracting = [STAKE, WHEEL_SPIN, RECONCILE];
}
