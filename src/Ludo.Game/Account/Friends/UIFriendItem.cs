/*
 * Shows one FriendItem at a time and carries out what its buttons ask for. UpdateContent repaints
 * the row for a new item and then starts its picture; OnButtonpress invites or unfollows according
 * to the item's isInvitePanel flag, and a completed unfollow is passed on to the panel. The
 * invited mark, a made-up name and a downloaded sprite are stored on the FriendItem, so they
 * outlast the row's use for that friend. Delayed steps and downloads carry the generation they
 * began in and leave the row alone once it has moved on.
 */
using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// A row of the friends panel: name, picture and online mark, and its button: "unfollow" in the main menu's panel,
/// "invite" in a private room's invite panel.
/// </summary>
public sealed class UIFriendItem : Component, IListCell<FriendItem>
{
    /// <summary>
    /// Limit for the name label; the sent notice and the unfollow question use the full name, and
    /// the unfollowed toast has its own limit below.
    /// </summary>
    public const int NAME_LENGTH = 8;
    public const int UNFOLLOWED_NAME_LENGTH = 7;
    public const string INVITE_SENT = "Invite Sent";
    public const string INVITE_SENT_NOTICE = "Invite sent to {0}.";

    /// <summary>Delay before an invited row's button fades to its sent look.</summary>
    public const float SENT_LOOK_DELAY = 0.01f;

    public Node? loader;
    public Label? nameLabel;
    public Image? profilePic;
    public Image? onlineStatusIcon;
    public Color onlineColor = Color.White;
    public Color offlineColor = Color.White;
    public UIButton? challengeButton;
    public Label? challengeButtonText;
    public UIButton? button;
    public Label? buttonText;
    /// <summary>
    /// Null until the first UpdateContent; the button handlers and LoadPicture return early in that
    /// case.
    /// </summary>
    public FriendItem? item;

    /// <summary>The panel the row belongs to (told when the row's friend is unfollowed).</summary>
    public UIFriendsPanel? panel;

    // Bumped on every new row, so that a delayed step or a download meant for the previous row does nothing.
    private int _generation;

    public void UpdateContent(FriendItem newItem)
    {
        // Raised before anything else, so work pending for the previous friend is stale from here
        // on: a download begun in generation 1 no longer matches once the row is at 2.
        var generation = ++_generation;
        item = newItem;
        // The name is written back to the item, so the friend keeps it the next time a row shows
        // them. The upper bound of Next is exclusive, which gives numbers from 100 to 998.
        if (newItem.name.Length == 0)
            newItem.SetName(string.Format(CultureInfo.InvariantCulture, "Player_{0}", Random.Shared.Next(100, 999)));
        if (nameLabel is not null) nameLabel.Text = ExtensionUtils.Truncate(newItem.name, NAME_LENGTH) ?? "";
        if (onlineStatusIcon is not null) onlineStatusIcon.Color = newItem.isOnline ? onlineColor : offlineColor;

        // The challenge button sends nothing, so it never stands beside the invite panel's real invite button.
        var challenge = Game.uiScreen == UIScreens.GameplayScreen && !newItem.isInvitePanel;
        challengeButton?.Node.SetActive(challenge);
        if (challenge)
        {
            SetLabel(challengeButtonText, newItem.invited ? INVITE_SENT : Game.GetLocTxt(LKeys.INVITE));
            // Needs challengeButton to be set whenever the challenge case applies, as
            // FriendsWindowBuilder does.
            challengeButton!.ChangeButtonState(newItem.invited ? ButtonState.Disabled : ButtonState.Enabled);
            if (newItem.invited) Later(generation, () => button?.ChangeButtonState(ButtonState.Disabled));
        }

        button?.Node.SetActive(true);
        // The row may last have shown an invited friend, whose label ShowInviteSent left at half
        // opacity.
        if (buttonText is not null) buttonText.Alpha = 1f;
        if (!newItem.isInvitePanel)
        {
            SetLabel(buttonText, Game.GetLocTxt(LKeys.UNFOLLOW));
            button?.ChangeButtonState(ButtonState.Enabled);
        }
        else if (!newItem.invited)
        {
            SetLabel(buttonText, Game.GetLocTxt(LKeys.INVITE));
            button?.ChangeButtonState(ButtonState.Enabled);
        }
        else
        {
            // A friend invited earlier gets the same look as right after the press, so a repainted
            // row does not offer the invitation again.
            ShowInviteSent(generation);
        }
        LoadPicture(generation);
    }

