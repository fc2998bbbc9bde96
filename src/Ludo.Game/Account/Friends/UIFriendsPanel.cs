using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The friends window: fetches the player's friends and each one's push id every time it is shown, and lists them.
/// In the main menu each row unfollows; flagged as the private room's invite panel, each row invites.
/// </summary>
public sealed class UIFriendsPanel : Component
{
    /// <summary>Delay before the loading screen and the request, once the window is shown.</summary>
    public const float FETCH_DELAY = 0.1f;

    public UIWindow? friendsWindow;
    public UIFriendsPanelScrollView? friendsPanelScrollView;
    public readonly List<FriendItem> friends = [];
    public bool isPrivateGameInvitePanel;

    /// <summary>Shown instead of an error when there is no row (the invite panel's notice).</summary>
    public Node? NoFriendsFound;
    public int friendsCount;
    public int fetchedFriends;

    // Bumped every time the window is shown or hidden, so that a late answer to an earlier showing changes nothing.
    private int _showing;

    protected override void OnEnable()
    {
        var showing = ++_showing;
        friends.Clear();
        NoFriendsFound?.SetActive(false);
        friendsPanelScrollView?.StartScrollView(friends);
        this.InvokeDelayed(() => FetchFriends(showing), FETCH_DELAY);
    }

    protected override void OnDisable() => _showing++;

    private void FetchFriends(int showing)
    {
        if (showing != _showing) return;
        DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.FETCHINGFRIENDS), true, CloseWindow);
        PlayFabManager.instance?.GetFriendsList((success, list) =>
        {
            if (showing != _showing) return;
            if (success && list is { Count: > 0 })
            {
                SetupRows(showing, list);
                return;
            }
            DialogBox.HideLoadingScreen();
            if (isPrivateGameInvitePanel) NoFriendsFound?.SetActive(true);
            else ShowAlert(success ? LKeys.NOFRIENDS : LKeys.GETFRIENDLISTFAILED);
        });
    }

    // One row per answer to the friends' push-id requests, in the order the answers come.
    private void SetupRows(int showing, List<Backend.FriendInfo> list)
    {
        friendsCount = list.Count;
        fetchedFriends = 0;
        var backend = PlayFabManager.instance!;
        foreach (var friend in list)
        {
            backend.GetPlayerTitleData(friend.FriendPlayFabId, Game.PTD_PUSHID, (_, pushId) =>
            {
                if (showing != _showing) return;
                friends.Add(new FriendItem(friend.DisplayName ?? "", friend.FriendPlayFabId, friend.AvatarUrl ?? "", false, isPrivateGameInvitePanel, pushId ?? ""));
                if (++fetchedFriends < friendsCount) return;
                DialogBox.HideLoadingScreen();
                ShowRows();
            });
        }
    }

    /// <summary>Takes an unfollowed friend's row away.</summary>
    public void RefreshFriendsList(FriendItem item)
    {
        friends.Remove(item);
        if (friends.Count > 0)
        {
            friendsPanelScrollView?.StartScrollView(friends);
            return;
        }
        DialogBox.HideLoadingScreen();
        ShowRows();
    }

    private void ShowRows()
    {
        friendsPanelScrollView?.StartScrollView(friends);
        if (friends.Count > 0) return;
        if (NoFriendsFound is not null) NoFriendsFound.SetActive(true);
        else ShowAlert(LKeys.NOFRIENDS);
    }

    private void ShowAlert(LKeys body) =>
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(body), Game.GetLocTxt(LKeys.OK), (_, _) => CloseWindow());

    private void CloseWindow() => friendsWindow?.CloseWindow(false);
}
