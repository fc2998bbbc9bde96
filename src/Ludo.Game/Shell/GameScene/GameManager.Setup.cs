using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using Zorvik;
using Zorvik.Backend;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>The pre-match screens of every play mode, seating the players and starting the match.</summary>
public sealed partial class GameManager
{
    public const int BET_STEP = 50;
    public const int MIN_BET = 50;
    public const float TICK_FILL_TIME = 0.15f;

    /// <summary>Seconds a random online search waits before the master fills the room with bots.</summary>
    public const int RANDOM_MATCH_WAIT = 20;

    public static string NOT_ENOUGH_COINS => Game.GetLocTxt(GameTexts.NOTENOUGHCOINSTOAST);
    public static string ROOM_EMPTY => Game.GetLocTxt(GameTexts.ROOMEMPTY);
    public static string ROOM_CODE_SHORT => Game.GetLocTxt(GameTexts.ROOMCODESHORT);

    /// <summary>Pass-and-play: the seat colours and name fields of each option (0..3) and of the four-player match.</summary>
    public static readonly IReadOnlyList<(int Players, int[] Colors, int[] Fields)> LocalMultiplayerOptions =
    [
        (2, [0, 2], [0, 1]),
        (2, [1, 3], [2, 3]),
        (3, [0, 1, 2], [4, 5, 6]),
        (3, [1, 2, 3], [7, 8, 9]),
    ];

    public static readonly (int Players, int[] Colors, int[] Fields) FourLocalPlayers = (4, [0, 1, 2, 3], [0, 1, 2, 3]);

    private bool _gameStarted;
    private bool _isFindingMatch;
    private int _selectedColor;
    private int _selectedOptions;
    private TimerHandle _autoStartGameRoutine;
    private int _autoStartSeconds;

    /// <summary>A private room is being created (true) or joined (false).</summary>
    public bool isCreateMode;

    /// <summary>The private room's four-digit code.</summary>
    public int RoomCode;

    public bool gameStarted => _gameStarted;
    public bool isFindingMatch => _isFindingMatch;
    public int selectedOptions => _selectedOptions;

    /// <summary>The random-match start timer is running.</summary>
    public bool autoStartGameRoutine => _autoStartGameRoutine.IsPending;

    // Screens of the scene (any may be missing in a headless build).
    public Node? CreateOrJoinScreen, SelectNumberOfPlayersScreen, LocalMultiplayerScreen, SelectColorScreen, ChatScreen, betScreen;
    public Node? chatButtonObject, JoinedPlayersToastLabelx2;
    public Label? loadingLabel, betLabel, roomCodeLabel;
    public UIButton? increaseButton, decreaseButton;
    public InputField? roomCodeIF;

    // Selection visuals.
    public Image? TwoPlayerSelection, ThreePlayerSelection, FourPlayerSelection;
    public List<Image?> NOPBackgroundsPanels { get; } = [];
    public List<Image?> NOPTicks { get; } = [];

    /// <summary>The bot-level choices of the number-of-players screen: easy, normal, hard.</summary>
    public List<Image?> botLevelBackgrounds { get; } = [];
    public List<Image?> NOPOutlines { get; } = [];
    public List<Image?> coinsTicks { get; } = [];
    public List<Image?> noOfPlayersInLocalMultiplayer { get; } = [];
    public List<Node?> OptionsPanel { get; } = [];
    public List<Image?> OptionsBackground { get; } = [];
    public List<Image?> OptionsTick { get; } = [];
    public List<Image?> OptionsOutlines { get; } = [];
    public List<InputField?> localMultiplayerInputField { get; } = [];
    public Color selectedColor = Color.FromHex("#3FB950");
    public Color unselectedColor = Color.FromHex("#C9BBA5");
    public Color unselectedColor_Gold = Color.FromHex("#E3B04B");

    /// <summary>Raised when the match of this scene starts (the board is shown).</summary>
    public event Action? MatchStarted;