    /// <summary>The row's main button: invite (invite panel) or unfollow after a confirmation (main menu).</summary>
    public void OnButtonpress()
    {
        // The friend is held in a local because the dialog and backend callbacks below run later,
        // when the row may already show someone else.
        if (item is not { } friend) return;
        if (friend.isInvitePanel)
        {
            if (friend.invited) return;
            // Marked before sending, so a second press stops at the check above even if the button
            // still reacts.
            friend.invited = true;
            ShowInviteSent(_generation);
            var me = PlayerProfile.playerName;
            // The invitation carries the sender's own push id, while the call below addresses it
            // to the friend's.
            var invitation = new Invitation(LudoPhotonManager.instance?.GetRoomName() ?? "", me, PlayerProfile.guestAvatarIndex, PlayerProfile.pushID);
            PushNotificationManager.instance?.Invite(friend.pushID, InvitationData.InvitationText(me), InvitationData.Write(invitation));
            Game.RaiseGameNotification(string.Format(CultureInfo.InvariantCulture, INVITE_SENT_NOTICE, friend.name));
            return;
        }
        if (!Game.isConnectedToInternet)
        {
            DialogBox.ShowToastMessage(Game.GetLocTxt(LKeys.CHECKCONNECTION), 2f);
            return;
        }
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.UNFOLLOWCONFIRM) + " " + friend.name + "?", Game.GetLocTxt(LKeys.UNFOLLOW),
            Game.GetLocTxt(LKeys.CANCEL), (unfollow, _) =>
            {
                if (!unfollow) return;
                PlayFabManager.instance?.RemoveFriend(friend.playfabID, (removed, _) =>
                {
                    if (!removed) return;
                    DialogBox.ShowToastMessage("Unfollowed " + ExtensionUtils.Truncate(friend.name, UNFOLLOWED_NAME_LENGTH) + ".", 2f);
                    // The answer may come after the row was given another friend; hiding it then
                    // would take away the wrong one.
                    if (item == friend) Node.SetActive(false);
                    // Runs whichever friend the row now shows: the panel drops this one from its
                    // list and redraws the rest, or reports an empty list if this was the last.
                    panel?.RefreshFriendsList(friend);
                });
            });
    }

    /// <summary>The challenge button: marks the friend invited and says so; it sends nothing.</summary>
    public void ChallengeFriend()
    {
        // The pattern matches just an item that exists and is not yet invited, so an empty row and
        // a repeated press both end here.
        if (item is not { invited: false } friend) return;
        friend.invited = true;
        SetLabel(challengeButtonText, Game.GetLocTxt(LKeys.INVITESENT));
        challengeButton?.ChangeButtonState(ButtonState.Disabled);
        Game.RaiseGameNotification(string.Format(CultureInfo.InvariantCulture, INVITE_SENT_NOTICE, friend.name));
    }

    /// <summary>
    /// Works in two steps: text and disabled state at once, then the half-transparent label after
    /// SENT_LOOK_DELAY. The second step is bound to the generation, so the fade cannot land on the
    /// row's next friend.
    /// </summary>
    private void ShowInviteSent(int generation)
    {
        SetLabel(buttonText, Game.GetLocTxt(LKeys.INVITESENT));
        button?.ChangeButtonState(ButtonState.Disabled);
        Later(generation, () =>
        {
            button?.ChangeButtonState(ButtonState.Disabled);
            if (buttonText is not null) buttonText.Alpha = 0.5f;
        });
    }

    /// <summary>
    /// Tries the sources from cheapest to dearest: a guest avatar when the picture text is no web
    /// address, then the sprite kept on the item, then a download.
    /// </summary>
    private void LoadPicture(int generation)
    {
        if (item is not { } friend || profilePic is null) return;
        if (!ExtensionUtils.IsValidURL(friend.pictureURL))
        {
            // When no guest avatar is found, the picture already on the row stays.
            profilePic.Sprite = PlayerPictures.GuestAvatar(friend.pictureURL, friend.playfabID) ?? profilePic.Sprite;
            return;
        }
        if (friend.profileSprite is { } stored)
        {
            profilePic.Sprite = stored;
            return;
        }
        PlayerPictures.Download(Node, friend.pictureURL, sprite =>
        {
            // Stored before the generation check, so a download that comes too late for this row
            // still spares the friend another one.
            friend.profileSprite = sprite;
            if (generation == _generation) profilePic.Sprite = sprite;
        });
    }

    /// <summary>
    /// The comparison happens when the delay ends, not when the step is scheduled, so a row
    /// refilled in between skips it.
    /// </summary>
    private void Later(int generation, Action step) => this.InvokeDelayed(() =>
    {
        if (generation == _generation) step();
    }, SENT_LOOK_DELAY);

    private static void SetLabel(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
