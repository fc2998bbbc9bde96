/*
 * Creates the node tree of the achievements window once, without any player data in it. Build
 * makes the window, a masked scroll view and a recycling list, then attaches the two components
 * that feed the list. When the window is enabled, UIAchievementsPanel collects the records and
 * passes them through UIAchievementsScrollView to the list, which calls Row for the cells it
 * needs. Row only lays out nodes and hands their references to a UIAchievementItem, whose
 * UpdateContent later fills them in and can do so again for another record.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the intro scene's achievements window: a scrolling list of achievement rows.</summary>
internal static class AchievementsWindowBuilder
{
    /// <summary>
    /// Leaves 8 units above and below the 96 unit medal. It is also the list's CellSize, so the
    /// positions inside Row have to fit this height.
    /// </summary>
    public const float ROW_HEIGHT = 112f;
    /// <summary>
    /// With 12 of padding and a step of 112 + 10 per row, 474 shows three whole rows and 96 units
    /// of the fourth, which hints that the list scrolls.
    /// </summary>
    private static readonly Vector2 ListSize = new(900, 474);

    /// <summary>A completed medal in full colour in the sunny skin, warmed to gold in the royal one.</summary>
    private static UIColorStyle CompletedIconColor() => new()
    {
        styles = [new ColorStyle { _color = Color.White }, new ColorStyle { _color = Color.FromHex("#FFF0C8") }],
    };

    /// <summary>
    /// The list must exist before the scroll view component that points to it, and that one before
    /// the panel, because each is handed to the next as a reference.
    /// </summary>
    public static void Build(Node windows, IntroScreenUIController c)
    {
        var body = Window(windows, c, UIWindows.AchievementsWindow, new Vector2(980, 600), LKeys.ACHIEVEMENTS, c.CloseAllWindows);
        // The body sits inside the window node, and it is that outer node which carries the
        // UIWindow the panel closes.
        var window = body.Parent!;

        var view = body.AddChild(new Node("List"));
        view.Place(new Vector2(0.5f), ListSize, new Vector2(0, 26));
        view.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.PanelInset), Type = ImageType.Sliced });
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent(new ScrollView { Horizontal = false, Vertical = true });
        scroll.Content = view.AddChild(new Node("Content"));
        // One style object is created here and captured by the factory, so the cells share it.
        var colour = CompletedIconColor();
        var list = view.AddComponent(new RecyclingListView<AchievementItem>
        {
            ScrollView = scroll, CellSize = ROW_HEIGHT, Spacing = 10, Padding = new Thickness(12),
            CellFactory = content => Row(content, colour),
        });

        var scrollView = window.AddComponent(new UIAchievementsScrollView { list = list });
        window.AddComponent(new UIAchievementsPanel { _achivementsWindow = window.GetComponent<UIWindow>(), _achivementsPanelScrollView = scrollView });
    }

    /// <summary>
    /// Texts start empty and the medal images without a sprite, because a cell belongs to no fixed
    /// record.
    /// </summary>
    private static UIAchievementItem Row(Node content, UIColorStyle completedColour)
    {
        var row = content.AddChild(new Node("Achievement"));
        row.AddComponent(new Image { Type = ImageType.Sliced });
        row.AddComponent(new UIImage { _style = UiStyles.Panel() });

        var iconRect = row.AddChild(new Node("Icon"));
        iconRect.Place(new Vector2(0, 0.5f), new Vector2(96), new Vector2(16, 0), new Vector2(0, 0.5f));
        // The two medal nodes cover the same area, and UpdateContent switches on just one of them.
        // The tick is a child of the completed one, so it appears and disappears with it.
        var inProgress = iconRect.AddChild(new Node("InProgress")).Stretch();
        var icon = inProgress.AddComponent(new Image { RaycastTarget = false, PreserveAspect = true, Color = new Color(0.55f, 0.55f, 0.6f, 0.75f) });
        var done = iconRect.AddChild(new Node("Completed")).Stretch();
        var completedIcon = done.AddComponent(new Image { RaycastTarget = false, PreserveAspect = true });
        var tick = done.AddChild(new Node("Tick"));
        tick.Place(new Vector2(1, 1), new Vector2(36), new Vector2(4, 4), new Vector2(1, 1));
        tick.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.ToggleTick), RaycastTarget = false });

        var name = Text(row, "Name", "", UiStyles.TitleText(28f), HorizontalAlignment.Left);
        // The left inset of 128 clears the medal, which ends at 16 + 96 = 112. The right inset of
        // 236 clears the reward box, which reaches 22 + 196 = 218 in from the edge.
        name.Node.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(128, 10), new Vector2(-128 - 236, 46));
        name.Node.AddComponent<FitText>();

        // The step count sits beside the bar in the body colour, readable on either skin's track and fill.
        var bar = LevelBar(row, "Progress", new Vector2(0, 30));
        // The bar ends 236 + 150 = 386 units from the right edge and the step count begins at 236
        // + 146 = 382, a gap of 4. Both are centred at height 79.
        bar.Node.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(136, 64), new Vector2(-136 - 236 - 150, 30));
        var steps = Text(row, "Steps", "", UiStyles.TitleText(22f));
        steps.Node.SetRect(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-236, 58), new Vector2(146, 42));
        steps.Node.AddComponent<FitText>();

        var rewardRect = row.AddChild(new Node("Reward"));
        rewardRect.Place(new Vector2(1, 0.5f), new Vector2(196, 84), new Vector2(-22, 0), new Vector2(1, 0.5f));
        rewardRect.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset), RaycastTarget = false });
        Localized(rewardRect, "Caption", LKeys.REWARD, UiStyles.BodyText(20f)).Node.Place(new Vector2(0.5f, 0), new Vector2(186, 30), new Vector2(0, 4), new Vector2(0.5f, 0));
        var amountRow = rewardRect.AddChild(new Node("Amount"));
        amountRow.Place(new Vector2(0.5f, 1), new Vector2(186, 46), new Vector2(0, -4), new Vector2(0.5f, 1));
        // Children keep their own sizes here, so the coin and the number are centred as a pair
        // only once the number's width is known.
        amountRow.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 6, ChildHorizontalAlignment = HorizontalAlignment.Center, ChildVerticalAlignment = VerticalAlignment.Middle,
            ChildControlWidth = false, ChildControlHeight = false,
        });
        Icon(amountRow, "Coin", "coin", 40);
        var amount = Text(amountRow, "Value", "", UiStyles.TitleText(28f));
        // Fits the width to the digits. The height is left alone and stays at the 44 set below.
        amount.Node.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.Unconstrained });
        amount.Node.Size = new Vector2(60, 44);

        return row.AddComponent(new UIAchievementItem
        {
            nameLabel = name, rewardLabel = amount, completedSteps = steps, icon = icon, completedIcon = completedIcon,
            achivementIcon = inProgress, slider = bar, completedIconColor = completedColour, iconRect = iconRect,
            rewardRect = rewardRect, rewardHorizontalLayout = amountRow,
        });
    }
}
