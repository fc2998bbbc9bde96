using System.Globalization;
using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>
/// The streak calendar: one reward every 24 hours of web time, day after day through <see cref="rewards"/>, back to
/// day 1 after the last day or a missed day. The last claim lives on the backend account.
/// </summary>
public sealed class DailyRewards : DailyRewardsCore<DailyRewards>
{
    public delegate void OnClaimPrize(int day);

    /// <summary>The preference with a testing offset in whole hours; nothing in the app writes it.</summary>
    public const string DEBUG_TIME_KEY = "DebugTime";

    public static readonly TimeSpan CLAIM_INTERVAL = TimeSpan.FromHours(24);

    /// <summary>The reward of day d is <c>rewards[d - 1]</c>.</summary>
    public List<Reward> rewards =
    [
        new("Coins", 100), new("Coins", 150), new("Coins", 200), new("Coins", 250), new("Coins", 300), new("Coins", 400), new("Coins", 1000),
    ];

    /// <summary>The last claim (UTC); <see cref="DateTime.MinValue"/> means never.</summary>
    public DateTime lastRewardTime = DateTime.MinValue;

    /// <summary>The day number of the last claim; 0 = none.</summary>
    public int lastReward;

    /// <summary>The day that can be claimed now; 0 = nothing.</summary>
    public int availableReward;

    /// <summary>Keep the window open after the reward panel is closed.</summary>
    public bool keepOpen = true;

    /// <summary>After two or more days without a claim the streak starts again at day 1.</summary>
    public bool resetPrize = true;

    public OnClaimPrize? onClaimPrize;

    /// <summary>A testing offset added to the current time.</summary>
    public TimeSpan debugTime;

    /// <summary>The live component of the current client (id 0), or null.</summary>
    public static DailyRewards? instance => Get();

    /// <summary>The current time with the testing offset.</summary>
    private DateTime Now => now + debugTime;

    private static PlayFabManager? Backend => PlayFabManager.instance;

    /// <summary>The preference key of <see cref="debugTime"/> for this component.</summary>
    public string DebugTimeKey => instanceId == 0 ? DEBUG_TIME_KEY : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", DEBUG_TIME_KEY, instanceId);

    /// <summary>Sets the time up and, on success, reads the testing offset and the rewards; reports through <see cref="DailyRewardsCore{T}.onInitialize"/>.</summary>
    public void StartTimer() => InitializeDate(() =>
    {
        if (isErrorConnect)
        {
            onInitialize?.Invoke(true, errorMessage);
            return;
        }
        debugTime = TimeSpan.FromHours(Context.Preferences.GetInt(DebugTimeKey));
        CheckRewards();
        onInitialize?.Invoke(false, "");
    });

    /// <summary>Works out <see cref="availableReward"/> from the backend's record of the last claim.</summary>
    public void CheckRewards()
    {
        lastReward = Math.Max(0, Backend?.lastReward ?? 0);
        lastRewardTime = Backend?.lastRewardTime ?? DateTime.MinValue;
        if (lastRewardTime == DateTime.MinValue)
        {
            availableReward = 1;
            return;
        }
        switch (DaysSinceLastClaim())
        {
            case 0:
                availableReward = 0;
                break;
            case 1 when lastReward >= rewards.Count:
                availableReward = 1;
                lastReward = 0;
                break;
            case 1:
                availableReward = lastReward + 1;
                break;
            default:
                if (!resetPrize) break;
                availableReward = 1;
                lastReward = 0;
                break;
        }
    }

    /// <summary>Whole days since the last claim. A claim stamped later than now counts as today's: waiting is the only way past it.</summary>
    private int DaysSinceLastClaim()
    {
        var hours = (Now - lastRewardTime).TotalHours;
        return hours <= 0 ? 0 : (int)(hours / CLAIM_INTERVAL.TotalHours);
    }

    /// <summary>The time until the next claim; zero or less when one is due.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime + CLAIM_INTERVAL - Now;

    public Reward GetReward(int day)
    {
        if (day < 1 || day > rewards.Count)
            throw new ArgumentOutOfRangeException(nameof(day), day, $"Days run from 1 to {rewards.Count}.");
        return rewards[day - 1];
    }

    /// <summary>Claims the day on offer now: raises <see cref="onClaimPrize"/> and records the claim on the backend. Needs the time, a login and the network.</summary>
    public void ClaimPrize()
    {
        if (!isInitialized || Backend is not { loggedInToCurrentSession: true } backend || !Game.isConnectedToInternet) return;
        // The day on offer is worked out again: a window left open for days would otherwise claim a stale one.
        CheckRewards();
        if (availableReward >= 1)
        {
            var day = availableReward;
            onClaimPrize?.Invoke(day);
            EngineLog.Info("ID " + instanceId + " Reward [" + day + "] Claimed!");
            backend.ClaimDailyRewardPrice(day);
            backend.RecordLastClaimedTime(Now.ToString("O", CultureInfo.InvariantCulture));
        }
        else
        {
            EngineLog.Error("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>Testing: moves the current time on.</summary>
    public void AdvanceDebugTime(TimeSpan by) => debugTime += by;

    /// <summary>Testing: no offset and no claim on record.</summary>
    public void ResetDebug()
    {
        debugTime = TimeSpan.Zero;
        Backend?.ForgetDailyRewardClaim();
        CheckRewards();
    }

    protected override void OnBackgroundChanged(bool away) => CheckRewards();
}
