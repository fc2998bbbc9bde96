/*
 * Builds the window that lists kept replays and defines the row that shows each one. Build lays
 * out the scrolling list and an empty-list notice and stores both on the controller, which has to
 * fill the list and show the notice. The list calls Row to create a row, then hands it a replay
 * through UpdateContent. A press on the row's button runs Watch, which passes that row's current
 * replay back to the controller.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds the intro scene's replay window: the kept replays, newest first, each with a button that watches it.</summary>
internal static class ReplaysWindowBuilder
{
    /// <summary>
    /// The row's contents must stay inside this height: the tallest column starts at 10 and is 76
    /// high, so it ends at 86 of 96.
    /// </summary>
    public const float ROW_HEIGHT = 96f;
    private const float LIST_TOP = 70f;

    public static void Build(Node windows, IntroScreenUIController c)
    {
        var body = Window(windows, c, UIWindows.ReplaysWindow, new Vector2(900, 600), GameTexts.REPLAYS, c.CloseAllWindows);
        c._replaysList = PanelLists.Build<ReplayListing, UIReplaysScrollView>(body, "ReplayList", new Thickness(36, LIST_TOP, 36, 36), ROW_HEIGHT,
            parent => Row(parent, c));
        var none = Localized(body, "NoReplays", GameTexts.NOREPLAYS, UiStyles.BodyText(28f));
        none.Wrap = true;
        none.Node.Stretch(80, LIST_TOP + 40, 80, 80);
        // Starts hidden, so an empty list shows no notice until the controller activates the node
        // it is given below.
        none.Node.SetActive(false);
        c._noReplaysNotice = none.Node;
    }

    private static UIReplayRow Row(Node parent, IntroScreenUIController c)
    {
        var node = parent.AddChild(new Node("ReplayRow"));
        node.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.SeatPanel), RaycastTarget = false });
        var row = node.AddComponent(new UIReplayRow { controller = c });
        // Columns run left to right without touching: 18 to 268, 280 to 610, 620 to 730. Widening
        // one means moving the next.
        row.date = Line(node, "Date", UiStyles.LightText(24f), 18, 10, 250, 38, bold: true);
        row.mode = Line(node, "Mode", UiStyles.LightText(20f), 18, 50, 250, 34);
        row.players = Line(node, "Players", UiStyles.LightText(24f), 280, 10, 330, 76);
        row.players.Wrap = true;
        row.result = Line(node, "Result", UiStyles.LightText(24f), 620, 10, 110, 76, bold: true);
        var watch = IconButton(node, "Watch", "play", 64, UiSpriteNames.ButtonRoundPrimary, row.Watch);
        watch.Node.Place(new Vector2(1, 0.5f), new Vector2(64), new Vector2(-50, 0));
        return row;
    }

    private static Label Line(Node row, string name, UITextStyle style, float x, float y, float width, float height, bool bold = false)
    {
        var label = Text(row, name, "", style, HorizontalAlignment.Left);
        label.Bold = bold;
        label.Node.SetRect(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(x, y), new Vector2(width, height));
        label.Node.AddComponent<FitText>();
        return label;
    }
}

public sealed class UIReplaysScrollView : PanelScrollView<ReplayListing>;

/// <summary>A row of the replay window.</summary>
public sealed class UIReplayRow : Component, IListCell<ReplayListing>
{
    public IntroScreenUIController? controller;
    public Label? date, mode, players, result;
    private ReplayListing? _item;

    public void UpdateContent(ReplayListing item)
    {
        _item = item;
        if (date is not null) date.Text = item.Date;
        if (mode is not null) mode.Text = item.Mode;
        if (players is not null) players.Text = item.Players;
        if (result is not null) result.Text = item.Result;
    }

    public void Watch()
    {
        // Reads the item at the moment of the press, so a row given another replay watches the new
        // one; before the first UpdateContent a press does nothing.
        if (_item is not null) controller?.WatchReplay(_item.Replay);
    }
}
