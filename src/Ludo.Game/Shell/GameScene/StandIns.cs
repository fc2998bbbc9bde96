// Stand-ins for the advertising and push managers the match scene calls before those classes land. They keep the
// member names the real classes will have; files name them through file-level aliases, and this file goes when they land.
using Ludo.Engine.Core;

namespace Zorvik.Ludo.StandIns;

/// <summary>Stand-in: the desktop has no ad networks, so no interstitial is ever ready, nor a rewarded video unless a test says so.</summary>
public sealed class AdsManager
{
    public delegate void RewardAdCallback(bool completed, int amount);

    public static AdsManager? instance => EngineContext.CurrentOrNull?.Get<AdsManager>();

    public bool interstitialAdReady => false;

    public bool rewardVideoReady { get; init; }

    public void ShowInterstitial(bool isExitAd, Action? onClosed) => onClosed?.Invoke();

    /// <summary>A ready "video" completes at once; none reports that it did not run.</summary>
    public void ShowRewardVideo(RewardAdCallback? callback) => callback?.Invoke(rewardVideoReady, 0);
}

/// <summary>Stand-in: the push client; sends nothing.</summary>
public sealed class PushNotificationManager
{
    public static PushNotificationManager? instance => EngineContext.CurrentOrNull?.Get<PushNotificationManager>();

    /// <summary>Sends one push to <paramref name="toUseID"/> with the visible text and the data string.</summary>
    public void Invite(string toUseID, string message, string data)
    {
    }
}
