/*
 * Assembles the whole intro scene in code, from the slowly turning backdrop to the dialog layer.
 * Build creates the controller first, then hands it to one method per screen or window; each
 * method adds its nodes, passes the controller's methods as click actions and stores the labels,
 * buttons and images the controller needs in its fields. Those fields are the only link back, so a
 * control that is not stored there is fixed once built. Sibling order sets what covers what:
 * backdrop, screens, language box, windows, dialogs. Small helpers at the end of each section
 * build repeated pieces such as cards, rows, tiles and strips.
 */
using System.Numerics;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Text;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;
using Zorvik.Art;
using Zorvik.Ludo;
using ZorvikUiFramework;
using static Zorvik.IntroWidgets;

namespace Zorvik;

/// <summary>Builds "IntroScene": the backdrop, the four screens, the windows, and the dialog overlay, bound to <see cref="IntroScreenUIController"/>.</summary>
public static class IntroSceneBuilder
{
    /// <summary>Where a list window's content starts below its header.</summary>
    private const float LIST_TOP = 70f;

    /// <summary>
    /// Call it once per scene: each call adds another complete canvas with its own controller. The
    /// order of the calls inside matters, because later siblings lie over earlier ones.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = scene.Root.AddChild(new Node("Canvas"));
        ScreenFit.Canvas(canvas);
        Backdrop(canvas);

        var ui = canvas.AddChild(new Node("IntroUI"));
        ui.Stretch();
        // Created before any screen, since every method below writes into it or takes its methods
        // as click actions. The two styles colour the chosen avatar tile and the others.
        var c = ui.AddComponent(new IntroScreenUIController
        {
            _guestAvatarSelectedColor = ColorStyle(p => p.Primary),
            _guestAvatarDeselectedColor = ColorStyle(p => p.PanelInner),
        });
        // Only replaces the controller's links when the engine context has some registered;
        // otherwise the controller keeps whatever it started with.
        if (EngineContext.Current.Get<StoreLinks>() is { } links) c.storeLinks = links;
        ui.AddComponent(new GameRedirectSystem());

        var screens = ui.AddChild(new Node("Screens"));
        screens.Stretch();
        // The wheel is kept in a local because the guest window that must hide it is not built
        // until further down.
        var splashWheel = Splash(screens, c);
        Login(screens, c);
        MainMenu(screens, c);
        Settings(screens, c);
        // Goes under the UI node, not under the screens, so switching screens does not show or
        // hide it; the controller does that through its own reference. It comes after the screens
        // and before the windows, so it lies between the two.
        LanguageChoice(ui, c);

        var windows = ui.AddChild(new Node("Windows"));
        windows.Stretch();
        // Stores the method itself as a factory: each time the controller calls it with a parent,
        // one more tile is added there. No tile exists after the build.
        c._guestAvatarPrefab = AvatarTile;
        var guestWindow = GuestLogin(windows, c);
        // The splash's busy wheel would peek out under the guest window, which waits for the player.
        screens.AddComponent(new HideWhileShown { Target = splashWheel, Cover = guestWindow });
        Profile(windows, c);
        UpdateProfile(windows, c);
        Page(windows, c, UIWindows.GameRulesWindow, LKeys.GAMERULES, GameTexts.RULESTEXT);
        Page(windows, c, UIWindows.HowToPlayWindow, LKeys.HOWTOPLAY, GameTexts.HOWTOPLAYTEXT);
        News(windows, c);
        CrossPromotion(windows, c);
        AchievementsWindowBuilder.Build(windows, c);
        ReplaysWindowBuilder.Build(windows, c);
        // This builder and the next one return an object that the controller keeps for later use,
        // unlike the window builders above, which fill in the controller's fields themselves.
        c._dailyRewards = DailyRewardsWindowBuilder.Build(windows, c);
        c._freeRewardManager = FortuneWheelWindowBuilder.Build(windows, c);
        // The helper returns the window's body, and its parent is the window node. The friends and
        // leaderboard builders need both: the window and the body they fill below the header.
        var friends = WindowWithKey(windows, c, UIWindows.FriendsWindow, new Vector2(860, 620), LKeys.FRIENDS);
        FriendsWindowBuilder.Attach(friends.Parent!, friends, LIST_TOP, invitePanel: false);
        var leaderboard = WindowWithKey(windows, c, UIWindows.LeaderboardWindow, new Vector2(860, 640), LKeys.LEADERBOARD);
        LeaderboardWindowBuilder.Attach(leaderboard.Parent!, leaderboard, LIST_TOP);

