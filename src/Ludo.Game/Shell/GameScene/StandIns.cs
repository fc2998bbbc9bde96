// Stand-in for the advertising manager the match scene calls before that class lands. It keeps the
// member names the real class will have; files name it through a file-level alias, and this file goes when it lands.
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
