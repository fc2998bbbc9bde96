using Ludo.Engine.Core;
using Ludo.Engine.Timing;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    public const int TIMER_EACH_ROUND = 15;

    /// <summary>Seconds left at which the seat is warned and its pawns stop responding.</summary>
    public const float CLOSE_TO_TIMEOUT = 2f;

    public const float TOAST_TIME = 2f;

    private static readonly Color DimDie = new(0.5f, 0.5f, 0.5f, 1f);

    private int _currentTurnId;
    private bool _rolledThisRound;
    private bool _alreadyPlayedThisRound;
    private int _roll;
    private bool _makeItUnplayable;
    private bool _autoPlay;
    private Action<bool>? _onComplete;
    private float _currentTimer;
    private readonly int _timerEachRound = TIMER_EACH_ROUND;
    private bool _enableTimer;
    private bool _informedCloseToTimeout;
    private bool _informedTimeout;
    private int _turnsStarted;
    private TimerHandle _botTurn;
    private Action? _playCurrentBot;
    private Action<Pawn, Tile?>? _onMovementCompleteCallback;

    /// <summary>The local user may roll now.</summary>
    public bool canRoll;

    /// <summary>The second-latest and the latest roll generated on this device.</summary>
    public int previousRoll;

    public int previousRollx2;

    /// <summary>The seat whose turn it is.</summary>
    public int currentTurnId => _currentTurnId;

    public bool rolledThisRound => _rolledThisRound;
    public bool alreadyPlayedThisRound => _alreadyPlayedThisRound;

    /// <summary>The die value of the current turn, 1..6.</summary>
    public int roll => _roll;

    /// <summary>The roll message asked for the move to be played automatically (read and cleared by the play queue).</summary>
    public bool autoPlay => _autoPlay;

    /// <summary>The roll was made for a bot or a timed-out seat: nothing is offered for tapping.</summary>
    public bool makeItUnplayable => _makeItUnplayable;

    /// <summary>Seconds left on the turn timer.</summary>
    public float currentTimer => _currentTimer;

    public bool timerEnabled => _enableTimer;

    /// <summary>Raised when a seat's turn timer warns (2 seconds left), with the toast text.</summary>
    public event Action<string>? TimeoutWarned;

    private Action<Pawn, Tile?> _onMovementComplete => _onMovementCompleteCallback ??= OnMovementComplete;

    public void SetAutoPlay(bool flag) => _autoPlay = flag;

    public Player GetCurrentPlayer() => players[_currentTurnId];

    public bool IsAITurn() => GetCurrentPlayer().IsAI;

    /// <summary>No effect; the room side calls it between plays.</summary>
    public void StartNextRound()
    {
    }

    /// <summary>Starts (or restarts) the turn of the current seat.</summary>
    public void SetTurn()
    {
        _turnsStarted++;
        _autoPlay = false;
        _rolledThisRound = false;
        _alreadyPlayedThisRound = false;
        StartTimer();
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            var p = players[i];
            // Only a seat lit by an earlier turn (or never reset) has anything to switch off.
            if (!p.turnShown) continue;
            p.turnShown = false;
            p.profileController?.ToggleIndicator(false);
            DisplayValue(p, -2);
            p.profileController?.SetRollButton(false);
            p.profileController?.SetArrow(false);
            foreach (var pawn in p.pawns) pawn.ToggleTurn(false);
        }
        var current = GetCurrentPlayer();
        current.turnShown = true;
        current.profileController?.ToggleIndicator(true);
        if (playMode == PlayModes.Offline) current.profileController?.SetArrow(true);
        if (current.IsLocalPlayer || playMode == PlayModes.LocalMultiplayer)
        {
            canRoll = true;
            DisplayValue(current, -3);
            current.profileController?.SetRollButton(true);
            current.profileController?.SetArrow(true);
            foreach (var pawn in current.pawns) pawn.ToggleTurn(true);
        }
        else
        {
            canRoll = false;
            if (current.IsAI && PlaysBots())
            {
                _botTurn.Cancel();
                _botTurn = Context.Timers.Schedule(Node, GameSpeeds.BotTurnDelay(_gameSpeed), _playCurrentBot ??= PlayCurrentBot);
            }
        }
        if (IsOnline && !current.IsAI) LudoPhotonManager.instance?.OnRealPlayersTurn();
        TurnStarted?.Invoke(_currentTurnId);
    }

    /// <summary>Passes the turn to the next seat that has not finished.</summary>
    public void SwitchTurn()
    {
        // A match ends before every seat has finished, so some seat is always left; the bound guards a broken state.
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            _currentTurnId = (_currentTurnId + 1) % NumberOfPlayers;
            if (!GetCurrentPlayer().DidFinishGame()) break;
        }
        SetTurn();
    }

    /// <summary>The roll button's action.</summary>
    public void OnRollTheDice() => OnRollDice(false, null);

    /// <summary>Generates a roll for the current seat; ignored when the turn has rolled already.</summary>
    public void OnRollDice(bool makeItUnplayable, Action<bool>? onComplete)
    {
        if (_rolledThisRound) return;
        canRoll = false;
        _rolledThisRound = true;
        var current = GetCurrentPlayer();
        current.profileController?.SetArrow(false);
        current.profileController?.SetRollButton(false);
        _makeItUnplayable = makeItUnplayable;

        if (IsOnline)
        {
            // The room draws every online roll; it comes back as "RollDice" through the play queue.
            LudoPhotonManager.instance?.RollThroughRoom(makeItUnplayable, current.id);
            return;
        }
        var value = DiceRules.Draw(random, previousRoll, previousRollx2);
        previousRoll = previousRollx2;
        previousRollx2 = value;
        _roll = value;
        AnimateDie(current, value, makeItUnplayable, onComplete);
    }

    /// <summary>Test aid: rolls <paramref name="value"/> for the current seat, leaving the turn flags and the roll memory alone.</summary>
    public void OnRollFixedDice(int value)
    {
        if (_rolledThisRound) return;
        var current = GetCurrentPlayer();
        current.profileController?.SetArrow(false);
        current.profileController?.SetRollButton(false);
        _roll = value;
        if (IsOnline)
        {
            LudoPhotonManager.instance?.OnRollDice(value, false, false, current.id);
            return;
        }
        AnimateDie(current, value, false, null);
    }

    /// <summary>Applies a roll message from the room.</summary>
    public void OnRemoteRolledDice(int roll, bool makeItUnplayable, bool autoPlay, int playerid, Action<bool>? onComplete)
    {
        _roll = roll;
        _autoPlay = autoPlay;
        _rolledThisRound = true;
        _enableTimer = false;
        if (playerid != _currentTurnId)
        {
            EngineLog.Error("Something went wrong here.");
            if (playerid >= 0 && playerid < NumberOfPlayers) _currentTurnId = playerid;
        }
        AnimateDie(GetCurrentPlayer(), roll, makeItUnplayable, onComplete);
    }

    /// <summary>Called by the die when its animation ends: shows the face and decides on the roll.</summary>
    public void OnDiceAnimationComplete(bool makeItUnplayable, Action<bool>? onComplete)
    {
        var current = GetCurrentPlayer();
        var die = current.profileController?.diceAnimationController ?? _headlessDie;
        DisplayValue(current, die.roll);
        die.StopRolling();
        OnRolledDice(makeItUnplayable, die.roll, onComplete);
    }

    /// <summary>Applies a roll for the current seat: an automatic move or wake-up, a choice, or a pass.</summary>
    public void OnRolledDice(bool makeItUnplayable, int roll, Action<bool>? onComplete)
    {
        _onComplete = onComplete;
        var current = GetCurrentPlayer();
        DiceRolled?.Invoke(current.id, roll);
        var spots = Spots();
        var decision = RollRules.Decide(spots.Slice(current.id * 4, current.pawns.Count), roll, makeItUnplayable, current.IsLocalPlayer);
        switch (decision.Outcome)
        {
            case RollOutcome.AutoMove:
                current.pawns[decision.PawnSlot].OnMove(_roll, GetAllMoves(current.team), _onMovementComplete);
                break;
            case RollOutcome.AutoWake:
                current.pawns[decision.PawnSlot].WakeUp(GetTileInPath(0, current.team)!, _onMovementComplete);
                onComplete?.Invoke(false);
                break;
            case RollOutcome.Choose:
                StartTimer();
                if (decision.Offer == ChoiceOffer.Move) current.ToggleActiveToMove(roll);
                else if (decision.Offer == ChoiceOffer.MoveAndWake) current.ToggleActiveToMoveAndWake();
                onComplete?.Invoke(true);
                break;
            default:
                SwitchTurn();
                onComplete?.Invoke(true);
                break;
        }
    }

    /// <summary>Shows a die state on a seat's panel: -1 nothing, -3 bright, -2 dim, 1..6 that face.</summary>
    public void DisplayValue(Player player, int value)
    {
        var die = player.profileController?.diceAnimationController;
        if (die is null) return;
        switch (value)
        {
            case -1:
                return;
            case -3:
                die.SetTint(Color.White);
                return;
            case -2:
                die.SetTint(DimDie);
                return;
            default:
                die.ShowFace(value);
                return;
        }
    }

    /// <summary>Online only: gives the current seat <see cref="TIMER_EACH_ROUND"/> seconds.</summary>
    public void StartTimer()
    {
        if (!IsOnline) return;
        _enableTimer = true;
        _informedCloseToTimeout = false;
        _informedTimeout = false;
        _currentTimer = _timerEachRound;
    }

    public void StopTimer() => _enableTimer = false;

    public void UpdateTimerFillAmount() =>
        GetCurrentPlayer().profileController?.UpdateTimer((_currentTimer - CLOSE_TO_TIMEOUT) / (_timerEachRound - CLOSE_TO_TIMEOUT));

    public bool IsCloseToTimeout() => _currentTimer <= CLOSE_TO_TIMEOUT;

    public bool OnTimerRanOut() => _currentTimer <= 0;

    /// <summary>The current seat let its time run out: the room's master plays its turn.</summary>
    public void OnPlayerTimeout()
    {
        if (LudoPhotonManager.instance?.IsMasterClient() == true) GetCurrentPlayer().PlayBot();
    }

    private void TickTimer(float deltaTime)
    {
        _currentTimer -= deltaTime;
        UpdateTimerFillAmount();
        var current = GetCurrentPlayer();
        if (!_informedCloseToTimeout && IsCloseToTimeout())
        {
            _informedCloseToTimeout = true;
            if (current.IsLocalPlayer) current.LockPawns();
            if (LoadingScreen is not { ActiveSelf: true })
            {
                var text = current.IsLocalPlayer ? Game.GetLocTxt(GameTexts.YOUTIMEDOUT) : Format(GameTexts.PLAYERTIMEDOUT, Truncate(current.Name, 7));
                DialogBox.ShowToastMessage(text, TOAST_TIME);
                TimeoutWarned?.Invoke(text);
            }
        }
        if (!_informedTimeout && OnTimerRanOut())
        {
            _informedTimeout = true;
            StopTimer();
            OnPlayerTimeout();
        }
    }

    // Bots run everywhere offline; online only the room's master plays them.
    private bool PlaysBots() => !IsOnline || LudoPhotonManager.instance?.IsMasterClient() == true;

    private void PlayCurrentBot() => GetCurrentPlayer().PlayBot();

    private void AnimateDie(Player seat, int value, bool makeItUnplayable, Action<bool>? onComplete) =>
        (seat.profileController?.diceAnimationController ?? _headlessDie).SetProperties(value, makeItUnplayable, onComplete);

    private static string Truncate(string text, int length) => text.Length > length ? text[..length] : text;
}
