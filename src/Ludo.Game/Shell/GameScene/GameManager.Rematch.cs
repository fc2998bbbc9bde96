using Ludo.Engine.Timing;
using Zorvik;
using ZorvikUiFramework;

namespace Zorvik.Ludo;

/// <summary>The rematch after game over: a ten-second countdown, an optional advertisement, then the same seats again.</summary>
public sealed partial class GameManager
{
    public const int REMATCH_COUNTDOWN = 10;
    public const float REMATCH_TURN_DELAY = 1f;
    public const float AD_DELAY = 1f;

    private TimerHandle _startNewGameRoutine;
    private int _rematchSecondsLeft;
    private bool _rematchHeld;
    private bool _stakeOwed;

    /// <summary>The countdown's text on the result screen.</summary>
    public string rematchLabel { get; private set; } = "";

    /// <summary>The rematch countdown is running.</summary>
    public bool StartNewGameRoutine => _startNewGameRoutine.IsPending;

    /// <summary>Raised whenever <see cref="rematchLabel"/> changes.</summary>
    public event Action<string>? RematchLabelChanged;

    /// <summary>Raised when a rematch has reset the board (the result screen goes away).</summary>
    public event Action? MatchReset;

    partial void OnRematchDue() => StartANewGame();

    /// <summary>Counts down from ten seconds, then restarts the match unless this device is away.</summary>
    public void StartANewGame()
    {
        StopRematchCountdown();
        _rematchSecondsLeft = REMATCH_COUNTDOWN;
        SetRematchLabel(_rematchSecondsLeft);
        _startNewGameRoutine = Context.Timers.Schedule(Node, 1f, RematchTick, repeatInterval: 1f);
    }

    /// <summary>Stops a running rematch countdown.</summary>
    public void StopRematchCountdown() => _startNewGameRoutine.Cancel();

    /// <summary>
    /// Holds the rematch while the player is asked whether to leave: offline the countdown waits for the answer; online
    /// (the other devices go on) the board may reset under the question, but its stake waits for the answer.
    /// </summary>
    public void HoldRematch() => _rematchHeld = true;

    /// <summary>
    /// Ends the hold. A player who leaves is never charged for a rematch they did not choose (the hold stays until the
    /// scene goes); one who stays pays the stake of a rematch that began meanwhile, and the countdown goes on.
    /// </summary>
    public void ReleaseRematch(bool leaving)
    {
        if (leaving) return;
        _rematchHeld = false;
        if (!_stakeOwed) return;
        _stakeOwed = false;
        PlayerProfile.SubtractCoins(BetAmount, CoinReason.Stake(NumberOfPlayers));
    }

    private void RematchTick()
    {
        if (_rematchHeld && !IsOnline) return;
        _rematchSecondsLeft--;
        if (_rematchSecondsLeft > 0)
        {
            SetRematchLabel(_rematchSecondsLeft);
            return;
        }
        _startNewGameRoutine.Cancel();
        if (_localPlayer is { IsReconnecting: true } or { IsMinimized: true }) return;
        RestartGame();
    }

    private void SetRematchLabel(int seconds)
    {
        rematchLabel = Format(GameTexts.NEWMATCHIN, seconds);
        RematchLabelChanged?.Invoke(rematchLabel);
    }

    /// <summary>Resets for the rematch, after an interstitial when one is ready (offline only).</summary>
    public void RestartGame()
    {
        var ads = AdsManager.instance;
        if (IsOnline || ads is not { interstitialAdReady: true })
        {
            ResetGame();
            return;
        }
        DialogBox.ShowLoadingScreen(Game.GetLocTxt(GameTexts.LOADINGAD));
        Context.Timers.Schedule(Node, AD_DELAY, () =>
        {
            ads.ShowInterstitial(false, null);
            DialogBox.HideLoadingScreen();
            ResetGame();
        });
    }

    /// <summary>Puts every pawn back in base, moves the first turn one seat on and, a second later, takes the stake and starts.</summary>
    public void ResetGame()
    {
        currentGameState = GameState.InGame;
        PlayerProfile.gamesPlayed += 1;
        _currentFinishingRank = 0;
        ResultScreen?.SetActive(false);
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            var p = players[i];
            p.SetRank(-1);
            foreach (var pawn in p.pawns)
            {
                pawn.ResetPawn();
                pawn.ResetPawnPosition();
            }
        }
        lastMatchFirstTurn = (lastMatchFirstTurn + 1) % NumberOfPlayers;
        _currentTurnId = lastMatchFirstTurn;
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            players[i].profileController?.ToggleIndicator(false);
            DisplayValue(players[i], -2);
        }
        MatchReset?.Invoke();
        Context.Timers.Schedule(Node, REMATCH_TURN_DELAY, () =>
        {
            if (_rematchHeld) _stakeOwed = true;
            else PlayerProfile.SubtractCoins(BetAmount, CoinReason.Stake(NumberOfPlayers));
            ResultScreen?.SetActive(false);
            SetTurn();
        });
    }
}
