/*
 * Assembles the node tree of the friends window in code and connects it to the components that run
 * it. Attach puts a UIFriendsPanel on the window and gives it a scroll list, whose rows come from
 * Row through the factory passed to PanelLists.Build. Row fills the widget fields of a
 * UIFriendItem and ties the two buttons to that item's handlers; names, colours and pictures
 * arrive later through UIFriendItem.UpdateContent. Fetching is left to the panel's OnEnable, so
 * the window has to be opened after Attach has returned.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the friends panel into a window: the list of rows and, for the invite panel, its no-friends notice.</summary>
public static class FriendsWindowBuilder
{
    public const float ROW_HEIGHT = 96f;

    /// <summary>Puts the panel on <paramref name="window"/> with its list in <paramref name="area"/> (below a header of <paramref name="top"/>).</summary>
    public static UIFriendsPanel Attach(Node window, Node area, float top, bool invitePanel)
    {
        // The panel fetches whenever its window becomes active, so the window starts closed.
        window.SetActive(false);
        // The mode goes in with the initializer because ButtonSprite reads it while a row is
        // built; changing it afterwards would not restyle rows that already exist.
        var panel = window.AddComponent(new UIFriendsPanel { friendsWindow = window.GetComponent<UIWindow>(), isPrivateGameInvitePanel = invitePanel });
        panel.friendsPanelScrollView = PanelLists.Build<FriendItem, UIFriendsPanelScrollView>(area, "FriendsList", new Thickness(36, top, 36, 36), ROW_HEIGHT,
            parent => Row(parent, panel));
        // Without the invite flag NoFriendsFound stays null, and that null makes
        // UIFriendsPanel.ShowRows fall back to an alert.
        if (invitePanel)
        {
            var notice = Localized(area, "NoFriendsFound", LKeys.NOFRIENDS, UiStyles.BodyText(28f));
            notice.Wrap = true;
            notice.Node.Stretch(80, top + 40, 80, 80);
            notice.Node.SetActive(false);
            panel.NoFriendsFound = notice.Node;
        }
        return panel;
    }

    private static UIFriendItem Row(Node parent, UIFriendsPanel panel)
    {
        var node = parent.AddChild(new Node("FriendRow"));
        node.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.SeatPanel), RaycastTarget = false });
        var row = node.AddComponent(new UIFriendItem { panel = panel, onlineColor = Palette.Positive, offlineColor = Palette.Neutral });
        var avatar = node.AddChild(new Node("Avatar"));
        avatar.Place(new Vector2(0, 0.5f), new Vector2(80), new Vector2(14, 0), new Vector2(0, 0.5f));
        row.profilePic = Avatar(avatar, "Picture", 80);
        var rim = avatar.AddChild(new Node("OnlineStatus"));
        rim.Place(new Vector2(1, 1), new Vector2(26), new Vector2(-10, -10));
        // The radius of 13 is half the side of 26, which makes the rim a circle; the dot, inset by
        // 4 on each side, is 18 wide and so takes radius 9.
        rim.AddComponent(new Image { Color = Color.White, CornerRadius = 13, RaycastTarget = false });
        var dot = rim.AddChild(new Node("Dot"));
        dot.Stretch(4, 4, 4, 4);
        row.onlineStatusIcon = dot.AddComponent(new Image { CornerRadius = 9, RaycastTarget = false });
        row.nameLabel = Text(node, "Name", "", UiStyles.LightText(30f), HorizontalAlignment.Left);
        // The right margin of 430 clears the challenge button, whose centre at -325 and width of
        // 190 put its left edge 420 from the row's right side.
        row.nameLabel.Node.Stretch(112, 0, 430, 0);

        // Both click handlers are bound to the row, not to a friend, so they act on the item the
        // row holds at the moment of the click.
        row.challengeButton = TextButton(node, "ChallengeButton", new Vector2(190, 64), UiSpriteNames.ButtonSecondary, "", row.ChallengeFriend, 24f);
        row.challengeButton.Node.Place(new Vector2(1, 0.5f), new Vector2(190, 64), new Vector2(-325, 0));
        row.challengeButtonText = Fitted(row.challengeButton);
        row.button = TextButton(node, "Button", new Vector2(210, 64), ButtonSprite(panel), "", row.OnButtonpress, 24f);
        row.button.Node.Place(new Vector2(1, 0.5f), new Vector2(210, 64), new Vector2(-120, 0));
        row.buttonText = Fitted(row.button);
        return row;
    }

    // The labels show translations of every length on one line.
    private static Label Fitted(UIButton button)
    {
        // Relies on TextButton having put a Label under the button; without one the next line
        // would throw.
        var label = button.Node.GetComponentInChildren<Label>()!;
        label.Wrap = false;
        label.Node.AddComponent<FitText>();
        return label;
    }

    private static string ButtonSprite(UIFriendsPanel panel) => panel.isPrivateGameInvitePanel ? UiSpriteNames.ButtonPositive : UiSpriteNames.ButtonDanger;
}
