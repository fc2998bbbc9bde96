/*
 * Assembles the leaderboard window in code: two tab buttons above two lists that share the same
 * place. Attach creates the UILeaderboardPanel first, because the tabs take its methods as click
 * handlers, and then hands it the buttons, styles and lists it switches between. Row builds the
 * widgets of a UILeaderboardItem, which fills them when it is given an entry. Loading starts in
 * the panel's OnEnable, so the window has to stay closed until Attach has finished.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the leaderboard panel into a window: the all-time and weekly tab buttons over their two lists.</summary>
public static class LeaderboardWindowBuilder
{
    public const float ROW_HEIGHT = 88f;
    private const float TAB_HEIGHT = 64f;

    public static UILeaderboardPanel Attach(Node window, Node area, float top)
    {
        // The panel fetches whenever its window becomes active, so the window starts closed.
        window.SetActive(false);
        // Both styles are set here because the panel's ShowTab passes them to SwapStyle without a
        // null check.
        var panel = window.AddComponent(new UILeaderboardPanel
        {
            leaderboardWindow = window.GetComponent<UIWindow>(),
            _selectedStyle = ButtonStyle(UiSpriteNames.ButtonPrimary, (int)TAB_HEIGHT),
            _normalStyle = ButtonStyle(UiSpriteNames.ButtonNeutral, (int)TAB_HEIGHT),
        });
        // With a width of 240 and centres at -130 and 130, the tabs reach from -250 to -10 and
        // from 10 to 250, leaving a gap of 20.
        panel._globalLeaderboardButton = Tab(area, "GlobalTab", LKeys.GLOBAL, panel.ShowGlobalLeaderboard, -130, top);
        panel._weeklyLeaderboardButton = Tab(area, "WeeklyTab", LKeys.WEEKLY, panel.ShowWeeklyLeaderboard, 130, top);
        // The lists begin 16 below the tabs: for a top of 100 that is 100 + 64 + 16 = 180.
        var margins = new Thickness(36, top + TAB_HEIGHT + 16, 36, 36);
        panel.globalLeaderboardScrollView = PanelLists.Build<LeaderboardItem, UILeaderboardPanelScrollView>(area, "GlobalList", margins, ROW_HEIGHT, Row);
        panel.weeklyLeaderboardScrollView = PanelLists.Build<LeaderboardItem, UILeaderboardPanelScrollView>(area, "WeeklyList", margins, ROW_HEIGHT, Row);
        // The panel opens on the all-time tab, so the weekly list starts hidden instead of lying
        // over the other one.
        panel.weeklyLeaderboardScrollView.Node.SetActive(false);
        return panel;
    }

    private static UIButton Tab(Node area, string name, LKeys text, Action click, float x, float top)
    {
        var tab = LocalizedButton(area, name, new Vector2(240, TAB_HEIGHT), UiSpriteNames.ButtonNeutral, text, click, 26f);
        // Placed by its centre, hence half the height is added to bring the tab's upper edge to
        // top.
        tab.Node.Place(new Vector2(0.5f, 0), new Vector2(240, TAB_HEIGHT), new Vector2(x, top + TAB_HEIGHT / 2));
        tab._hasAnimationOnEnable = false;
        return tab;
    }

    private static UILeaderboardItem Row(Node parent)
    {
        var node = parent.AddChild(new Node("LeaderboardRow"));
        node.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.SeatPanel), RaycastTarget = false });
        var row = node.AddComponent(new UILeaderboardItem());
        row.standingLabel = Text(node, "Rank", "", UiStyles.LightText(32f));
        row.standingLabel.Bold = true;
        row.standingLabel.Node.Place(new Vector2(0, 0.5f), new Vector2(80, 60), new Vector2(50, 0));
        var avatar = node.AddChild(new Node("Avatar"));
        avatar.Place(new Vector2(0, 0.5f), new Vector2(72), new Vector2(100, 0), new Vector2(0, 0.5f));
        row.profilePic = Avatar(avatar, "Picture", 72);
        var loader = Picture(avatar, "Loader", UiSprites.Find(UiSpriteNames.LoadingWheel), new Vector2(40));
        // One full turn per second, repeated without end; linear easing keeps the speed even where
        // one turn meets the next. The row merely shows or hides the node.
        loader.Node.TweenRotation(360, 1f).SetEase(Ease.Linear).SetLoops(-1);
        row.loader = loader.Node;
        row.nameLabel = Text(node, "Name", "", UiStyles.LightText(30f), HorizontalAlignment.Left);
        // The name starts 18 after the avatar, which ends at 100 + 72 = 172, and stops 28 before
        // the trophy, whose left edge lies 150 + 22 = 172 from the right.
        row.nameLabel.Node.Stretch(190, 0, 200, 0);
        var trophy = Icon(node, "ScoreIcon", "trophy", 44);
        trophy.Node.Place(new Vector2(1, 0.5f), new Vector2(44), new Vector2(-150, 0));
        row.scoreLabel = Text(node, "Score", "", UiStyles.LightText(30f), HorizontalAlignment.Right);
        row.scoreLabel.Node.Place(new Vector2(1, 0.5f), new Vector2(100, 60), new Vector2(-30, 0));
        return row;
    }
}