        // A sibling of the UI node, added last, so dialogs cover the screens and the windows
        // alike.
        var dialogs = canvas.AddChild(new Node("Dialogs"));
        dialogs.Stretch();
        dialogs.AddComponent(new DialogBox { template = DialogViewBuilder.Build });
    }

    /// <summary>
    /// Picks the same role from every skin's palette, giving one colour per skin in the order of
    /// Skins. A caller passes a selector and not a colour, so the style can cover all skins and not
    /// just the current one.
    /// </summary>
    internal static UIColorStyle ColorStyle(Func<UiSkinPalette, Color> pick) => new()
    {
        styles = UiSkinPalette.Skins.Select(p => new ColorStyle { _color = pick(p) }).ToArray(),
    };

    /// <summary>
    /// Nothing here takes pointer input: each image has RaycastTarget off, so a press falls through
    /// the decoration. Colours come from the current palette at the time of the build.
    /// </summary>
    private static void Backdrop(Node canvas)
    {
        var p = Palette;
        var back = canvas.AddChild(new Node("Backdrop"));
        back.Stretch();
        back.AddComponent(new Image { Color = p.Backdrop, RaycastTarget = false });
        var glow = back.AddChild(new Node("Glow"));
        glow.Place(new Vector2(0.5f), new Vector2(1500, 1500));
        // The radius is half of the node's 1500 side, which turns the square into a circle; change
        // both together.
        glow.AddComponent(new Image { Color = p.Backdrop.Mix(Color.White, 0.12f), CornerRadius = 750, RaycastTarget = false });

        // A large board turning slowly behind everything.
        var board = back.AddChild(new Node("Board"));
        board.Place(new Vector2(0.5f), new Vector2(980), new Vector2(0, 40));
        board.AddComponent(new Image { Sprite = BoardArt.Board(ArtPalette.CornerColors(0), 512), Color = new Color(1, 1, 1, 0.10f), RaycastTarget = false });
        // The tween runs from this start angle to 372, which is 12 plus a full turn of 360. Each
        // loop therefore ends on the angle where the next begins and the restart cannot be seen.
        // Changing one angle without the other makes the board jump once per turn.
        board.LocalRotation = 12;
        board.TweenRotation(372, 240f).SetEase(Ease.Linear).SetLoops(-1);
    }

    /// <summary>The splash screen; returns its busy wheel.</summary>
    private static Node Splash(Node parent, IntroScreenUIController c)
    {
        var node = Screen(parent, c, UIScreens.SplashScreen);
        var logo = node.AddChild(new Node("Logo"));
        logo.Place(new Vector2(0.5f), new Vector2(640, 360), new Vector2(0, -70));
        var pawns = PawnArt.SeatPawns(96);
        for (var i = 0; i < pawns.Count; i++)
        {
            // Pawns stand 110 apart: with four of them x is -165, -55, 55 and 165, which is
            // centred on the logo. Another count would need another start value.
            var pawn = Picture(logo, $"Pawn{i}", pawns[i], new Vector2(84, 118));
            pawn.Node.AnchoredPosition = new Vector2(-165 + 110 * i, -120);
            // Each pawn swings between y -120 and -140, going up since y grows downwards. The
            // delay grows by 0.12 per pawn (0, 0.12, 0.24, 0.36), so the row moves as a wave
            // instead of in step.
            pawn.Node.TweenAnchoredPosition(new Vector2(-165 + 110 * i, -140), 0.6f).SetDelay(0.12f * i).SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }
        var title = Text(logo, "Title", GameSkinData.gameSkin.currentGameData.gameTitle, UiStyles.LightText(92f));
        title.Node.Place(new Vector2(0.5f), new Vector2(900, 120), new Vector2(0, 20));
        var die = Picture(logo, "Die", DiceArt.Face(6, 128), new Vector2(96));
        die.Node.AnchoredPosition = new Vector2(0, 130);
        // A full turn ends in the pose it started from, so the endless loop has no visible jump;
        // the easing makes the die slow down at each end of the turn.
        die.Node.TweenRotation(360, 2.4f).SetEase(Ease.InOutCubic).SetLoops(-1);

        var wheel = Picture(node, "Wheel", UiSprites.Find(UiSpriteNames.LoadingWheel), new Vector2(56));
        wheel.Node.Place(new Vector2(0.5f, 1f), new Vector2(56), new Vector2(0, -110));
        wheel.Node.TweenRotation(360, 1f).SetEase(Ease.Linear).SetLoops(-1);
        // Left empty here; the controller holds the label and supplies the status text. It sits
        // below the wheel, both measured up from the bottom edge.
        c.splashScreenStatusLabel = Text(node, "Status", "", UiStyles.LightText(26f));
        c.splashScreenStatusLabel.Node.Place(new Vector2(0.5f, 1f), new Vector2(900, 44), new Vector2(0, -50));
        return wheel.Node;
    }

    /// <summary>
    /// The title and hint hang from the top edge and the guest button sits near the centre. The
    /// bottom is left free for the language box, which is 190 high and ends 30 above the lower
    /// edge.
    /// </summary>
    private static void Login(Node parent, IntroScreenUIController c)
    {
        var node = Screen(parent, c, UIScreens.LoginScreen);
        var title = Text(node, "Title", GameSkinData.gameSkin.currentGameData.gameTitle, UiStyles.LightText(80f));
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 110), new Vector2(0, 70), new Vector2(0.5f, 0));
        var hint = Localized(node, "Hint", LKeys.SELECTLOGINTYPE, UiStyles.LightText(28f));
        hint.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 44), new Vector2(0, 190), new Vector2(0.5f, 0));
        var guest = LocalizedButton(node, "GuestLoginButton", new Vector2(360, 84), UiSpriteNames.ButtonPositive, LKeys.LOGINASGUEST, c.ShowGuestLoginWindow, 32f);
        guest.Node.AnchoredPosition = new Vector2(0, -20);
    }

    /// <summary>The six language buttons of the login screen, above the screens.</summary>
    private static void LanguageChoice(Node parent, IntroScreenUIController c)
    {
        var box = parent.AddChild(new Node("SelectLanguage"));
        box.Place(new Vector2(0.5f, 1f), new Vector2(1040, 190), new Vector2(0, -30), new Vector2(0.5f, 1f));
        box.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.Panel) });
        Localized(box, "Title", LKeys.SELECTLANGUAGE, UiStyles.BodyText(28f)).Node.Place(new Vector2(0.5f, 0), new Vector2(600, 48), new Vector2(0, 14), new Vector2(0.5f, 0));
        // The array follows the order of Languages, and the assignment below relies on it. The
        // field names do not tell which language a button sets: the French field gets Hindi,
        // Italian gets Kannada, deutsch gets Tamil, Portugues gets Telugu and Spanish gets
        // Malayalam. Reordering Languages silently changes which field holds which button.
        var buttons = LanguageRow(box, c, new Vector2(0, 36), new Vector2(156, 70));
        (c._splashscreenLangButtonEnglish, c._splashscreenLangButtonFrench, c._splashscreenLangButtonItalian,
            c._splashscreenLangButtondeutsch, c._splashscreenLangButtonPortugues, c._splashscreenLangButtonSpanish) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);
        c._selectLangButtons = box;
        // Hidden until the controller activates it through the reference stored above.
        box.SetActive(false);
    }

    /// <summary>The six languages, each named in its own script.</summary>
    private static readonly (LanguageCode Code, string Name)[] Languages =
    [
        (LanguageCode.en, "English"), (LanguageCode.hi, "हिन्दी"), (LanguageCode.kn, "ಕನ್ನಡ"),
        (LanguageCode.ta, "தமிழ்"), (LanguageCode.te, "తెలుగు"), (LanguageCode.ml, "മലയാളം"),
    ];

    /// <summary>
    /// Serves both the login box and the settings panel, which differ only in offset and button
    /// size. It returns the buttons in the order of Languages, and both callers take them by index
    /// from 0 to 5, so removing a language would make them fail with an index out of range.
    /// </summary>
    private static UIButton[] LanguageRow(Node parent, IntroScreenUIController c, Vector2 offset, Vector2 size)
    {
        var buttons = new UIButton[Languages.Length];
        for (var i = 0; i < Languages.Length; i++)
        {
            // Declared inside the loop so that each click action captures its own code; a variable
            // shared by all turns would leave every button choosing the last language.
            var (code, name) = Languages[i];
            var button = Button(parent, $"Lang_{code}", size, UiSpriteNames.ButtonSecondary, () => c.ChangeLanguage(code),
                n =>
                {
                    // Malayalam's name is wider than its button at the row's size.
                    var label = Text(n, "Label", name, UiStyles.LightText(26f));
                    label.Node.AddComponent<FitText>();
                    return label;
                });
            // Centres the row around the offset with 10 between buttons. With six languages and a
            // width of 156 the step is 166, so x runs from -415 to 415 and the row is 986 wide,
            // inside the 1040 box. In settings, 142 gives a step of 152 and a width of 902 in a
            // 980 panel.
            button.Node.AnchoredPosition = offset + new Vector2((i - (Languages.Length - 1) / 2f) * (size.X + 10), 0);
            buttons[i] = button;
        }
        return buttons;
    }

    /// <summary>
    /// Builds the top bar, the four mode cards and the bottom row of features in that order. Names,
    /// coins and levels get starting values only; the controller updates them through the fields
    /// set here.
    /// </summary>
    private static void MainMenu(Node parent, IntroScreenUIController c)
    {
        var node = Screen(parent, c, UIScreens.MainMenuScreen);
        // Top bar: the player on the left, coins and settings on the right.
        var bar = node.AddChild(new Node("TopBar"));
        // The anchors span the full width and the size is relative to it, so -40 leaves 20 free on
        // each side at any screen width; the height is a fixed 104.
        bar.SetRect(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(-40, 104));

        var player = bar.AddChild(new Node("Player"));
        player.Place(new Vector2(0, 0.5f), new Vector2(380, 104), Vector2.Zero, new Vector2(0, 0.5f));
        player.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.SeatPanel) });
        var avatarButton = player.AddChild(new Node("AvatarButton"));
        avatarButton.Place(new Vector2(0, 0.5f), new Vector2(92), new Vector2(56, 0), new Vector2(0.5f));
        c._mainMenuProfileImage = Avatar(avatarButton, "Avatar", 88);
        // The profile button is an invisible hit area over the avatar, so that hiding it (offline skin) keeps the picture.
        // A tap area would take the press itself and the button would never hear it.
        var profileButton = avatarButton.AddChild(new Node("ProfileButton")).Stretch();
        profileButton.AddComponent<UITransparentButton>();
        profileButton.AddComponent(new UIButton { _style = ButtonStyle("", 92), _hasAnimationOnEnable = false })._onButtonPress += c.ShowPlayerProfileWindow;
        c.mainMenuProfileNameLabel = Text(player, "Name", PlayerProfile.playerName, UiStyles.LightText(30f), HorizontalAlignment.Left);
        c.mainMenuProfileNameLabel.Node.Place(new Vector2(0, 0), new Vector2(260, 44), new Vector2(112, 10), Vector2.Zero);
        var levelIcon = Icon(player, "LevelStar", "star", 40);
        levelIcon.Node.Place(new Vector2(0, 0), new Vector2(40), new Vector2(108, 56), Vector2.Zero);
        // A child of the star icon, so the number moves with the star; the 4 at the top pushes it
        // slightly down from the middle.
        c.mainMenuLevelLabel = Text(levelIcon.Node, "Level", "0", UiStyles.InkText(17f));
        c.mainMenuLevelLabel.Node.Stretch(0, 4, 0, 0);
        c._mainMenuProfileLevelSlider = LevelBar(player, "LevelBar", new Vector2(210, 22));
        c._mainMenuProfileLevelSlider.Node.Place(new Vector2(0, 0), new Vector2(210, 22), new Vector2(152, 66), Vector2.Zero);
        c._playerProfileButton = profileButton;

        var coins = bar.AddChild(new Node("Coins"));
        // The right edge stops 104 short of the bar's end: 80 for the settings button plus a gap
        // of 24.
        coins.Place(new Vector2(1, 0.5f), new Vector2(300, 72), new Vector2(-104, 0), new Vector2(1, 0.5f));
        coins.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.Toast) });
        var coinIcon = Icon(coins, "CoinIcon", "coin", 60);
        coinIcon.Node.Place(new Vector2(0, 0.5f), new Vector2(60), new Vector2(10, 0), new Vector2(0, 0.5f));
        // The animator's state names are the controller's own key constants, so it can start them
        // by key. On a gain the icon grows as half a sine wave, from 1 to 1.35 at 0.3 and back to
        // 1 at 0.6. On a loss it swings by up to 14 degrees, with the swing fading to zero at 0.6
        // so that the icon ends upright.
        c._chipsAnimation = coinIcon.Node.AddComponent(CoinAnimator(coinIcon.Node));
        c.mainMenuCoinsLabel = Text(coins, "Amount", "0", UiStyles.LightText(32f), HorizontalAlignment.Left);
        // The insets keep the amount clear of its neighbours: the coin icon ends at 70 from the
        // left and the free-coins button begins 68 from the right. Of the 300 wide plate, 136
        // remain for the number.
        c.mainMenuCoinsLabel.Node.Stretch(80, 0, 84, 4);
        var free = IconButton(coins, "FreeCoins", "video", 60, UiSpriteNames.ButtonRoundPrimary, c.ShowRewardAd);
        free.Node.Place(new Vector2(1, 0.5f), new Vector2(60), new Vector2(-38, 0), new Vector2(0.5f));
        c.rewardButtonImage = free.Node.GetComponent<Image>();
        // While enabled, the scale follows a sine of period 1.2, reaching 1.08 at 0.3 and 0.92 at
        // 0.9. The disabled state also loops and keeps setting the scale to 1, so a button stopped
        // in mid-breath does not stay enlarged or shrunk.
        c._freeChipsAnimation = free.Node.AddComponent(RewardAnimator(free.Node));

        var gear = IconButton(bar, "SettingsButton", "gear", 80, UiSpriteNames.ButtonRoundSecondary, c.ShowSettingsScreen);
        gear.Node.Place(new Vector2(1, 0.5f), new Vector2(80), new Vector2(-40, 0), new Vector2(0.5f));

        // The four ways to play.
        var modes = node.AddChild(new Node("PlayModes"));
        modes.Place(new Vector2(0.5f), new Vector2(1180, 330), new Vector2(0, 10));
        ModeCard(modes, 0, "PlayOfflineButton", UiSpriteNames.ButtonPrimary, "play",
            () => Game.GetLocTxt(LKeys.SINGLE) + " " + Game.GetLocTxt(LKeys.PLAYER), c.PlayOfflineGame);
        ModeCard(modes, 1, "PlayOnlineButton", UiSpriteNames.ButtonSecondary, "leaderboard", () => Game.GetLocTxt(LKeys.ONLINE), c.PlayOnlineRandom);
        ModeCard(modes, 2, "PlayPrivateButton", UiSpriteNames.ButtonPositive, "lock", () => Game.GetLocTxt(LKeys.FRIENDS), c.PlayOnlinePrivate);
        ModeCard(modes, 3, "PlayLocalButton", UiSpriteNames.ButtonDanger, "friends",
            () => "2-4 " + Game.GetLocTxt(LKeys.PLAYERS), c.PlayLocalMultiplayer);

        // Bottom bar: the other features.
        var bottom = node.AddChild(new Node("BottomBar"));
        bottom.Place(new Vector2(0.5f, 1f), new Vector2(1000, 96), new Vector2(0, -22), new Vector2(0.5f, 1f));
        bottom.AddComponent(new HorizontalLayoutGroup
        {
            Spacing = 26, ChildHorizontalAlignment = HorizontalAlignment.Center, ChildVerticalAlignment = VerticalAlignment.Middle,
            ChildControlWidth = false, ChildControlHeight = false,
        });
        (string Name, string Icon, Action Click)[] features =
        [
            ("RulesButton", "info", c.ShowGameRulesWindow),
            ("HowToPlayButton", "help", c.ShowHowToPlayWindow),
            ("ShareButton", "share", c.ShareTheGame),
            ("AchievementsButton", "trophy", c.ShowAchievementsWindow),
            ("FriendsButton", "friends", c.ShowFriendsWindow),
            ("LeaderboardButton", "leaderboard", c.ShowLeaderboardWindow),
            ("WheelButton", "star", c.ShowFortuneWheelWindow),
            ("NewsButton", "menu", c.ShowTitleNewsWindow),
            ("DailyRewardsButton", "gift", c.ShowDailyRewardsWindow),
        ];
        // Keeps the nodes in the order of the features list, because the assignment after the loop
        // picks them by position: 2 is share and 7 is news. Inserting an entry before the news one
        // shifts these positions, and the controller would then hide or show the wrong button.
        // Rules, how to play and daily rewards are not handed over.
        var nodes = new Node[features.Length];
        for (var i = 0; i < features.Length; i++)
        {
            var (name, icon, click) = features[i];
            // Odd positions take the primary look and even ones the secondary, so neighbours
            // differ. Nine buttons of 78 with eight gaps of 26 come to 910, which fits the bar's
            // 1000.
            var button = IconButton(bottom, name, icon, 78, i % 2 == 1 ? UiSpriteNames.ButtonRoundPrimary : UiSpriteNames.ButtonRoundSecondary, click);
            nodes[i] = button.Node;
        }
        (c._shareButton, c._achievementsButton, c._friendsButton, c._leaderboardButton, c._fortuneWheelButton, c._titleNewsButton) =
            (nodes[2], nodes[3], nodes[4], nodes[5], nodes[6], nodes[7]);

        c.versionLabel = Text(node, "Version", "", UiStyles.LightText(20f), HorizontalAlignment.Left);
        c.versionLabel.Node.Place(new Vector2(0, 1), new Vector2(200, 30), new Vector2(20, -14), new Vector2(0, 1));
        c.versionLabel.Alpha = 0.7f;
    }

    /// <summary>
    /// The label is passed as a function and not as finished text, because the cards combine words
    /// (such as a number range and the translated word for players) that no single text key covers.
    /// </summary>
    private static void ModeCard(Node parent, int slot, string name, string sprite, string icon, Func<string> label, Action click)
    {
        var button = Button(parent, name, new Vector2(270, 310), sprite, click, n =>
        {
            var text = Composed(n, "Label", label, UiStyles.LightText(34f));
            text.Wrap = true;
            return text;
        });
        // Four slots are centred on the row: slots 0 to 3 give x -441, -147, 147 and 441. The step
        // of 294 is the card's 270 plus a gap of 24. A fifth card would need a new centre in place
        // of 1.5 and a wider row.
        button.Node.AnchoredPosition = new Vector2((slot - 1.5f) * 294, 0);
        // Found by the name given to the label above; if the two names differ, the lookup yields
        // nothing and the next line fails. The insets put the text under the icon, which ends at
        // 166 while the text begins at 190.
        var label0 = button.Node.FindChild("Label")!;
        label0.Stretch(14, 190, 14, 26);
        var art = Icon(button.Node, "Icon", icon, 120);
        art.Node.Place(new Vector2(0.5f, 0), new Vector2(120), new Vector2(0, 46), new Vector2(0.5f, 0));
        art.Node.AddComponent(new NonButtonChild());
    }

    /// <summary>The coin icon bounces on a gain and shivers on a loss.</summary>
    private static Animator CoinAnimator(Node icon) => new Animator()
        .AddState(new AnimationClip(IntroScreenUIController.COINADDKEY, 0.6f, t =>
            icon.LocalScale = new Vector2(1f + 0.35f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.6f, 0f, 1f)))))
        .AddState(new AnimationClip(IntroScreenUIController.COINSUBTRACTKEY, 0.6f, t =>
            icon.LocalRotation = 14f * MathF.Sin(t * 40f) * (1f - Math.Clamp(t / 0.6f, 0f, 1f))));

    /// <summary>The free-coins button breathes while a video is ready and rests otherwise.</summary>
    private static Animator RewardAnimator(Node button) => new Animator()
        .AddState(new AnimationClip(IntroScreenUIController.REWARDADENABLEDKEY, 1.2f, t =>
            button.LocalScale = new Vector2(1f + 0.08f * MathF.Sin(t / 1.2f * MathF.Tau)), loop: true))
        .AddState(new AnimationClip(IntroScreenUIController.REWARDADDISABLEDKEY, 1f, _ => button.LocalScale = Vector2.One, loop: true));

    /// <summary>
    /// The controls are placed from the panel's centre, while the back button belongs to the screen
    /// itself and sits in its top left corner. Rules and how to play open the same windows as the
    /// main menu's buttons.
    /// </summary>
    private static void Settings(Node parent, IntroScreenUIController c)
    {
        var node = Screen(parent, c, UIScreens.SettingsScreen);
        var panel = Panel(node, "Panel", new Vector2(980, 560));
        panel.AnchoredPosition = new Vector2(0, 20);
        var header = panel.AddChild(new Node("Header"));
        header.Place(new Vector2(0.5f, 0), new Vector2(420, 68), new Vector2(0, -26), new Vector2(0.5f, 0));
        header.AddComponent(new Image { Type = ImageType.Sliced });
        // The header's sprite is supplied through this style, which is why the image above is
        // given none.
        header.AddComponent(new UIImage { _style = UiStyles.Panel(UiSpriteNames.PanelHeader) });
        Localized(header, "Title", LKeys.SETTINGS, UiStyles.LightText(34f)).Node.Stretch(12, 0, 12, 4);
        var back = IconButton(node, "BackButton", "back", 80, UiSpriteNames.ButtonRoundSecondary, c.HandleBack);
        back.Node.Place(new Vector2(0, 0), new Vector2(80), new Vector2(70, 64), new Vector2(0.5f));

        // The controller receives only the tick mark, not the row, so it can show the state by
        // switching the mark on or off.
        c._toggleMusicTickMark = SwitchRow(panel, "Music", LKeys.MUSIC, "music", new Vector2(-230, -150), c.ToggleMusic);
        c._toggleSFXTickMark = SwitchRow(panel, "Effects", LKeys.SFX, "sound", new Vector2(230, -150), c.ToggleSFX);

        var language = Localized(panel, "LanguageTitle", LKeys.CHANGELANG, UiStyles.BodyText(28f));
        language.Bold = true;
        language.Node.Place(new Vector2(0.5f), new Vector2(600, 44), new Vector2(0, -56));
        // The same order as on the login screen, so the fields below pair with the languages in
        // the same way despite their names. The two sets of buttons are separate, and the
        // controller has to keep both up to date.
        var buttons = LanguageRow(panel, c, new Vector2(0, 14), new Vector2(142, 68));
        (c._langButtonEnglish, c._langButtonFrench, c._langButtonItalian, c._langButtondeutsch, c._langButtonPortugues, c._langButtonSpanish) =
            (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], buttons[5]);

        var rules = LocalizedButton(panel, "RulesButton", new Vector2(280, 72), UiSpriteNames.ButtonPrimary, LKeys.GAMERULES, c.ShowGameRulesWindow);
        rules.Node.AnchoredPosition = new Vector2(-300, 120);
        var how = LocalizedButton(panel, "HowToPlayButton", new Vector2(280, 72), UiSpriteNames.ButtonPrimary, LKeys.HOWTOPLAY, c.ShowHowToPlayWindow);
        how.Node.AnchoredPosition = new Vector2(0, 120);
        var terms = LocalizedButton(panel, "TermsButton", new Vector2(280, 72), UiSpriteNames.ButtonNeutral, LKeys.TERMSOFUSE, c.ShowTermsOfUse);
        terms.Node.AnchoredPosition = new Vector2(300, 120);
        var community = LocalizedButton(panel, "CommunityButton", new Vector2(280, 60), UiSpriteNames.ButtonNeutral, LKeys.FACEBOOKPAGE, c.ShowFacebookPage, 24f);
        community.Node.AnchoredPosition = new Vector2(-300, 212);
        GameSpeedRow(panel, c, new Vector2(150, 212));
    }

    /// <summary>"Game speed" with a button per speed; the chosen one's text is drawn selected, as the languages are.</summary>
    private static void GameSpeedRow(Node panel, IntroScreenUIController c, Vector2 at)
    {
        var title = Localized(panel, "GameSpeedTitle", GameTexts.GAMESPEED, UiStyles.BodyText(26f), HorizontalAlignment.Right);
        title.Bold = true;
        // Right-aligned and 210 wide, centred 150 to the left of the given point, so its text ends
        // 45 left of that point, exactly where the first button begins.
        title.Node.Place(new Vector2(0.5f), new Vector2(210, 60), at + new Vector2(-150, 0));
        GameSpeed[] speeds = [GameSpeed.Normal, GameSpeed.Fast];
        for (var i = 0; i < speeds.Length; i++)
        {
            // A fresh variable per turn, so each button's action keeps its own speed and does not
            // end up with the last one.
            var speed = speeds[i];
            var button = LocalizedButton(panel, $"GameSpeed{speed}", new Vector2(150, 60), UiSpriteNames.ButtonSecondary,
                speed == GameSpeed.Fast ? GameTexts.SPEEDFAST : GameTexts.SPEEDNORMAL, () => c.SetGameSpeed(speed), 24f);
            button.Node.AnchoredPosition = at + new Vector2(30 + i * 165, 0);
            // The index is the position in the speeds array: 0 is normal and 1 is fast. The
            // controller's array must already exist with room for both, and code that marks the
            // chosen speed has to use this same order.
            c._gameSpeedButtons[i] = button;
        }
    }

    /// <summary>
    /// Returns the tick mark inside the box, not the row, because that is the part the caller hands
    /// to the controller. The label's insets of 86 and 90 leave room for the icon on the left and
    /// the box on the right.
    /// </summary>
    private static Node SwitchRow(Node panel, string name, LKeys key, string icon, Vector2 at, Action click)
    {
        var row = panel.AddChild(new Node(name));
        row.Place(new Vector2(0.5f), new Vector2(400, 84), at);
        row.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset) });
        var glyph = Icon(row, "Icon", icon, 52);
        glyph.Color = Palette.Secondary;
        glyph.Node.Place(new Vector2(0, 0.5f), new Vector2(52), new Vector2(20, 0), new Vector2(0, 0.5f));
        Localized(row, "Label", key, UiStyles.BodyText(28f), HorizontalAlignment.Left).Node.Stretch(86, 0, 90, 0);
        var tick = TickBox(row, "Toggle", click);
        // TickBox returns the mark, so its parent is the box that has to be moved; placing the
        // mark itself would shift it out of its box.
        tick.Parent!.Place(new Vector2(1, 0.5f), new Vector2(56), new Vector2(-20, 0), new Vector2(1, 0.5f));
        return tick;
    }

    /// <summary>
    /// Called through the controller's factory field, once per avatar, with the strip's content
    /// node as parent. It places the new tile after the existing ones and widens the parent to
    /// match, so the parent must contain nothing but tiles.
    /// </summary>
    private static UIGuestAvatar AvatarTile(Node parent)
    {
        var node = parent.AddChild(new Node("AvatarTile"));
        node.Place(new Vector2(0, 0.5f), new Vector2(112), Vector2.Zero, new Vector2(0, 0.5f));
        var bg = node.AddChild(new Node("Background")).Stretch().AddComponent(new Image { Color = Palette.PanelInner, CornerRadius = 22 });
        var picture = Picture(node, "Avatar", null, new Vector2(96));
        var button = node.AddComponent(new UIButton { _style = ButtonStyle("", 112), _hasAnimationOnEnable = false });
        var tile = node.AddComponent(new UIGuestAvatar { avatarSprite = picture, bgSprite = bg, button = button });
        // Counted after the tile was added, hence the minus one: the first tile gets 0.
        var index = parent.Children.Count - 1;
        // The button centres its pivot; place the tile's centre.
        node.AnchoredPosition = new Vector2(12 + 56 + index * 124, 0);
        // Each tile takes 124, its own 112 plus a gap of 12, after a first margin of 12. With
        // three tiles the last is centred at 316 and ends at 372, and the content is 384 wide,
        // which leaves the same 12 on the right. Removing tiles does not shrink the content; only
        // adding one sets the width again.
        parent.Width = 12 + parent.Children.Count * 124;
        return tile;
    }

    /// <summary>A horizontal strip of avatar tiles; returns its content node.</summary>
    private static (ScrollView, Node) AvatarStrip(Node parent, Vector2 offset)
    {
        var view = parent.AddChild(new Node("AvatarStrip"));
        view.Place(new Vector2(0.5f), new Vector2(740, 136), offset);
        view.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset) });
        // Cuts off tiles that reach beyond the strip while it scrolls.
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent(new ScrollView { Horizontal = true, Vertical = false });
        var content = view.AddChild(new Node("Content"));
        // Fixed to the left edge and stretched to the strip's full height. The width of 740 is
        // only a start: the first tile sets it anew. Five tiles need 632 and still fit in the
        // strip, while six need 756 and have to be scrolled.
        content.SetRect(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(740, 0));
        scroll.Content = content;
        return (scroll, content);
    }

    /// <summary>The guest login window; returns its node.</summary>
    private static Node GuestLogin(Node parent, IntroScreenUIController c)
    {
        // Passes null as the close action where the other windows pass a controller method, so no
        // way of closing is supplied here; the player goes on through the submit button.
        var body = Window(parent, c, UIWindows.GuestLoginWindow, new Vector2(840, 520), LKeys.LOGINASGUEST, null);
        var choose = Localized(body, "ChooseAvatar", LKeys.CHOOSESUITABLEAVATAR, UiStyles.BodyText(26f));
        choose.Node.Place(new Vector2(0.5f), new Vector2(740, 40), new Vector2(0, -160));
        (c._avatarScrollView, c._guestAvatarParent) = AvatarStrip(body, new Vector2(0, -68));
        c._guestNameInputField = Field(body, "NameField", new Vector2(520, 72), LKeys.ENTERTHEGUESTNAME);
        c._guestNameInputField.Node.AnchoredPosition = new Vector2(0, 60);
        var submit = LocalizedButton(body, "SubmitButton", new Vector2(300, 80), UiSpriteNames.ButtonPositive, LKeys.SUBMIT, c.SubmitUserName, 32f);
        submit.Node.AnchoredPosition = new Vector2(0, 170);
        // Returns the window node and not its body, because the caller watches whether the whole
        // window is shown.
        return body.Parent!;
    }

    /// <summary>
    /// Every value is empty or zero until the controller fills it through the stored labels. The
    /// layout uses offsets from the body's centre, with negative y above it.
    /// </summary>
    private static void Profile(Node parent, IntroScreenUIController c)
    {
        var body = WindowWithKey(parent, c, UIWindows.ProfileWindow, new Vector2(900, 540), LKeys.PLAYERSTATS);
        var picture = body.AddChild(new Node("Picture"));
        picture.Place(new Vector2(0.5f), new Vector2(170), new Vector2(-300, -110));
        c._profileWindowPlayerProfileSprite = Avatar(picture, "Avatar", 170);
        var loader = Picture(picture, "Loader", UiSprites.Find(UiSpriteNames.LoadingWheel), new Vector2(64));
        // Turns without end from the moment it is built; the controller only has to hide or show
        // the node stored below, not start or stop the motion.
        loader.Node.TweenRotation(360, 1f).SetEase(Ease.Linear).SetLoops(-1);
        c._profileLoader = loader.Node;

        c._profileWindowPlayerNameLabel = Text(body, "Name", "", UiStyles.BodyText(40f), HorizontalAlignment.Left);
        c._profileWindowPlayerNameLabel.Bold = true;
        c._profileWindowPlayerNameLabel.Node.Place(new Vector2(0.5f), new Vector2(420, 56), new Vector2(30, -170));
        var edit = IconButton(body, "EditButton", "plus", 60, UiSpriteNames.ButtonRoundPrimary, c.ShowUpdateProfileWindow);
        edit.Node.AnchoredPosition = new Vector2(300, -170);
        c._profileWindowEditNameButton = edit.Node;
        // Both fields refer to the same node, so hiding the button through one hides it for the
        // other as well, and the last call to either decides.
        c._updateProfileButton = edit.Node;
        c._profileWindowPlayerLevelLabel = Text(body, "Level", "", UiStyles.BodyText(26f), HorizontalAlignment.Left);
        c._profileWindowPlayerLevelLabel.Node.Place(new Vector2(0.5f), new Vector2(420, 70), new Vector2(30, -100));
        c._profileWindowProfileLevelSlider = LevelBar(body, "LevelBar", new Vector2(420, 24));
        c._profileWindowProfileLevelSlider.Node.AnchoredPosition = new Vector2(30, -50);

        var coins = Icon(body, "CoinIcon", "coin", 44);
        coins.Node.AnchoredPosition = new Vector2(-330, 20);
        c._profileWindowPlayerCoinsLabel = Text(body, "Coins", "", UiStyles.BodyText(30f), HorizontalAlignment.Left);
        c._profileWindowPlayerCoinsLabel.Node.Place(new Vector2(0.5f), new Vector2(160, 44), new Vector2(-220, 20));

        c._profileWindowGamePlayedStatsLabel = Stat(body, "Played", "play", Palette.Secondary, new Vector2(-260, 110));
        c._profileWindowGameWonStatsLabel = Stat(body, "Won", "trophy", Color.White, new Vector2(0, 110));
        c._profileWindowGameLostStatsLabel = Stat(body, "Lost", "close", Palette.Danger, new Vector2(260, 110));

        c._accountIDLabel = Text(body, "AccountId", "", UiStyles.BodyText(22f), HorizontalAlignment.Left);
        c._accountIDLabel.Node.Place(new Vector2(0.5f), new Vector2(480, 40), new Vector2(-170, 200));
        var copy = LocalizedButton(body, "CopyButton", new Vector2(150, 52), UiSpriteNames.ButtonSecondary, LKeys.PLAYERID, c.CopyUserID, 22f);
        copy.Node.AnchoredPosition = new Vector2(150, 200);
        var hint = Localized(body, "CopiedHint", LKeys.IDCOPIED, UiStyles.BodyText(20f));
        hint.Node.Place(new Vector2(0.5f), new Vector2(400, 30), new Vector2(-120, 236));
        // Built fully transparent rather than inactive, so the controller can fade it in through
        // the group's alpha. With raycasts off, the hint never takes a press from the buttons near
        // it.
        c._accountIDCopiedHintText = hint.Node.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false });
        var logout = LocalizedButton(body, "LogoutButton", new Vector2(160, 52), UiSpriteNames.ButtonDanger, LKeys.LOGOUT, c.LogOutFromPlayfab, 22f);
        logout.Node.AnchoredPosition = new Vector2(330, 200);
        var replays = LocalizedButton(body, "ReplaysButton", new Vector2(190, 52), UiSpriteNames.ButtonPrimary, GameTexts.REPLAYS, c.ShowReplaysWindow, 22f);
        replays.Node.AnchoredPosition = new Vector2(300, 20);
    }

    /// <summary>
    /// Returns only the number's label, since the icon and the frame do not change. Cells are 230
    /// wide and their callers place them 260 apart, which leaves 30 between them.
    /// </summary>
    private static Label Stat(Node body, string name, string icon, Color tint, Vector2 at)
    {
        var cell = body.AddChild(new Node(name));
        cell.Place(new Vector2(0.5f), new Vector2(230, 92), at);
        cell.AddComponent(new Image { Type = ImageType.Sliced, Sprite = UiSprites.Find(UiSpriteNames.PanelInset) });
        var glyph = Icon(cell, "Icon", icon, 52);
        glyph.Color = tint == Color.White ? Color.White : tint;
        glyph.Node.Place(new Vector2(0, 0.5f), new Vector2(52), new Vector2(18, 0), new Vector2(0, 0.5f));
        var value = Text(cell, "Value", "0", UiStyles.BodyText(38f));
        value.Bold = true;
        value.Node.Stretch(80, 0, 10, 0);
        return value;
    }

    private static void UpdateProfile(Node parent, IntroScreenUIController c)
    {
        // Closes with its own controller method instead of the default that closes all windows;
        // the cancel button uses the same one, so both ways out behave alike.
        var body = WindowWithKey(parent, c, UIWindows.UpdateProfileWindow, new Vector2(840, 500), LKeys.UPDATEPROFILE, c.CloseUpdateProfileWindow);
        (c._updateAvatarScrollView, c._updateGuestAvatarParent) = AvatarStrip(body, new Vector2(0, -90));
        c._updateGuestNameInputField = Field(body, "NameField", new Vector2(520, 72), LKeys.ENTERTHEGUESTNAME);
        c._updateGuestNameInputField.Node.AnchoredPosition = new Vector2(0, 40);
        var save = LocalizedButton(body, "SaveButton", new Vector2(240, 76), UiSpriteNames.ButtonPositive, LKeys.SAVE, c.SubmitUpdateUserName);
        save.Node.AnchoredPosition = new Vector2(-140, 160);
        var cancel = LocalizedButton(body, "CancelButton", new Vector2(240, 76), UiSpriteNames.ButtonNeutral, LKeys.CANCEL, c.CloseUpdateProfileWindow);
        cancel.Node.AnchoredPosition = new Vector2(140, 160);
    }

    /// <summary>
    /// Shared by the rules and how-to-play windows. The title and the text are both given as keys
    /// and not as strings, and the text scrolls, so its length is not limited by the window.
    /// </summary>
    private static void Page(Node parent, IntroScreenUIController c, UIWindows name, LKeys title, GameTexts text)
    {
        var body = WindowWithKey(parent, c, name, new Vector2(980, 600), title);
        ScrollingText(body, "Page", text, new Vector2(900, 500), new Vector2(0, 22));
    }

    /// <summary>
    /// The window is built with empty texts, and the controller writes the title and body of the
    /// news into the two labels.
    /// </summary>
    private static void News(Node parent, IntroScreenUIController c)
    {
        var body = WindowWithKey(parent, c, UIWindows.TitleNewsWindow, new Vector2(860, 520), LKeys.NEWS);
        c._titleNewsTitleText = Text(body, "NewsTitle", "", UiStyles.BodyText(32f));
        c._titleNewsTitleText.Bold = true;
        c._titleNewsTitleText.Node.Place(new Vector2(0.5f), new Vector2(760, 50), new Vector2(0, -150));
        c._titleNewsBodyText = Text(body, "NewsBody", "", UiStyles.BodyText(24f), HorizontalAlignment.Left);
        c._titleNewsBodyText.Wrap = true;
        // Wrapped text of any length starts right under the title; centred vertically, a short
        // item would float in the middle of the 320 high area.
        c._titleNewsBodyText.VerticalAlignment = VerticalAlignment.Top;
        c._titleNewsBodyText.Node.Place(new Vector2(0.5f), new Vector2(760, 320), new Vector2(0, 50));
    }

    private static void CrossPromotion(Node parent, IntroScreenUIController c)
    {
        var body = WindowWithKey(parent, c, UIWindows.CrossPromoAdsWindow, new Vector2(760, 520), LKeys.CHECKOUTNEWGAME);
        // The game's logo stands in until the promotion's picture has arrived (or when it never does).
        var frame = Picture(body, "BannerFrame", null, new Vector2(640, 320), Palette.PanelInner);
        frame.CornerRadius = 16;
        frame.Node.AnchoredPosition = new Vector2(0, -20);
        // The same size as its frame and a child of it, so the picture covers the frame's plain
        // colour. The controller keeps the image to swap in the promotion's own picture.
        c._adBannerImage = Picture(frame.Node, "Banner", UiArt.Logo(), new Vector2(640, 320));
        // Built without a click action, unlike the other buttons here, so it does nothing until
        // one is attached through the controller's field.
        c._checkOutButton = LocalizedButton(body, "CheckOutButton", new Vector2(280, 76), UiSpriteNames.ButtonPositive, LKeys.DOWNLOAD, null);
        c._checkOutButton.Node.AnchoredPosition = new Vector2(0, 190);
    }

    /// <summary>
    /// Gives a window the usual way out: with no close action named, its close button closes all
    /// windows. Because null means the default here, a window without any close action has to call
    /// Window directly, as the guest login does.
    /// </summary>
    private static Node WindowWithKey(Node parent, IntroScreenUIController c, UIWindows name, Vector2 size, LKeys title, Action? close = null) =>
        Window(parent, c, name, size, title, close ?? c.CloseAllWindows);
}