    /// <summary>
    /// The game scene's first frame: hides the screens, shows "Please Wait" and,
    /// once the game scene has loaded, the first screen of the mode. The scene builder runs it; a match built without
    /// the scene (simulations, tests) never does.
    /// </summary>
    public void OpenGameScene()
    {
        ResetScreens();
        NumberOfPlayers = 2;
        ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT));
        var scenes = SceneManager.For(Context);
        if (scenes.GetScene(Game.GAMESCENENAME) is { IsLoaded: true }) InitScreen();
        else scenes.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != Game.GAMESCENENAME) return;
        SceneManager.For(Context).SceneLoaded -= OnSceneLoaded;
        InitScreen();
    }

    // ---- Screens ----

    public void ResetScreens()
    {
        foreach (var screen in new[] { CreateOrJoinScreen, LoadingScreen, GameplayScreen, GameplayScreenx2, RoomCreated, SelectNumberOfPlayersScreen, LocalMultiplayerScreen })
            screen?.SetActive(false);
    }

    public void ShowLoadingScreen(string text)
    {
        JoinedPlayersToastLabelx2?.SetActive(false);
        if (loadingLabel is not null) loadingLabel.Text = text;
        LoadingScreen?.SetActive(true);
    }

    public void HideLoadingScreen() => LoadingScreen?.SetActive(false);

    /// <summary>Takes the play mode chosen in the menu and shows its first pre-match screen.</summary>
    public void InitScreen()
    {
        playMode = Game.playMode;
        HideLoadingScreen();
        if (ReplayStore.For(Context).TakePending() is { } replay)
        {
            WatchReplay(replay);
            return;
        }
        if (MatchSaveStore.For(Context).TakePending() is { } saved)
        {
            if (ResumeSavedGame(saved)) return;
            EngineLog.Warning("The saved match could not be continued.");
            MatchSaveStore.For(Context).Discard();
            playMode = Game.playMode;
        }
        if (playMode is PlayModes.Offline or PlayModes.OnlineRandom || Game.isInvitationMode)
        {
            ShowBetScreen();
        }
        else if (playMode == PlayModes.OnlinePrivate)
        {
            CreateOrJoinScreen?.SetActive(true);
            On2Player();
        }
        else if (playMode == PlayModes.LocalMultiplayer)
        {
            LocalMultiplayerScreen?.SetActive(true);
            OnSelectedNumberOfPlayerInLocalMultiplayer(2);
            OnSelectedOptions(0);
        }
    }

    // ---- Stake ----

    public void ShowBetScreen()
    {
        decreaseButton?.ChangeButtonState(ButtonState.Disabled);
        betScreen?.SetActive(true);
        BetAmount = MIN_BET;
        UpdateBetLabel();
    }

    public void OnIncreaseBet()
    {
        Tap();
        if (!CanIncreaseBet)
        {
            DialogBox.ShowToastMessage(NOT_ENOUGH_COINS, TOAST_TIME);
            return;
        }
        BetAmount += BET_STEP;
        decreaseButton?.ChangeButtonState(ButtonState.Enabled);
        UpdateBetLabel();
    }

    public void OnDecreaseBet()
    {
        Tap();
        if (BetAmount < MIN_BET + BET_STEP) return;
        BetAmount -= BET_STEP;
        UpdateBetLabel();
        if (BetAmount == MIN_BET) decreaseButton?.ChangeButtonState(ButtonState.Disabled);
    }

    /// <summary>Whether the balance allows one more step of the stake.</summary>
    public bool CanIncreaseBet => PlayerProfile.totalCoins >= BetAmount + BET_STEP;

    public void SelectedBet()
    {
        Tap();
        betScreen?.SetActive(false);
        if (playMode == PlayModes.Offline)
        {
            SelectNumberOfPlayersScreen?.SetActive(true);
            chatButtonObject?.SetActive(false);
            OnSelectNumberOfPlayers(2);
            ShowBotLevel(PlayerPreference.botLevel);
        }
        else if (IsOnline && Game.isInvitationMode)
        {
            Game.isInvitationMode = false;
            JoinRoom(Game.invitedRoomCode);
        }
        else if (playMode == PlayModes.OnlineRandom)
        {
            NumberOfPlayers = 4;
            _isFindingMatch = true;
            ShowLoadingScreen(Game.GetLocTxt(GameTexts.FINDINGPLAYERS));
            LudoPhotonManager.instance?.Connect();
            OnJoinedOnlineRandomGame();
        }
        else if (playMode == PlayModes.OnlinePrivate && !isCreateMode)
        {
            JoinRoom(roomCodeIF?.Text ?? "");
        }
        else if (playMode == PlayModes.OnlinePrivate)
        {
            ShowLoadingScreen(Game.GetLocTxt(GameTexts.CREATINGROOM));
            if (roomCodeLabel is not null) roomCodeLabel.Text = "";
            RoomCode = random.Next(1000, 9999);
            LudoPhotonManager.instance?.Connect();
        }
    }

    // The label, and the increase button greyed at the most the balance allows.
    private void UpdateBetLabel()
    {
        if (betLabel is not null) betLabel.Text = BetAmount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        increaseButton?.ChangeButtonState(CanIncreaseBet ? ButtonState.Enabled : ButtonState.Disabled);
    }

    // ---- Offline: number of players and colour ----

    public void OnSelectNumberOfPlayers(int count)
    {
        Tap();
        NumberOfPlayers = count;
        for (var i = 0; i < 3; i++)
        {
            var chosen = i == count - 2;
            SetColor(At(NOPBackgroundsPanels, i), chosen ? selectedColor : unselectedColor_Gold);
            SetColor(At(NOPOutlines, i), chosen ? selectedColor : unselectedColor_Gold);
            if (chosen)
            {
                SetColor(At(NOPTicks, i), selectedColor);
                FillTick(At(NOPTicks, i));
            }
            else EmptyTick(At(NOPTicks, i));
        }
    }

    /// <summary>The player picks how well the offline bots play; the choice is remembered.</summary>
    public void OnSelectBotLevel(BotLevel level)
    {
        Tap();
        PlayerPreference.botLevel = level;
        ShowBotLevel(level);
    }

    private void ShowBotLevel(BotLevel level)
    {
        for (var i = 0; i < botLevelBackgrounds.Count; i++)
            SetColor(botLevelBackgrounds[i], i == (int)level ? selectedColor : unselectedColor_Gold);
    }

    public void StartOfflineGame()
    {
        Tap();
        SelectNumberOfPlayersScreen?.SetActive(false);
        SelectColorScreen?.SetActive(true);
        OnSelectColor(0);
    }

    public void OnSelectColor(int color)
    {
        Tap();
        for (var i = 0; i < coinsTicks.Count; i++)
        {
            if (i == color) FillTick(coinsTicks[i]);
            else EmptyTick(coinsTicks[i]);
        }
        _selectedColor = color;
    }

    public void OnSelectedColor()
    {
        SelectColorScreen?.SetActive(false);
        StartGame();
    }

    // ---- Private room ----

    public void On2Player() => SelectRoomSize(2);
    public void On3Player() => SelectRoomSize(3);
    public void On4Player() => SelectRoomSize(4);

    private void SelectRoomSize(int count)
    {
        Tap();
        SetColor(TwoPlayerSelection, count == 2 ? selectedColor : unselectedColor);
        SetColor(ThreePlayerSelection, count == 3 ? selectedColor : unselectedColor);
        SetColor(FourPlayerSelection, count == 4 ? selectedColor : unselectedColor);
        NumberOfPlayers = count;
    }

    public void CreateARoom()
    {
        Tap();
        isCreateMode = true;
        CreateOrJoinScreen?.SetActive(false);
        ShowBetScreen();
    }

    public void JoinARoom()
    {
        Tap();
        var code = roomCodeIF?.Text ?? "";
        if (code.Length < 4)
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), code.Length == 0 ? ROOM_EMPTY : ROOM_CODE_SHORT, Game.GetLocTxt(LKeys.OK), null);
            return;
        }
        isCreateMode = false;
        CreateOrJoinScreen?.SetActive(false);
        ShowBetScreen();
    }

    /// <summary>Joins the private room named by <paramref name="roomcode"/>; a code that is not a number is refused.</summary>
    public void JoinRoom(string roomcode)
    {
        // The code field takes digits only, but an invitation's code comes from outside: refuse what is not a number.
        if (!int.TryParse(roomcode, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code))
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.INVALIDROOMCODE), Game.GetLocTxt(LKeys.OK), null);
            CreateOrJoinScreen?.SetActive(true);
            return;
        }
        Game.roomName = roomcode;
        _isFindingMatch = true;
        ShowLoadingScreen(Game.GetLocTxt(GameTexts.JOININGROOM));
        RoomCode = code;
        LudoPhotonManager.instance?.Connect();
    }

    /// <summary>The room side reports the private room exists (created or joined): shows its code.</summary>
    public void OnCreatedPrivateRoom()
    {
        HideLoadingScreen();
        RoomCreated?.SetActive(true);
        if (roomCodeLabel is not null) roomCodeLabel.Text = Format(GameTexts.ROOMCODEIS, RoomCode);
    }

    public void ShareTheCode()
    {
        Tap();
        if (!Game.isConnectedToInternet) return;
        var backend = PlayFabManager.instance;
        backend?.LogEvent(GameEvents.ShareGame, new EventBody("ShareGame", "true"));
        var title = GameSkinData.gameSkin.currentGameData.gameTitle;
        var links = backend?.shareUrlAvailablePlatformsMessage is { Length: > 0 } m ? m : PlayerPreference.shareUrlAvailablePlatformsMessage;
        var text = $"Hi there,\n I want to play {title} with you! \n Please download and install the game.\n{links}\n\n" +
                   $"After installing the game, tap on Play with Friends button and enter this Room code: {RoomCode} and tap on Join button.\n Thanks.";
        // The desktop's share sheet is the clipboard.
        ExtensionUtils.CopyStringToClipboard(text);
        DialogBox.ShowToastMessage(Game.GetLocTxt(GameTexts.COPIEDTOCLIPBOARD), TOAST_TIME);
    }

    /// <summary>Starts the random search's timer: after <see cref="RANDOM_MATCH_WAIT"/> seconds the master starts with bots.</summary>
    public void OnJoinedOnlineRandomGame()
    {
        _autoStartGameRoutine.Cancel();
        _autoStartSeconds = 0;
        _autoStartGameRoutine = Context.Timers.Schedule(Node, 1f, () =>
        {
            if (++_autoStartSeconds < RANDOM_MATCH_WAIT) return;
            _autoStartGameRoutine.Cancel();
            if (LudoPhotonManager.instance?.IsMasterClient() == true) LudoPhotonManager.instance.ForceStartMatch();
        }, repeatInterval: 1f);
    }

    // ---- Pass-and-play ----

    public void OnSelectedNumberOfPlayerInLocalMultiplayer(int count)
    {
        Tap();
        NumberOfPlayers = count;
        for (var i = 0; i < 3; i++) SetColor(At(noOfPlayersInLocalMultiplayer, i), i == count - 2 ? selectedColor : unselectedColor_Gold);
        switch (count)
        {
            case 2:
                ShowOptions(0, 1, tappable: true);
                OnSelectedOptions(0);
                break;
            case 3:
                ShowOptions(2, 3, tappable: true);
                OnSelectedOptions(2);
                break;
            default:
                ShowOptions(0, 1, tappable: false);
                for (var f = 0; f < localMultiplayerInputField.Count; f++) SetEditable(localMultiplayerInputField[f], f < 4);
                for (var o = 0; o < 2; o++) DrawOption(o, selected: true);
                break;
        }
    }

    public void OnSelectedOptions(int option)
    {
        Tap();
        _selectedOptions = option;
        var pair = option < 2 ? (0, 1) : (2, 3);
        for (var o = 0; o < 4; o++)
        {
            var selected = o == option;
            DrawOption(o, selected);
            var onThisScreen = o == pair.Item1 || o == pair.Item2;
            if (selected || onThisScreen)
                foreach (var f in LocalMultiplayerOptions[o].Fields) SetEditable(At(localMultiplayerInputField, f), selected);
        }
    }

    public void OnStartLocalMultiplayer()
    {
        LocalMultiplayerScreen?.SetActive(false);
        StartGame();
    }

    /// <summary>The seats of the pass-and-play match as chosen: the option's, or all four.</summary>
    public (int Players, int[] Colors, int[] Fields) LocalMultiplayerSeats() =>
        NumberOfPlayers == 4 ? FourLocalPlayers : LocalMultiplayerOptions[_selectedOptions];

    private void ShowOptions(int first, int second, bool tappable)
    {
        for (var o = 0; o < OptionsPanel.Count; o++)
        {
            var shown = o == first || o == second;
            OptionsPanel[o]?.SetActive(shown);
            if (OptionsPanel[o]?.GetComponent<TapArea>() is { } tap) tap.Interactable = shown && tappable;
        }
    }

    private void DrawOption(int option, bool selected)
    {
        SetColor(At(OptionsBackground, option), selected ? selectedColor : unselectedColor_Gold);
        SetColor(At(OptionsOutlines, option), selected ? selectedColor : unselectedColor_Gold);
        if (selected) FillTick(At(OptionsTick, option));
        else EmptyTick(At(OptionsTick, option));
    }

    // ---- Match start and seats ----

    // Offline bots wear the same avatars the player chooses from: one that would show the player's face, or a face
    // already at the table, is drawn again (while the pool has others), so every seat looks like someone else.
    internal static PlayerProfileCC DrawOfflineBot(List<int> faces)
    {
        var bot = PlayerProfile.GetRandomAIProfile(false);
        var draws = GameSkinData.gameSkin.currentGameData.aiPlayerProfiles.Count;
        for (var i = 1; i < draws && faces.Contains(bot.avatarID); i++) bot = PlayerProfile.GetRandomAIProfile(false);
        faces.Add(bot.avatarID);
        return bot;
    }

    /// <summary>Takes the stake, seats bots or the pass-and-play players, and starts the first turn.</summary>
    public void StartGame()
    {
        _gameStarted = true;
        _isFindingMatch = false;
        DialogBox.HideLoadingScreen();
        currentGameState = GameState.InGame;
        _autoStartGameRoutine.Cancel();
        chatButtonObject?.SetActive(IsOnline);
        if (playMode != PlayModes.LocalMultiplayer) PlayerProfile.SubtractCoins(BetAmount, CoinReason.Stake(NumberOfPlayers));
        // Only a match on this device alone may run faster; an online room keeps every device at the same pace.
        gameSpeed = IsOnline ? GameSpeed.Normal : PlayerPreference.gameSpeed;

        if (playMode == PlayModes.Offline)
        {
            SetAsLocalSeatNumber(0);
            _localPlayer!.selectedTeamColor = _selectedColor;
            var faces = new List<int> { PlayerProfile.guestAvatarIndex };
            for (var seat = 1; seat < NumberOfPlayers; seat++)
            {
                var p = players[seat];
                var bot = DrawOfflineBot(faces);
                p.profileController?.SetProperties(bot.avatarID, bot.playerName);
                p.PhotoID = bot.avatarID;
                p.Name = bot.playerName;
                p.IsAI = true;
                p.botLevel = PlayerPreference.botLevel;
                p.IsProfileSet = true;
                p.selectedTeamColor = GetLocalizedId(seat, _selectedColor);
            }
        }
        else if (playMode == PlayModes.LocalMultiplayer)
        {
            SetAsLocalSeatNumber(0);
            var (count, colors, fields) = LocalMultiplayerSeats();
            var shown = new string[count];
            for (var k = 0; k < count; k++)
            {
                var p = players[k];
                var typed = At(localMultiplayerInputField, fields[k])?.Text.Trim() ?? "";
                shown[k] = typed.Length > 0 ? typed : Format(GameTexts.PLAYERNUMBER, k + 1);
                p.IsLocalPlayer = true;
                p.IsProfileSet = true;
                p.selectedTeamColor = colors[k];
                p.Name = ExtensionUtils.Truncate(shown[k], ProfileController.NAME_LENGTH) ?? "";
                p.PhotoID = k;
            }
            for (var k = 0; k < count; k++) players[k].profileController?.SetProperties(k, shown[k]);
        }

        BeginMatch(0);
        ResetScreens();
        GameplayScreen?.SetActive(true);
        GameplayScreenx2?.SetActive(true);
        MatchStarted?.Invoke();
    }

    /// <summary>Raised when a match saved on this device is continued (the board is shown; nothing was charged or counted).</summary>
    public event Action? MatchResumed;

    /// <summary>Continues a match saved on this device where it stopped; its stake was taken when it began.</summary>
    public bool ResumeSavedGame(SavedMatch saved)
    {
        _gameStarted = true;
        _isFindingMatch = false;
        DialogBox.HideLoadingScreen();
        chatButtonObject?.SetActive(false);
        if (!MatchSaver.Resume(this, saved)) return false;
        ResetScreens();
        GameplayScreen?.SetActive(true);
        GameplayScreenx2?.SetActive(true);
        MatchResumed?.Invoke();
        return true;
    }

    /// <summary>Shows a kept replay on the board instead of a match, with its controls; it starts playing at once.</summary>
    public ReplayViewer WatchReplay(MatchReplay replay)
    {
        _gameStarted = true;
        _isFindingMatch = false;
        DialogBox.HideLoadingScreen();
        chatButtonObject?.SetActive(false);
        var viewer = Node.AddComponent(new ReplayViewer(this, replay));
        if (GameplayScreenx2 is not null) ReplayControlsView.Attach(this, viewer);
        viewer.Play();
        return viewer;
    }

    /// <summary>Makes <paramref name="seatNumber"/> the local seat with the local profile, then lays out the panels.</summary>
    public void SetAsLocalSeatNumber(int seatNumber)
    {
        var p = players[seatNumber];
        p.IsLocalPlayer = true;
        _localPlayer = p;
        p.IsProfileSet = true;
        p.Name = PlayerProfile.playerName;
        p.PhotoID = PlayerProfile.guestAvatarIndex;
        p.PlayfabID = PlayerProfile.playFabID;
        p.selectedTeamColor = GetLocalizedId(seatNumber);
        InitProfiles();
    }

    /// <summary>Gives the local seat corner 0 and the blue panel, every other seat in play the corner of its seat colour.</summary>
    public void InitProfiles()
    {
        foreach (var panel in Panels()) panel?.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            players[i].profileController = null;
            players[i].team = (Team)i;
        }
        if (_localPlayer is not { } local) return;
        local.team = Team.Blue;
        local.profileController = blueProfileController;
        blueProfileController?.SetActive(true);
        if (NumberOfPlayers is >= 2 and <= 4)
        {
            for (var seat = 0; seat < NumberOfPlayers; seat++)
            {
                var p = players[seat];
                if (p == local) continue;
                // Corners follow the seat numbers' colours; offline and pass-and-play colours keep the same differences.
                p.team = SeatColors.CornerOf(GetLocalizedId(seat), GetLocalizedId(local.id));
                p.profileController = ProfileFor(p.team);
                p.profileController?.SetActive(true);
            }
        }
        blueProfileController?.SetProperties(local.PhotoID, local.Name);
    }

    /// <summary>The room side reports another seat's profile; when every seat has one the match can start.</summary>
    public void SetPlayerDetails(int seatNumber, string name, int photoID, string playfabID)
    {
        var p = players[seatNumber];
        p.IsLocalPlayer = false;
        p.Name = name;
        p.PhotoID = photoID;
        p.IsProfileSet = true;
        p.PlayfabID = playfabID;
        p.SetRank(-1);
        p.selectedTeamColor = GetLocalizedId(seatNumber);
        if (_localPlayer is not null) InitProfiles();
        if (p.profileController is { } panel)
        {
            panel.SetProperties(photoID, name);
            var friends = PlayFabManager.instance?.FriendIDs;
            panel.AddProfileButtonObject = playfabID.Length > 0 && (friends is null || !friends.Contains(playfabID));
        }
        if (IsOnline && AllPlayersProfileSet() && _localPlayer is { } local) LudoPhotonManager.instance?.OnStartMatch(local.id);
    }

    public bool AllPlayersProfileSet()
    {
        for (var i = 0; i < NumberOfPlayers; i++)
            if (!players[i].IsProfileSet) return false;
        return true;
    }

    public bool AllPlayersReadyForMatch()
    {
        for (var i = 0; i < NumberOfPlayers; i++)
            if (!players[i].ReadyForMatch) return false;
        return true;
    }

    public bool Is2Player() => NumberOfPlayers == 2;
    public bool Is3Player() => NumberOfPlayers == 3;
    public bool Is4Player() => NumberOfPlayers == 4;

    /// <summary>The room side reports a new room size.</summary>
    public void ChangeNumberOfPlayers(int count)
    {
        NumberOfPlayers = count;
        if (_localPlayer is not { } local) return;
        local.selectedTeamColor = GetLocalizedId(local.id);
        InitProfiles();
    }

    private IEnumerable<ProfileController?> Panels() => [blueProfileController, redProfileController, greenProfileController, yellowProfileController];

    private void FillTick(Image? tick)
    {
        if (tick is null) return;
        tick.Node.KillTweens();
        tick.FillAmount = 0f;
        Context.Tweens.To(0f, 1f, TICK_FILL_TIME, v => tick.FillAmount = v).SetOwner(tick.Node);
    }

    private static void EmptyTick(Image? tick)
    {
        if (tick is null) return;
        tick.Node.KillTweens();
        tick.FillAmount = 0f;
    }

    private static void SetColor(Image? image, Color color)
    {
        if (image is not null) image.Color = color;
    }

    private static void SetEditable(InputField? field, bool editable)
    {
        if (field is null) return;
        field.ReadOnly = !editable;
        field.Interactable = editable;
    }

    private static T? At<T>(List<T?> list, int index) where T : class => index >= 0 && index < list.Count ? list[index] : null;

    private static void Tap() => SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1);

    /// <summary>One of the game's texts in the current language, filled in.</summary>
    internal static string Format(GameTexts text, object value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.GetLocTxt(text), value);
}
