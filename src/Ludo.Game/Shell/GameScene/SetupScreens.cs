/*
 * Creates the pre-match, chat and loading screens under one overlay node and hands their parts to
 * the GameManager. Build calls one method per screen; each stores its nodes, labels and images in
 * the GameManager's fields and lists, and the buttons and choice cards call back into its methods.
 * Those lists are addressed by position, so the order in which the loops append to them matters.
 * Choice, NameField and FieldLabel are the shared pieces, and the two labels for joined players
 * are returned to Build, which keeps them in step with the room.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>Builds the pre-match screens, the chat screen and the match's loading screen, and wires them to the match controller.</summary>
internal static class SetupScreens
{
    /// <summary>
    /// Limit that NameField gives a new field; the room code field replaces it with its own.
    /// </summary>
    public const int NAME_LENGTH = 12;
    public const int ROOM_CODE_LENGTH = 5;

    /// <summary>Builds the screens; the two joined-players labels follow <paramref name="room"/>'s count.</summary>
    public static void Build(Node overlay, GameManager game, LudoPhotonManager room)
    {
        BetScreen(overlay, game);
        NumberOfPlayersScreen(overlay, game);
        ColorScreen(overlay, game);
        LocalMultiplayerScreen(overlay, game);
        CreateOrJoinScreen(overlay, game);
        var joined = RoomCreatedScreen(overlay, game);
        ChatScreen(overlay, game);
        var joinedWhileLoading = LoadingScreen(overlay, game);
        // One handler writes both labels, so the count is already right on the loading screen when
        // its label is switched on.
        room.JoinedPlayersChanged += text => joined.Text = joinedWhileLoading.Text = text;
    }

    /// <summary>
    /// Anchor (0, 0) is the panel's top left corner, as y grows downwards; the button's centre sits
    /// 44 in from both edges.
    /// </summary>
    private static void BackButton(Node body, GameManager game) =>
        MatchWidgets.IconButton(body, "BackButton", "back", game.HandleBack, new Vector2(44, 44), 64, new Vector2(0, 0));

    /// <summary>
    /// The controller receives the stake label and both step buttons, so it can change them while
    /// the screen is up.
    /// </summary>
    private static void BetScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "BetScreen", new Vector2(640, 400), LKeys.COINS);
        game.betScreen = screen;
        BackButton(body, game);
        MatchWidgets.Picture(body, "Coin", MatchWidgets.Ui(UiSpriteNames.Icon("coin")), new Vector2(72), new Vector2(-80, -20));
        game.betLabel = MatchWidgets.Text(body, "BetLabel", "50", new Vector2(200, 80), new Vector2(30, -20), UiStyles.TitleText(56f));
        game.decreaseButton = StepButton(body, "DecreaseButton", "\u2212", game.OnDecreaseBet, -230, UiSpriteNames.ButtonDanger);
        game.increaseButton = StepButton(body, "IncreaseButton", "+", game.OnIncreaseBet, 230, UiSpriteNames.ButtonPositive);
        MatchWidgets.Picture(body, "BalanceCoin", MatchWidgets.Ui(UiSpriteNames.Icon("coin")), new Vector2(30), new Vector2(-60, 58));
        var balance = MatchWidgets.Text(body, "Balance", "", new Vector2(200, 36), new Vector2(30, 58), UiStyles.BodyText(24f));
        // Sits on the screen's own node so that enabling the screen triggers its OnEnable.
        screen.AddComponent(new BalanceLabel(balance));
        MatchWidgets.Button(body, "PlayButton", LKeys.CONTINUE, game.SelectedBet, new Vector2(0, 132));
    }

    /// <summary>
    /// A narrow button for one sign, level with the stake label at y -20; only x differs between
    /// the two.
    /// </summary>
    private static UIButton StepButton(Node body, string name, string sign, Action action, float x, string sprite)
    {
        var button = MatchWidgets.Button(body, name, sign, action, new Vector2(x, -20), sprite, 84);
        // The sign needs a larger style than the factory's button text. Without a text child the
        // button stays as the factory made it.
        if (button.Node.GetComponentInChildren<UIText>() is { } text) text._style = UiStyles.LightText(44f);
        return button;
    }

    /// <summary>Shows the player's balance while the stake screen is up.</summary>
    private sealed class BalanceLabel(Label label) : Component
    {
        /// <summary>
        /// Read once per enable, so a balance that changes while the screen is open shows only
        /// after it is enabled again.
        /// </summary>
        protected override void OnEnable() => label.Text = PlayerProfile.totalCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void NumberOfPlayersScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "SelectNumberOfPlayersScreen", new Vector2(760, 540), LKeys.PLAYERS);
        game.SelectNumberOfPlayersScreen = screen;
        BackButton(body, game);
        for (var i = 0; i < 3; i++)
        {
            // A fresh local for each pass, because the tap handler keeps the variable itself;
            // capturing i would make every card report the loop's final value, 3.
            var count = i + 2;
            var (card, background, outline) = Choice(body, $"Players{count}", new Vector2(190, 200), new Vector2((i - 1) * 220, -60), () => game.OnSelectNumberOfPlayers(count));
            MatchWidgets.Text(card, "Count", count.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(120, 80), new Vector2(0, -40),
                UiStyles.TitleText(64f));
            // Centres the row of pawns for any count: two stand at -17 and 17, three at -34, 0 and
            // 34.
            for (var p = 0; p < count; p++)
                MatchWidgets.Picture(card, $"Pawn{p}", PawnArt.Pawn($"pawn_{p}", ArtPalette.Seat(p), 40), new Vector2(30, 40),
                    new Vector2((p - (count - 1) / 2f) * 34, 36));
            // Appended in card order, so index 0 in these three lists belongs to two players,
            // index 1 to three and index 2 to four.
            game.NOPBackgroundsPanels.Add(background);
            game.NOPOutlines.Add(outline);
            game.NOPTicks.Add(MatchWidgets.Tick(card, new Vector2(40), new Vector2(-70, -75)));
        }
        MatchWidgets.Text(body, "BotLevelLabel", GameTexts.BOTLEVEL, new Vector2(600, 34), new Vector2(0, 75), UiStyles.BodyText(22f));
        var levels = new[] { GameTexts.BOTEASY, GameTexts.BOTNORMAL, GameTexts.BOTHARD };
        // The bot level cards use the same 220 column step as the player cards above, so the
        // columns line up.
        for (var i = 0; i < levels.Length; i++)
        {
            // The cast ties the captions to the enum's numbers: i = 2 shows BOTHARD and selects
            // (BotLevel)2. Reordering either side alone would give a card the wrong level.
            var level = (BotLevel)i;
            var (card, background, _) = Choice(body, $"BotLevel{level}", new Vector2(190, 56), new Vector2((i - 1) * 220, 122), () => game.OnSelectBotLevel(level));
            MatchWidgets.Text(card, "Name", levels[i], new Vector2(176, 48), Vector2.Zero, UiStyles.TitleText(26f));
            // The index in this list equals the level's number.
            game.botLevelBackgrounds.Add(background);
        }
        MatchWidgets.Button(body, "NextButton", LKeys.CONTINUE, game.StartOfflineGame, new Vector2(0, 205));
    }

    private static void ColorScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "SelectColorScreen", new Vector2(760, 420), GameTexts.YOURCOLOUR);
        game.SelectColorScreen = screen;
        BackButton(body, game);
        for (var c = 0; c < 4; c++)
        {
            // Copied for the tap handler, which runs long after the loop has moved on.
            var colour = c;
            // Four cards centred on the panel, at x -255, -85, 85 and 255.
            var (card, background, _) = Choice(body, $"Color{c}", new Vector2(150, 190), new Vector2((c - 1.5f) * 170, -10), () => game.OnSelectColor(colour));
            // Replaces the dark default from Choice with a pale tint of the seat's colour. This
            // background is not handed to the controller; only the tick is.
            background.Color = ArtPalette.Seat(c).Lighten(0.55f);
            MatchWidgets.Picture(card, "Pawn", PawnArt.Pawn($"pick_{c}", ArtPalette.Seat(c), 90), new Vector2(80, 104), new Vector2(0, 10));
            // The index in this list is the colour's number, the same value OnSelectColor
            // receives.
            game.coinsTicks.Add(MatchWidgets.Tick(card, new Vector2(40), new Vector2(-50, -70)));
        }
        MatchWidgets.Button(body, "StartButton", LKeys.READY, game.OnSelectedColor, new Vector2(0, 150), UiSpriteNames.ButtonPositive);
    }

    /// <summary>
    /// Builds the count cards and the name cards for four seat layouts. The layouts come from
    /// GameManager.LocalMultiplayerOptions, which decides the seats, their colours and the name
    /// field each one uses.
    /// </summary>
    private static void LocalMultiplayerScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "LocalMultiplayerScreen", new Vector2(960, 600), GameTexts.PASSANDPLAY);
        game.LocalMultiplayerScreen = screen;
        BackButton(body, game);
        for (var i = 0; i < 3; i++)
        {
            var count = i + 2;
            var (card, background, _) = Choice(body, $"Count{count}", new Vector2(100, 64), new Vector2((i - 1) * 120, -210),
                () => game.OnSelectedNumberOfPlayerInLocalMultiplayer(count));
            MatchWidgets.Text(card, "Count", $"{count}", new Vector2(90, 56), Vector2.Zero, UiStyles.TitleText(34f));
            // Index 0 stands for two players, as in the offline screen.
            game.noOfPlayersInLocalMultiplayer.Add(background);
        }
        // Filled by field id and not in creation order, so the controller can look a name up by
        // the ids in LocalMultiplayerOptions. An id outside 0 to 9 would throw, and an id no
        // option uses leaves null.
        var fields = new InputField?[10];
        for (var o = 0; o < 4; o++)
        {
            var option = o;
            // Both arrays must hold at least as many entries as there are players, since the seat
            // loop below indexes them with k.
            var (players, colours, fieldIds) = GameManager.LocalMultiplayerOptions[o];
            // Even options go left and odd ones right, all at the same height. Options 0 and 2
            // therefore cover the same spot, as do 1 and 3, and must not be visible together.
            var x = o % 2 == 0 ? -225f : 225f;
            var (card, background, outline) = Choice(body, $"Option{o}", new Vector2(420, 330), new Vector2(x, 40), () => game.OnSelectedOptions(option));
            game.OptionsPanel.Add(card);
            game.OptionsBackground.Add(background);
            game.OptionsOutlines.Add(outline);
            game.OptionsTick.Add(MatchWidgets.Tick(card, new Vector2(40), new Vector2(-180, -135)));
            for (var k = 0; k < players; k++)
            {
                // Rows at -70, 14 and 98 fit the card, which reaches 165 below its centre; a
                // fourth row at 182 would fall outside.
                var y = -70 + k * 84f;
                MatchWidgets.Picture(card, $"Seat{k}", PawnArt.Pawn($"seat_{o}_{k}", ArtPalette.Seat(colours[k]), 40), new Vector2(36, 48), new Vector2(-165, y));
                // The slot is the field id, while the placeholder's number counts within the
                // option and restarts at 1 on each card.
                fields[fieldIds[k]] = NameField(card, $"Name{fieldIds[k]}", GameManager.Format(GameTexts.PLAYERNUMBER, k + 1), new Vector2(300, 56), new Vector2(30, y));
            }
        }
        // Four players use the fields of options 0 and 1: seats 2 and 3 take option 1's fields.
        game.localMultiplayerInputField.AddRange(fields);
        MatchWidgets.Button(body, "StartButton", LKeys.READY, game.OnStartLocalMultiplayer, new Vector2(0, 250), UiSpriteNames.ButtonPositive);
    }

    private static void CreateOrJoinScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "CreateOrJoinScreen", new Vector2(820, 480), GameTexts.PLAYWITHFRIENDS);
        game.CreateOrJoinScreen = screen;
        BackButton(body, game);
        // The controller keeps these three backgrounds in separate fields instead of a list, so
        // each entry carries its own setter along with its tap action.
        var sizes = new (string Name, Action Pick, Action<Image> Keep)[]
        {
            ("TwoPlayerSelection", game.On2Player, i => game.TwoPlayerSelection = i),
            ("ThreePlayerSelection", game.On3Player, i => game.ThreePlayerSelection = i),
            ("FourPlayerSelection", game.On4Player, i => game.FourPlayerSelection = i),
        };
        for (var i = 0; i < 3; i++)
        {
            // Pick is read from the array right here, so no copy of the loop variable is needed
            // for the handler.
            var (card, background, _) = Choice(body, sizes[i].Name, new Vector2(150, 110), new Vector2((i - 1) * 170, -130), sizes[i].Pick);
            MatchWidgets.Text(card, "Count", $"{i + 2}", new Vector2(100, 60), new Vector2(0, -12), UiStyles.TitleText(44f));
            MatchWidgets.Text(card, "Players", LKeys.PLAYERS, new Vector2(140, 30), new Vector2(0, 30), UiStyles.BodyText(20f));
            sizes[i].Keep(background);
        }
        MatchWidgets.Button(body, "CreateButton", GameTexts.CREATEROOM, game.CreateARoom, new Vector2(0, -10), UiSpriteNames.ButtonSecondary, 300);
        // Reuses the name field, so its letter settings have to be overridden below.
        game.roomCodeIF = NameField(body, "RoomCodeField", "", new Vector2(300, 64), new Vector2(-90, 110));
        // The field is made with an empty hint, and the key's component on the placeholder's node
        // supplies the text instead of a fixed string.
        game.roomCodeIF.Placeholder?.Node.AddComponent(((TextKey)GameTexts.ROOMCODE).Component());
        game.roomCodeIF.ContentType = InputContentType.DigitsOnly;
        // Has to follow NameField, which has already set the limit to NAME_LENGTH.
        game.roomCodeIF.MaxLength = ROOM_CODE_LENGTH;
        MatchWidgets.Button(body, "JoinButton", LKeys.JOIN, game.JoinARoom, new Vector2(170, 110), UiSpriteNames.ButtonPositive, 180);
    }

    /// <summary>
    /// Returns the label for joined players so that Build can tie it to the room; the room code
    /// label goes to the controller.
    /// </summary>
    private static Label RoomCreatedScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "RoomCreated", new Vector2(720, 400), LKeys.INVITE);
        game.RoomCreated = screen;
        BackButton(body, game);
        game.roomCodeLabel = MatchWidgets.Text(body, "RoomCodeLabel", "", new Vector2(600, 70), new Vector2(0, -60), UiStyles.TitleText(44f));
        MatchWidgets.Text(body, "Waiting", LKeys.WAITINGFOROTHERS, new Vector2(600, 40), new Vector2(0, 10), UiStyles.BodyText(24f));
        var joined = MatchWidgets.Text(body, "JoinedPlayers", "", new Vector2(600, 36), new Vector2(0, 55), UiStyles.BodyText(22f));
        MatchWidgets.Button(body, "ShareButton", LKeys.SHARE, game.ShareTheCode, new Vector2(-130, 125), UiSpriteNames.ButtonSecondary);
        // The scene's UI controller is looked up at the tap, not while building. If it is missing
        // or of another type, the tap does nothing.
        MatchWidgets.Button(body, "InviteFriendsButton", LKeys.INVITEFRIENDS, () => (Zorvik.GameManager.instance?.gameSceneUIController as GameSceneUIController)?.ShowFriendsWindow(),
            new Vector2(130, 125), UiSpriteNames.ButtonPositive);
        return joined;
    }

    /// <summary>
    /// Creates two containers over the same panel area, one for the preset lines and one for the
    /// emoji, and passes both to the ChatController. Emoji are made here, while the lines come from
    /// a factory function given to the controller.
    /// </summary>
    private static void ChatScreen(Node overlay, GameManager game)
    {
        var (screen, body) = MatchWidgets.Sheet(overlay, "ChatScreen", new Vector2(760, 520), LKeys.ENTERCHATTEXT);
        game.ChatScreen = screen;
        MatchWidgets.IconButton(body, "CloseButton", "close", game.HideChatScreen, new Vector2(-40, 44), 64, new Vector2(1, 0));
        var lines = body.AddChild(new Node("PresetLines"));
        lines.Stretch();
        var emojis = body.AddChild(new Node("Emoji"));
        emojis.Stretch();
        var faces = EmojiArt.All();
        for (var e = 0; e < faces.Count; e++)
        {
            // Six to a row, with integer division giving the row: emoji 7 is column 1 of row 1, at
            // x -135 and y 196. Pictures ignore the pointer by default, so these have to ask for
            // it.
            var face = MatchWidgets.Picture(emojis, $"Emoji{e}", faces[e], new Vector2(64), new Vector2((e % 6 - 2.5f) * 90, 120 + e / 6 * 76), catchesPointer: true);
            // No press handler is attached here; the controller is given the parent node that
            // holds these buttons.
            face.Node.AddComponent(new Button { TargetGraphic = face });
        }
        // The chat controller lives on the match controller's node, so that its lines are known before the screen first opens.
        game.Node.AddComponent(new ChatController
        {
            presetChatParentTransform = lines,
            emojiParent = emojis,
            presetChatPrefab = () =>
            {
                // The number of lines already in the container decides the next slot, three to a
                // row: with four present, i is 4 and the line goes to x 0, y -54. Each line must
                // be put into the container before the next is requested, or two would share a
                // name and a place.
                var i = lines.Children.Count;
                // The factory needs a parent, so the line is created under a throwaway node, and
                // whoever calls this must move it to the container.
                var line = UiFactory.Button(new Node("Prefab"), $"Line{i}", "", UiSpriteNames.ButtonNeutral, 220).Node;
                line.AnchoredPosition = new Vector2((i % 3 - 1) * 235, -130 + i / 3 * 76);
                return line;
            },
        });
        // The screen starts hidden; opening it is left to the controller.
        screen.SetActive(false);
    }

    /// <summary>
    /// Built on a full backdrop without a panel, so the pointer cannot reach what lies below during
    /// loading. Returns the label for joined players, as RoomCreatedScreen does.
    /// </summary>
    private static Label LoadingScreen(Node overlay, GameManager game)
    {
        var screen = MatchWidgets.Backdrop(overlay, "LoadingScreen");
        var wheel = MatchWidgets.Picture(screen, "Wheel", MatchWidgets.Ui(UiSpriteNames.LoadingWheel), new Vector2(120), new Vector2(0, -40)).Node;
        // 300 degrees per second is one turn in 1.2 seconds.
        wheel.AddComponent(new Spin { DegreesPerSecond = 300f });
        game.loadingLabel = MatchWidgets.Text(screen, "LoadingLabel", "", new Vector2(900, 60), new Vector2(0, 60), UiStyles.LightText(32f));
        var joined = MatchWidgets.Text(screen, "JoinedPlayersToastLabelx2", "", new Vector2(600, 40), new Vector2(0, 110), UiStyles.LightText(24f));
        // Starts hidden, and the controller gets the node to switch it on. The text set from
        // Build's handler is kept meanwhile.
        joined.Node.SetActive(false);
        game.JoinedPlayersToastLabelx2 = joined.Node;
        game.LoadingScreen = screen;
        return joined;
    }

    /// <summary>
    /// One-line label spanning its field with 14 at either side. It ignores the pointer so that a
    /// tap on the text is meant for the field beneath, and its colour is fixed by the caller
    /// instead of by a skin style.
    /// </summary>
    private static Label FieldLabel(Node field, string name, string text, Color color)
    {
        var node = field.AddChild(new Node(name));
        node.Stretch(14, 0, 14, 0);
        return node.AddComponent(new Label
        {
            Text = text, Color = color, FontSize = 24, VerticalAlignment = VerticalAlignment.Middle, Wrap = false, RaycastTarget = false,
        });
    }

    /// <summary>A tappable choice card: outline, background and whatever the caller puts on it.</summary>
    private static (Node Card, Image Background, Image Outline) Choice(Node parent, string name, Vector2 size, Vector2 position, Action onTap)
    {
        // The outline reaches 6 beyond the card and the background stops 4 inside it, which leaves
        // a rim 10 wide. Both images ignore the pointer, as the tap belongs to the TapArea on the
        // card itself. They are returned so the caller can recolour them or pass them to the
        // controller.
        var card = parent.AddChild(new Node(name));
        card.Place(new Vector2(0.5f), size, position);
        var outlineNode = card.AddChild(new Node("Outline"));
        outlineNode.Stretch(-6, -6, -6, -6);
        var outline = outlineNode.AddComponent(new Image { CornerRadius = 22, RaycastTarget = false, Color = Color.White.WithAlpha(0.12f) });
        var backgroundNode = card.AddChild(new Node("Background"));
        backgroundNode.Stretch(4, 4, 4, 4);
        var background = backgroundNode.AddComponent(new Image { CornerRadius = 18, RaycastTarget = false, Color = Color.Black.WithAlpha(0.25f) });
        card.AddComponent(new TapArea()).Tapped += onTap;
        return (card, background, outline);
    }

    /// <summary>
    /// Assembles a text field from a white box, a hint, the typed text and a length count. The
    /// labels come first because the InputField takes references to them, and the counter comes
    /// last because it needs the finished field.
    /// </summary>
    private static InputField NameField(Node parent, string name, string placeholder, Vector2 size, Vector2 position)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(new Vector2(0.5f), size, position);
        node.AddComponent(new Image { Color = Color.White, CornerRadius = 12 });
        // Plain labels: the field is white in every skin, so its text stays dark whatever the skin's text colour.
        var hint = FieldLabel(node, "Placeholder", placeholder, Color.FromHex("#9A8F80"));
        hint.Italic = true;
        var text = FieldLabel(node, "Text", "", Color.FromHex("#3A2E28"));
        // Widens the right margin from 14 to 64, so that long text stops before the count.
        text.Node.Stretch(14, 0, 64, 0);
        var field = node.AddComponent(new InputField { TextLabel = text, Placeholder = hint, MaxLength = NAME_LENGTH, Transition = SelectionTransition.None });
        // The field takes no more once full; the count says so instead of the typing just stopping.
        var count = FieldLabel(node, "Count", "", Color.FromHex("#9A8F80"));
        count.FontSize = 18;
        // Right aligned with the usual margin of 14, the count has the 50 wide strip that the
        // typed text leaves free.
        count.HorizontalAlignment = HorizontalAlignment.Right;
        node.AddComponent(new LengthCounter { field = field, label = count });
        return field;
    }
}
