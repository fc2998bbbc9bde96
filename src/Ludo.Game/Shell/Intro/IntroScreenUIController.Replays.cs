using Ludo.Engine.Nodes;
using Zorvik.Ludo;

namespace Zorvik;

public sealed partial class IntroScreenUIController
{
    public UIReplaysScrollView? _replaysList;
    public Node? _noReplaysNotice;

    /// <summary>The kept replays, newest first (opened from the profile window).</summary>
    public void ShowReplaysWindow()
    {
        var listings = ReplayStore.For(Context).LoadAll().Select(r => ReplayListing.Of(r, Game.GetLocTxt)).ToList();
        HideWindow(UIWindows.ProfileWindow, onCompleteCallback: () =>
        {
            ShowWindow(UIWindows.ReplaysWindow);
            _replaysList?.StartScrollView(listings);
            _noReplaysNotice?.SetActive(listings.Count == 0);
        });
    }

    /// <summary>Opens the match scene on a replay: it plays through the board and changes nothing of the player.</summary>
    public void WatchReplay(MatchReplay replay)
    {
        if (loadedSceneAlready) return;
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        ReplayStore.For(Context).Pending = replay;
        // Watching needs no connection: the scene opens as an offline one whatever the replay's match was.
        Game.SetGameMode(PlayModes.Offline);
        LoadGameScene();
    }
}
