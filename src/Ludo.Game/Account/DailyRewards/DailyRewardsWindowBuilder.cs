/*
 * Builds the node tree of the rewards window and hands its parts to a DailyRewardsInterface. Build
 * adds the reward component and the window, then fills the controller's fields with the day cells,
 * countdown text, claim button and two overlay panels. Everything starts blank or hidden: the
 * controller's Init supplies days, rewards and button handlers, and its UpdateUI later sets
 * colours and visibility. The controller reaches the rewards through DailyRewards.instance, not
 * through the component created here.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the daily rewards window of the intro scene with its controller, and the reward component when the client has none yet.</summary>
internal static class DailyRewardsWindowBuilder
{
    private static readonly Vector2 CellSize = new(124, 176);
    private const float CELL_GAP = 10;

    public static DailyRewardsInterface Build(Node windows, IntroScreenUIController c)
    {
        // If a component with id 0 is already registered, this one's Awake destroys its own node.
        // The local reference then serves only to count the cells, while the controller keeps
        // working with the registered one.
        var rewards = windows.AddChild(new Node("DailyRewards")).AddComponent(new DailyRewards());
        // Must be in the list before Init calls StartTimer, because InitializeDate passes the list
        // to the shared clock when it starts it.
        if (EngineContext.Current.Get<GameClient>()?.ServerAddress is { } server) rewards.cloudClockList.Add(CloudClock.ForServer(server));

        var body = Window(windows, c, UIWindows.DailyRewardsWindow, new Vector2(1040, 580), LKeys.DAILYREWARDS, c.CloseAllWindows);
        var ui = windows.AddChild(new Node("DailyRewardsInterface")).AddComponent(new DailyRewardsInterface
        {
            _uiWindow = body.Parent!.GetComponent<UIWindow>(),
        });

        var row = body.AddChild(new Node("Days"));
        // Seven cells of 124 and six gaps of 10 give a row 928 wide inside the 1040 window. The
        // width does not follow rewards.Count, so another day needs a new layout here.
        row.Place(new Vector2(0.5f), new Vector2(7 * CellSize.X + 6 * CELL_GAP, CellSize.Y), new Vector2(0, -58));
        // List order matters: Init gives the cell at position i the day i + 1. Until then each
        // cell's day is 0, the value availableReward uses for nothing due.
        for (var i = 0; i < rewards.rewards.Count; i++) ui.dailyRewardsUI.Add(Cell(row, i));

        ui.textTimeDue = Text(body, "TimeDue", "", UiStyles.BodyText(26f));
        ui.textTimeDue.Node.Place(new Vector2(0.5f), new Vector2(900, 48), new Vector2(0, 86));
        ui.textTimeDue.Wrap = false;
        ui.textTimeDue.Node.AddComponent<FitText>();
        ui.buttonClaim = LocalizedButton(body, "ClaimButton", new Vector2(280, 78), UiSpriteNames.ButtonPositive, LKeys.CLAIM, null, 32f);
        ui.buttonClaim.Node.AnchoredPosition = new Vector2(0, 170);
        // Stays hidden until UpdateUI finds a cell whose day equals availableReward.
        ui.buttonClaim.Node.SetActive(false);

        (ui.panelReward, ui.textReward, ui.buttonCloseReward) = RewardPanel(body);
        (ui.panelDebug, ui.buttonAdvanceDay, ui.buttonAdvanceHour, ui.buttonReset) = DebugPanel(body);
        return ui;
    }

    private static DailyRewardUI Cell(Node row, int index)
    {
        var p = Palette;
        var node = row.AddChild(new Node($"Day{index + 1}"));
        // The x is the cell's centre, measured from the row's left edge: 62 for index 0 and 866
        // for index 6, whose right side ends at 928.
        node.Place(new Vector2(0, 0.5f), CellSize, new Vector2(index * (CellSize.X + CELL_GAP) + CellSize.X / 2, 0));
        var highlight = node.AddChild(new Node("Highlight"));
        // 14 larger than the cell, so a rim of 7 shows on each side of the background.
        highlight.Place(new Vector2(0.5f), CellSize + new Vector2(14));
        highlight.AddComponent(new Image { Color = p.Primary, CornerRadius = 22, RaycastTarget = false });
        highlight.TweenScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var background = node.AddChild(new Node("Background")).Stretch().AddComponent(new Image { Color = p.PanelInner, CornerRadius = 18, RaycastTarget = false });

        var day = Text(node, "Day", "", UiStyles.BodyText(22f));
        day.Node.Place(new Vector2(0.5f, 0), new Vector2(CellSize.X, 40), new Vector2(0, 8), new Vector2(0.5f, 0));
        // Index 6 is day 7, the last of the default rewards.
        var coin = Icon(node, "Coin", index == 6 ? "gift" : "coin", index == 6 ? 70 : 58);
        coin.Node.AnchoredPosition = new Vector2(0, -2);
        var amount = Text(node, "Reward", "", UiStyles.BodyText(26f));
        amount.Bold = true;
        amount.Node.Place(new Vector2(0.5f, 1), new Vector2(CellSize.X, 42), new Vector2(0, -8), new Vector2(0.5f, 1));

        // showRewardName stays false, so a reward with coins shows just its amount. A due cell has
        // the unclaimed colour and differs only by its highlight.
        return node.AddComponent(new DailyRewardUI
        {
            textDay = day, textReward = amount, imageRewardBackground = background, curDayHighlight = highlight,
            colorClaim = IntroSceneBuilder.ColorStyle(s => s.Positive.Mix(s.PanelInner, 0.45f)),
            colorUnclaimed = IntroSceneBuilder.ColorStyle(s => s.PanelInner),
        });
    }

    /// <summary>The panel over the window that shows what a claim brought.</summary>
    private static (Node, Label, UIButton) RewardPanel(Node body)
    {
        var cover = body.AddChild(new Node("RewardPanel")).Stretch();
        cover.AddComponent(new Image { Color = Dim, CornerRadius = 24 });
        var card = Panel(cover, "Card", new Vector2(600, 330));
        var glow = Picture(card, "Glow", UiSprites.Find(UiSpriteNames.ResultRays), new Vector2(260));
        glow.Node.AnchoredPosition = new Vector2(0, -70);
        glow.Node.TweenRotation(360, 12f).SetEase(Ease.Linear).SetLoops(-1);
        Icon(card, "Coin", "coin", 110).Node.AnchoredPosition = new Vector2(0, -70);
        var text = Text(card, "Text", "", UiStyles.TitleText(34f));
        text.Node.Place(new Vector2(0.5f), new Vector2(560, 56), new Vector2(0, 40));
        text.Wrap = false;
        text.Node.AddComponent<FitText>();
        var ok = LocalizedButton(card, "CloseButton", new Vector2(240, 72), UiSpriteNames.ButtonPositive, LKeys.AWESOME, null);
        ok.Node.AnchoredPosition = new Vector2(0, 118);
        // OnClaimPrize shows the panel; closing it, or opening the window again, hides it.
        cover.SetActive(false);
        return (cover, text, ok);
    }

    /// <summary>Testing buttons that move the calendar's time on; shown only in a testing build of the window.</summary>
    private static (Node, UIButton, UIButton, UIButton) DebugPanel(Node body)
    {
        var panel = body.AddChild(new Node("DebugPanel"));
        // Three buttons 130 wide, centred at -140, 0 and 140, take up 410 of the 420.
        panel.Place(new Vector2(0, 1), new Vector2(420, 56), new Vector2(24, -20), new Vector2(0, 1));
        var day = TextButton(panel, "AdvanceDay", new Vector2(130, 50), UiSpriteNames.ButtonNeutral, "+1 day", null, 20f);
        day.Node.AnchoredPosition = new Vector2(-140, 0);
        var hour = TextButton(panel, "AdvanceHour", new Vector2(130, 50), UiSpriteNames.ButtonNeutral, "+1 hour", null, 20f);
        var reset = TextButton(panel, "Reset", new Vector2(130, 50), UiSpriteNames.ButtonDanger, "Reset", null, 20f);
        reset.Node.AnchoredPosition = new Vector2(140, 0);
        // Init sets the visibility again from isDebug, which Build leaves false.
        panel.SetActive(false);
        return (panel, day, hour, reset);
    }
}
