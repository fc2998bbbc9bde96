/*
 * Builds the match HUD as a tree of nodes under one canvas and wires it to a single
 * GameSceneUIController. Build creates the canvas and controller first, because the helper methods
 * pass the controller's methods as button callbacks and store the nodes it later updates in its
 * fields. Each helper returns a finished screen or window, which Build adds to the controller's
 * lists; the controller then shows and hides them by their UIScreens or UIWindows value. Positions
 * count downward, so a positive y is lower on the screen.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Builds "GameSceneHUD": the coin balance and pause button beside the board, the pause and game-over screens, the windows and the dialog overlay.</summary>
public static class GameSceneHudBuilder
{
    /// <summary>The HUD draws above everything of the match scene.</summary>
    public const int HUD_LAYER = 100;

    public static void Build(Scene scene)
    {
        var canvas = scene.Root.AddChild(new Node("HudCanvas"));
        ScreenFit.Canvas(canvas);
        canvas.SortingOrder = HUD_LAYER;
        var controller = canvas.AddComponent(new GameSceneUIController());

        controller.screens.Add(GameplayScreen(canvas, controller));
        controller.screens.Add(PauseScreen(canvas, controller));
        controller.screens.Add(GameOverScreen(canvas, controller));
        controller.windows.Add(TextWindow(canvas, controller, UIWindows.GameRulesWindow, LKeys.GAMERULES, GameTexts.RULESTEXT));
        controller.windows.Add(TextWindow(canvas, controller, UIWindows.HowToPlayWindow, LKeys.HOWTOPLAY, GameTexts.HOWTOPLAYTEXT));
        controller.windows.Add(ChatWindow(canvas, controller));
        controller.windows.Add(InviteFriendsWindow(canvas, controller));
        // The dialog box joins neither list: the controller reaches it through DialogBox's static
        // methods, not by a screen or window name.
        UiFactory.DialogBox(canvas);
    }

    private static UIScreen GameplayScreen(Node canvas, GameSceneUIController controller)
    {
        var screen = UiFactory.Screen(canvas, UIScreens.GameplayScreen, new Vector2(0, -40), new Vector2(0, -40), showBannerAd: false);
        var controls = screen.Node.AddChild(new Node("MatchControls"));
        controls.Stretch();
        // The controller switches this node on or off as a whole, so whatever must stay hidden
        // until the match starts belongs under it. The ping label hangs from the screen itself and
        // is not affected.
        controller._matchControls = controls;
        // The coins and pause button keep beside the board at every window shape, as the match scene lays it out.
        var layout = controls.AddComponent(new MatchLayoutView());
        var coins = UiFactory.Panel(controls, "Coins", UiSpriteNames.Toast);
        coins.Place(new Vector2(0.5f), MatchLayout.COINS_SIZE);
        layout.Bind(coins, l => l.Coins);
        MatchWidgets.Picture(coins, "CoinIcon", MatchWidgets.Ui(UiSpriteNames.Icon("coin")), new Vector2(46), new Vector2(-68, 0));
        // The "0" only holds the place until the controller's InitApp writes the profile's
        // balance; later coin updates count up or down in this same label.
        controller._gamePlayScreenCoinsLabel = MatchWidgets.Text(coins, "CoinsLabel", "0", new Vector2(130, 50), new Vector2(22, -2), UiStyles.LightText(28f));
        // The zero position is only a start value, since the bound layout entry decides where the
        // button goes.
        layout.Bind(MatchWidgets.IconButton(controls, "PauseButton", "pause", controller.TogglePauseScreen, Vector2.Zero, MatchLayout.BUTTON_SIZE).Node, l => l.Pause);
        // Hidden during the match (the match scene's own chat button opens the chat), it would sit where that one does.
        controller._chatButton = MatchWidgets.IconButton(controls, "ChatButton", "chat", controller.ShowChatWindow, Vector2.Zero, MatchLayout.BUTTON_SIZE).Node;
        layout.Bind(controller._chatButton, l => l.Chat);
        controller._pingLabel = MatchWidgets.Text(screen.Node, "PingLabel", "", new Vector2(200, 30), new Vector2(0, 16), UiStyles.LightText(18f), new Vector2(0.5f, 0));
        return screen;
    }

    private static UIScreen PauseScreen(Node canvas, GameSceneUIController controller)
    {
        var screen = UiFactory.Screen(canvas, UIScreens.PauseScreen, new Vector2(0, -720), new Vector2(0, -720), showBannerAd: true);
        var (_, body) = MatchWidgets.Sheet(screen.Node, "PauseSheet", new Vector2(600, 560), LKeys.GAMEPAUSED);
        // SwitchRow hands back the tick node, not the row. The state is not set here:
        // TogglePauseScreen sets both ticks from the preferences each time the pause screen opens,
        // and each toggle method refreshes its own tick after a tap.
        controller._toggleMusicTickMark = SwitchRow(body, "Music", LKeys.MUSIC, "music", controller.ToggleMusic, -150);
        controller._toggleSFXTickMark = SwitchRow(body, "Effects", LKeys.SFX, "sound", controller.ToggleSFX, -70);
        MatchWidgets.Button(body, "RulesButton", LKeys.GAMERULES, controller.ShowGameRulesWindow, new Vector2(-135, 20), UiSpriteNames.ButtonSecondary, 250);
        MatchWidgets.Button(body, "HowToPlayButton", LKeys.HOWTOPLAY, controller.ShowHowToPlayWindow, new Vector2(135, 20), UiSpriteNames.ButtonSecondary, 250);
        // Resume shares its callback with the pause button. It works by flipping gamePaused, so
        // that flag has to be true while this screen is up, or the tap would show the pause screen
        // again.
        MatchWidgets.Button(body, "ResumeButton", LKeys.RESUME, controller.TogglePauseScreen, new Vector2(0, 110), UiSpriteNames.ButtonPositive, 300);
        MatchWidgets.Button(body, "QuitButton", LKeys.QUIT, controller.QuitGame, new Vector2(0, 195), UiSpriteNames.ButtonDanger, 300);
        return screen;
    }

    /// <summary>
    /// Builds one switch row, centred in the sheet and moved by y, and returns its tick mark for
    /// the controller to show or hide.
    /// </summary>
    private static Node SwitchRow(Node body, string name, LKeys text, string icon, Action toggle, float y)
    {
        var row = body.AddChild(new Node(name));
        row.Place(new Vector2(0.5f), new Vector2(440, 64), new Vector2(0, y));
        // The tap area sits on the row, so the whole 440 by 64 strip works the switch, not just
        // the box.
        row.AddComponent(new TapArea()).Tapped += toggle;
        MatchWidgets.Picture(row, "Icon", MatchWidgets.Ui(UiSpriteNames.Icon(icon)), new Vector2(44), new Vector2(-190, 0)).Color = UiSkinPalette.ForSkin(UiSprites.SkinIndex).Text;
        MatchWidgets.Text(row, "Label", text, new Vector2(260, 50), new Vector2(-20, 0), UiStyles.BodyText(28f));
        var box = MatchWidgets.Picture(row, "Box", MatchWidgets.Ui(UiSpriteNames.ToggleBox), new Vector2(52), new Vector2(180, 0));
        // The tick is a child of the box, so hiding the tick leaves the empty box visible as the
        // "off" state.
        return MatchWidgets.Picture(box.Node, "TickMark", MatchWidgets.Ui(UiSpriteNames.ToggleTick), new Vector2(52), Vector2.Zero).Node;
    }

    private static UIScreen GameOverScreen(Node canvas, GameSceneUIController controller)
    {
        var screen = UiFactory.Screen(canvas, UIScreens.GameOverScreen, new Vector2(0, 120), new Vector2(0, 120), showBannerAd: true);
        // Anchored to the bottom edge, so the negative y lifts the button into the screen.
        // QuitGame is also what the back key runs here.
        MatchWidgets.Button(screen.Node, "MainMenuButton", LKeys.QUIT, controller.QuitGame, new Vector2(0, -48), UiSpriteNames.ButtonDanger, 260,
            new Vector2(0.5f, 1f));
        return screen;
    }

    /// <summary>
    /// Builds both text pages. The name identifies the window and is also captured by the close
    /// button, so each page closes only itself.
    /// </summary>
    private static UIWindow TextWindow(Node canvas, GameSceneUIController controller, UIWindows name, LKeys title, GameTexts page)
    {
        var window = UiFactory.Window(canvas, name, new Vector2(900, 600), new Vector2(0, 720), new Vector2(0, 720));
        Header(window.Node, title);
        MatchWidgets.IconButton(window.Node, "CloseButton", "close", () => controller.HideWindow(name), new Vector2(-30, 30), 64, new Vector2(1, 0));
        var text = UiFactory.Label(window.Node, "Text", page, UiStyles.BodyText(21f), HorizontalAlignment.Left);
        text.Node.Stretch(40, 70, 40, 30);
        text.Wrap = true;
        text.VerticalAlignment = VerticalAlignment.Top;
        text.LineSpacing = 1.1f;
        // Text starts at 21 and may shrink to fit its area, with 14 as the floor, so a longer text
        // is set smaller before it runs out of room.
        text.AutoSize = true;
        text.MinFontSize = 14f;
        return window;
    }

    private static UIWindow ChatWindow(Node canvas, GameSceneUIController controller)
    {
        var window = UiFactory.Window(canvas, UIWindows.ChatWindow, new Vector2(760, 480), new Vector2(0, 720), new Vector2(0, 720));
        Header(window.Node, LKeys.ENTERCHATTEXT);
        MatchWidgets.IconButton(window.Node, "CloseButton", "close", controller.CloseChatWindow, new Vector2(-30, 30), 64, new Vector2(1, 0));
        var items = window.Node.AddChild(new Node("Presets"));
        items.Stretch(0, 80, 0, 0);
        window.Node.AddComponent(new UIChatPanel
        {
            _chatPanelParentRect = items,
            _chatButtonPreset = () =>
            {
                // The index is the number of buttons already under Presets, so each returned node
                // must be added there before the next is requested; otherwise two buttons get the
                // same place.
                var i = items.Children.Count;
                var button = UiFactory.Button(new Node("Prefab"), $"Preset{i}", "", UiSpriteNames.ButtonNeutral, 220);
                button.Node.AnchorMin = button.Node.AnchorMax = new Vector2(0.5f, 0);
                // Three columns, 235 apart for 220-wide buttons, with rows 76 apart; i / 3 is a
                // whole-number division. For i = 5 the column is 2 and the row 1, giving x = 235
                // and y = 126.
                button.Node.AnchoredPosition = new Vector2((i % 3 - 1) * 235, 50 + i / 3 * 76);
                // The button is created with empty text, and the preset keeps its label so that
                // the text can be set through it.
                var preset = button.Node.AddComponent(new UIChatPreset { chatLabel = button.Node.GetComponentInChildren<Label>() });
                button._onButtonPress += preset.OnChatClick;
                return button.Node;
            },
        });
        return window;
    }

    /// <summary>The friends panel as the invite panel of the private room being waited in.</summary>
    private static UIWindow InviteFriendsWindow(Node canvas, GameSceneUIController controller)
    {
        var window = UiFactory.Window(canvas, UIWindows.FriendsWindow, new Vector2(860, 600), new Vector2(0, 720), new Vector2(0, 720));
        Header(window.Node, LKeys.INVITEFRIENDS);
        MatchWidgets.IconButton(window.Node, "CloseButton", "close", () => controller.HideWindow(UIWindows.FriendsWindow), new Vector2(-30, 30), 64, new Vector2(1, 0));
        // The friends content starts 20 below the header's full height, which keeps it clear of
        // the title.
        FriendsWindowBuilder.Attach(window.Node, window.Node, MatchWidgets.HEADER_HEIGHT + 20, invitePanel: true);
        return window;
    }

    private static void Header(Node window, LKeys title)
    {
        var header = UiFactory.Panel(window, "Header", UiSpriteNames.PanelHeader);
        // The anchors span 15% to 85% of the window's width, so a 900-wide window gets a 630-wide
        // header. The centre pivot at the top edge leaves half the header's height above the
        // window.
        header.SetRect(new Vector2(0.15f, 0), new Vector2(0.85f, 0), new Vector2(0.5f), Vector2.Zero, new Vector2(0, MatchWidgets.HEADER_HEIGHT));
        var label = UiFactory.Label(header, "Title", title, UiStyles.LightText(32f));
        label.Node.Stretch(12, 0, 12, 6);
        label.VerticalAlignment = VerticalAlignment.Middle;
    }
}
