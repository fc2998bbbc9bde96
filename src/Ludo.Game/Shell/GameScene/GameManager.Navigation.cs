using Zorvik;
using Zorvik.Backend;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>The back key on the pre-match screens, the chat screen and its display, and the follow button.</summary>
public sealed partial class GameManager
{
    public static string LEAVE_GAME_TITLE => Game.GetLocTxt(GameTexts.LEAVEGAME);
    public static string LEAVE_GAME_BODY => Game.GetLocTxt(GameTexts.LEAVEROOM);

    /// <summary>The back key while the board is not shown (or the chat screen is open); the first matching case wins.</summary>
    public void HandleBack()
    {
        if (betScreen is { ActiveSelf: true })
        {
            Game.isInvitationMode = false;
            GoToMainMenu();
        }
        else if (ChatScreen is { ActiveSelf: true }) HideChatScreen();
        else if (SelectColorScreen is { ActiveSelf: true })
        {
            SelectColorScreen.SetActive(false);
            SelectNumberOfPlayersScreen?.SetActive(true);
        }
        else if (LocalMultiplayerScreen is { ActiveSelf: true }) GoToMainMenu();
        else if (SelectNumberOfPlayersScreen is { ActiveSelf: true })
        {
            SelectNumberOfPlayersScreen.SetActive(false);
            ShowBetScreen();
        }
        else if (RoomCreated is { ActiveSelf: true }) AskToLeaveRoom();
        else if (CreateOrJoinScreen is { ActiveSelf: true }) GoToMainMenu();
        else if (LoadingScreen is { ActiveSelf: true } && _isFindingMatch) AskToLeaveRoom();
    }

    private void AskToLeaveRoom() =>
        DialogBox.Show(LEAVE_GAME_TITLE, LEAVE_GAME_BODY, Game.GetLocTxt(LKeys.YES), Game.GetLocTxt(LKeys.NO), (yes, _) =>
        {
            if (yes) GoToMainMenu();
        }, destructive: true);

    private static void GoToMainMenu() => (global::Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)?.ContinueToMainMenu();

    public void ShowChatScreen()
    {
        Tap();
        ChatScreen?.SetActive(true);
    }

    public void HideChatScreen() => ChatScreen?.SetActive(false);

    /// <summary>Seat <paramref name="localid"/>'s panel shows preset line <paramref name="index"/>.</summary>
    public void SelectedPresetChat(int localid, int index)
    {
        var lines = ChatController.instance?.chatStrings;
        if (lines is null || index < 0 || index >= lines.Count || localid < 0 || localid >= players.Count) return;
        players[localid].profileController?.ShowChat(lines[index]);
    }

    /// <summary>Seat <paramref name="localid"/>'s panel shows emoji <paramref name="index"/>.</summary>
    public void SelectedEmoji(int localid, int index)
    {
        if (localid < 0 || localid >= players.Count) return;
        players[localid].profileController?.ShowEmoji(index);
    }

    /// <summary>The follow button of another seat's panel.</summary>
    public void OnAddProfile(ProfileController panel)
    {
        Tap();
        var seat = players.FirstOrDefault(p => p.profileController == panel);
        if (seat is null || _localPlayer is not { } local) return;
        panel.AddProfileButtonObject = false;
        DialogBox.ShowToastMessage(Format(GameTexts.STARTEDFOLLOWING, ExtensionUtils.Truncate(seat.Name, 7) ?? ""), TOAST_TIME);
        LudoPhotonManager.instance?.AddedFriend(seat.id, local.id);
        PlayFabManager.instance?.AddFriend(seat.PlayfabID);
    }
}
