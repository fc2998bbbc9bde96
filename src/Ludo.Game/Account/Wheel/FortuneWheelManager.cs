using System.Globalization;
using Ludo.Engine.Animation;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The fortune wheel: a free spin every <see cref="TimerMaxHours"/>:<see cref="TimerMaxMinutes"/>:<see cref="TimerMaxSeconds"/>
/// on the device clock, otherwise a spin for a rewarded video or for <see cref="TurnCost"/> coins. A spin draws a
/// sector by weight, turns the wheel onto it in <see cref="SPIN_SECONDS"/> and pays it.
/// </summary>
public sealed class FortuneWheelManager : Component
{
    /// <summary>The preference with the time of the last free spin: UTC ticks (100 ns since 0001-01-01), in decimal.</summary>
    public const string LAST_FREE_TURN_TIME_NAME = "LastFreeTurnTimeTicks";

    public const float SPIN_SECONDS = 4f;
    public const float RESET_DELAY = 2f;
    public const float FULL_TURNS_DEGREES = 1800f;
    public const float DELTA_HIDE_DELAY = 1.5f;
    public const float DELTA_FADE_SECONDS = 0.5f;
    public const float COIN_COUNT_SECONDS = 0.5f;

    /// <summary>The state of <see cref="spinCompleteAnimation"/> played after a reward.</summary>
    public const string SPIN_COMPLETE_STATE = "SpinComplete";

    public FortuneWheelSector[] Sectors = [];
    public int TurnCost = 300;
    public bool IsPaidTurnEnabled = true;
    public bool IsFreeTurnEnabled = true;
    public int TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds = 10;

    public Node? Circle;
    public Label? DeltaCoinsText, CurrentCoinsText, paidTurnText, NextFreeTurnTimerText, paidSpinLabel;

    /// <summary>The spin buttons (each a "control") and what they show only while they can be pressed (their "objects").</summary>
    public UIButton? PaidTurnButton, FreeTurnButton;
    public Node? paidTurnButtonObject, freeTurnButtonObject;
    public Image? paidTurnImage;
    public UIButtonStyle? PaidTurnButtonEnabled, PaidTurnButtonDisabled, FreeTurnButtonEnabled, FreeTurnButtonDisabled;
    public string paidTurnVideoSprite = UiSpriteNames.Icon("video"), paidTurnCoinSprite = UiSpriteNames.Icon("coin");
    public Node? NextTurnTimerWrapper;
    public Animator? spinCompleteAnimation;
    public UIController? uiController;
    public UIWindow? fortuneWheelWindow;

    /// <summary>The draw of the sectors (seeded in tests).</summary>
    public Random random = Random.Shared;

    private bool _isStarted;
    private bool _isReady;
    private float _finalAngle;
    private float _startAngle;
    private float _currentLerpRotationTime;
    private int _currentCoinsAmount;
    private int _previousCoinsAmount;
    private int _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds;
    private DateTime _nextFreeTurnTime;
    private bool _isFreeTurnAvailable;
    private int _finalSector;

    // The backend's id of the spin running (null when the device drew it), which its prize and price refer to.
    private string? _spinId;

    public static FortuneWheelManager? instance => EngineContext.CurrentOrNull?.Get<FortuneWheelManager>();

    public bool isSpinning => _isStarted;

    public bool isFreeTurnAvailable => _isFreeTurnAvailable;

    /// <summary>The sector of the last spin.</summary>
    public int finalSector => _finalSector;

    private TimeSpan FreeTurnInterval => new(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);

    private DateTime DeviceNow => Context.Platform.Clock.GetUtcNow().UtcDateTime;

    private static bool RewardVideoReady => AdsManager.instance is { rewardVideoReady: true };

    protected override void Awake() => Context.Set(this);

    protected override void OnEnable() => PlayFabManager.onPlayfabSetupCompleteEvent += OnSetupComplete;

    protected override void OnDisable() => PlayFabManager.onPlayfabSetupCompleteEvent -= OnSetupComplete;

    protected override void OnDestroy()
    {
        if (Context.Get<FortuneWheelManager>() == this) Context.Set<FortuneWheelManager>(null);
    }

    private void OnSetupComplete(bool success) => Init();

    /// <summary>Readies the wheel: coin label, sector labels and the free-spin timer (the first free spin comes one interval after the first start).</summary>
    public void Init()
    {
        _isReady = true;
        // A balance not known yet (-1) counts as none, as the profile counts it.
        _currentCoinsAmount = _previousCoinsAmount = Math.Max(0, PlayerProfile.totalCoins);
        SetText(CurrentCoinsText, _currentCoinsAmount.ToString(CultureInfo.InvariantCulture));
        foreach (var sector in Sectors) SetText(sector.ValueTextObject, sector.RewardValue.ToString(CultureInfo.InvariantCulture));
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
            return;
        }
        SetNextFreeTime();
        if (!Context.Preferences.HasKey(LAST_FREE_TURN_TIME_NAME)) StoreFreeTurnTime();
    }

    /// <summary>The next free spin comes one interval after the stored one (or after now, when none is stored).</summary>
    private void SetNextFreeTime()
    {
        var interval = FreeTurnInterval;
        (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds) = ((int)interval.TotalHours, interval.Minutes, interval.Seconds);
        _nextFreeTurnTime = (StoredFreeTurnTime() ?? DeviceNow) + interval;
        _isFreeTurnAvailable = false;
    }

    private DateTime? StoredFreeTurnTime()
    {
        var text = Context.Preferences.GetString(LAST_FREE_TURN_TIME_NAME, "");
        return long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks, DateTimeKind.Utc)
            : null;
    }

    private void StoreFreeTurnTime()
    {
        Context.Preferences.SetString(LAST_FREE_TURN_TIME_NAME, DeviceNow.Ticks.ToString(CultureInfo.InvariantCulture));
        Context.Preferences.Save();
    }

    /// <summary>Whether the next free spin's time has come.</summary>
    public bool freeSpinIsReady() => DeviceNow >= _nextFreeTurnTime;

    protected override void Update()
    {
        UpdateButtons();
        if (IsFreeTurnEnabled && fortuneWheelWindow is { IsActive: true }) UpdateFreeTurnTimer();
        if (_isStarted) AnimateSpin();
    }

    private void UpdateButtons()
    {
        if (_isFreeTurnAvailable)
        {
            Show(FreeTurnButton, freeTurnButtonObject, FreeTurnButtonEnabled, true);
            Hide(PaidTurnButton, paidTurnButtonObject);
            return;
        }
        if (!IsPaidTurnEnabled)
        {
            Show(FreeTurnButton, freeTurnButtonObject, FreeTurnButtonDisabled, false);
            Hide(PaidTurnButton, paidTurnButtonObject);
            return;
        }
        Hide(FreeTurnButton, freeTurnButtonObject);
        var video = RewardVideoReady;
        SetText(paidTurnText, video ? Game.GetLocTxt(LKeys.VIDEO) : TurnCost.ToString(CultureInfo.InvariantCulture));
        if (paidTurnImage is not null) paidTurnImage.Sprite = SkinAccess.GetSprite(video ? paidTurnVideoSprite : paidTurnCoinSprite);
        var canPay = !_isStarted && PlayerProfile.totalCoins >= TurnCost;
        Show(PaidTurnButton, paidTurnButtonObject, canPay ? PaidTurnButtonEnabled : PaidTurnButtonDisabled, canPay);
        if (canPay) SetText(paidSpinLabel, video ? "Watch Video" : "Paid Spin: $" + TurnCost.ToString(CultureInfo.InvariantCulture));
    }

    private static void Show(UIButton? button, Node? shown, UIButtonStyle? style, bool interactive)
    {
        if (button is null) return;
        button.Node.SetActive(true);
        shown?.SetActive(interactive);
        var state = interactive ? ButtonState.Enabled : ButtonState.Disabled;
        if (button.state != state) button.ChangeButtonState(state);
        if (style is not null && button.style != style) button.SwapStyle(style);
    }

    private static void Hide(UIButton? button, Node? shown)
    {
        button?.Node.SetActive(false);
        shown?.SetActive(false);
    }

    private void UpdateFreeTurnTimer()
    {
        var remaining = _nextFreeTurnTime - DeviceNow;
        (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds) = ((int)remaining.TotalHours, remaining.Minutes, remaining.Seconds);
        if (_timerRemainingHours > 0 || _timerRemainingMinutes > 0 || _timerRemainingSeconds > 0)
        {
            SetText(NextFreeTurnTimerText, string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}",
                _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds));
            _isFreeTurnAvailable = false;
            return;
        }
        SetText(NextFreeTurnTimerText, Game.GetLocTxt(LKeys.READY));
        _isFreeTurnAvailable = true;
    }

    /// <summary>The spin button: a free spin when one is due, else a video spin or a paid one, or a dialog about the coins.</summary>
    public void TurnWheelButtonClick()
    {
        SoundManager.instance?.PlayOneShot(AudioClips.ButtonTap, 1f);
        freeTurnButtonObject?.SetActive(false);
        paidTurnButtonObject?.SetActive(false);
        if (_isFreeTurnAvailable)
        {
            TurnWheel(true);
            return;
        }
        if (!IsPaidTurnEnabled) return;
        if (RewardVideoReady)
        {
            var ads = AdsManager.instance!;
            ads.ShowRewardVideo((completed, _) =>
            {
                if (completed) TurnWheel(true, video: true, ads.lastRewardedViewId);
            });
            return;
        }
        if (PlayerProfile.totalCoins < TurnCost)
        {
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.NOTENOUGHCOINS), Game.GetLocTxt(LKeys.OK), (_, _) =>
            {
                if (!RewardVideoReady) return;
                DialogBox.Show(Game.GetLocTxt(LKeys.FREECOINS), Game.GetLocTxt(LKeys.CHANCETOEARNCOINS), Game.GetLocTxt(LKeys.GET), Game.GetLocTxt(LKeys.LATER),
                    (get, _) =>
                    {
                        if (get) AdsManager.instance?.ShowRewardVideo(null);
                    });
            });
            return;
        }
        TurnWheel(false);
    }

    /// <summary>
    /// The sector of draw <paramref name="r"/> (1 to the sum of the weights): the first whose running weight reaches
    /// it; the first sector when none does.
    /// </summary>
    public static int PickSector(IReadOnlyList<FortuneWheelSector> sectors, int r)
    {
        var total = 0;
        for (var i = 0; i < sectors.Count; i++)
        {
            total += Math.Max(0, sectors[i].Probability);
            if (total >= r) return i;
        }
        return 0;
    }

    /// <summary>Draws a sector by weight.</summary>
    public int DrawSector()
    {
        var total = Sectors.Sum(s => Math.Max(0, s.Probability));
        return total <= 0 ? 0 : PickSector(Sectors, random.Next(1, total + 1));
    }

    /// <summary>The wheel's angle that brings sector <paramref name="index"/> under the pointer (before the extra turns).</summary>
    public static float SectorAngle(int index, int sectorCount) => 360 / sectorCount * (index + 1);

    // A spin is drawn by the backend while the game is logged in (its answer names the sector), on the device otherwise.
    private void TurnWheel(bool isFree, bool video = false, string? videoViewId = null)
    {
        if (!_isReady || _isStarted || Sectors.Length == 0) return;
        _isReady = false;
        _spinId = null;
        if (PlayFabManager.instance is not { loggedInToCurrentSession: true, client: not null } backend)
        {
            StartSpin(isFree, DrawSector());
            return;
        }
        backend.SpinWheel(video ? "video" : isFree ? "free" : "paid", videoViewId, spin =>
        {
            if (spin is null || spin.Sector < 0 || spin.Sector >= Sectors.Length)
            {
                _isReady = true;
                return;
            }
            _spinId = spin.SpinId;
            StartSpin(isFree, spin.Sector);
        });
    }

    private void StartSpin(bool isFree, int sector)
    {
        _finalSector = sector;
        _finalAngle = SectorAngle(_finalSector, Sectors.Length) + FULL_TURNS_DEGREES;
        _isStarted = true;
        _currentLerpRotationTime = 0;
        _previousCoinsAmount = _currentCoinsAmount;
        if (isFree)
        {
            StoreFreeTurnTime();
            SetNextFreeTime();
            return;
        }
        _currentCoinsAmount -= TurnCost;
        RewardPayments.ChargePaidSpin(TurnCost, _spinId);
        ShowDelta("-{0}", TurnCost);
        CountCoins();
    }

    private void AnimateSpin()
    {
        _currentLerpRotationTime += Context.Time.DeltaTime;
        if (_currentLerpRotationTime > SPIN_SECONDS || Circle?.LocalRotation == _finalAngle)
        {
            _currentLerpRotationTime = SPIN_SECONDS;
            this.InvokeDelayed(ResetSpin, RESET_DELAY);
            _isStarted = false;
            _startAngle = _finalAngle % 360;
            SetWheelAngle(_startAngle);
            Sectors[_finalSector].RewardCallback?.Invoke();
            HideDelta();
            return;
        }
        var p = _currentLerpRotationTime / SPIN_SECONDS;
        SetWheelAngle(_startAngle + (_finalAngle - _startAngle) * SpinEase(p));
    }

    /// <summary>Turns the wheel; the sector values turn back, so that they stay upright and readable.</summary>
    private void SetWheelAngle(float degrees)
    {
        if (Circle is null) return;
        Circle.LocalRotation = degrees;
        foreach (var sector in Sectors)
            if (sector.ValueTextObject is { } label) label.Node.LocalRotation = -degrees;
    }

    /// <summary>The spin's curve: 6p⁵ − 15p⁴ + 10p³, clamped to 0..1 (starts and stops smoothly).</summary>
    public static float SpinEase(float p) => Math.Clamp(p * p * p * (p * (6 * p - 15) + 10), 0f, 1f);

    private void ResetSpin() => _isReady = true;

    /// <summary>Pays a stopped spin: the completion animation, "+coins" and the coin count.</summary>
    public void RewardCoins(int awardCoins)
    {
        if (spinCompleteAnimation is { } animation)
        {
            animation.Node.SetActive(true);
            animation.StateEnded -= OnSpinCompleteAnimationEnded;
            animation.StateEnded += OnSpinCompleteAnimationEnded;
            animation.Play(SPIN_COMPLETE_STATE);
        }
        SoundManager.instance?.PlayOneShot(AudioClips.CashRegister, 1f);
        _currentCoinsAmount += awardCoins;
        ShowDelta("+{0}", awardCoins);
        CountCoins();
        RewardPayments.PayWheelPrize(_finalSector, awardCoins, _spinId);
    }

    private void OnSpinCompleteAnimationEnded(string state) => spinCompleteAnimation?.Node.SetActive(false);

    private void ShowDelta(string format, int coins)
    {
        if (DeltaCoinsText is not { } label) return;
        label.Node.KillTweens();
        label.Text = string.Format(CultureInfo.InvariantCulture, format, coins);
        label.Alpha = 1f;
        label.Node.SetActive(true);
        HideDelta();
    }

    /// <summary>Fades the delta label out after <see cref="DELTA_HIDE_DELAY"/>.</summary>
    private void HideDelta()
    {
        if (DeltaCoinsText is not { } label) return;
        label.Node.KillTweens();
        Context.Tweens.To(label.Alpha, 0f, DELTA_FADE_SECONDS, a => label.Alpha = a).SetDelay(DELTA_HIDE_DELAY).SetOwner(label.Node);
    }

    /// <summary>Counts the coin label from the previous amount to the current one in <see cref="COIN_COUNT_SECONDS"/>.</summary>
    private void CountCoins()
    {
        if (CurrentCoinsText is not { } label) return;
        var (from, to) = (_previousCoinsAmount, _currentCoinsAmount);
        label.Node.KillTweens();
        Context.Tweens.To(0f, 1f, COIN_COUNT_SECONDS, t => label.Text = ((int)MathF.Floor(from + (to - from) * t)).ToString(CultureInfo.InvariantCulture))
            .SetEase(Ease.Linear).SetOwner(label.Node)
            .OnComplete(() =>
            {
                _previousCoinsAmount = to;
                label.Text = to.ToString(CultureInfo.InvariantCulture);
            });
    }

    /// <summary>Shows the wheel window, ready for a spin.</summary>
    public void ShowPanel()
    {
        spinCompleteAnimation?.Node.SetActive(false);
        _isReady = true;
        uiController?.ShowWindow(UIWindows.FortuneWheelWindow);
    }

    public void ClosePanel() => uiController?.HideWindow(UIWindows.FortuneWheelWindow);

    /// <summary>Forgets the last free spin and shows the panel.</summary>
    public void ResetTimer()
    {
        Context.Preferences.DeleteKey(LAST_FREE_TURN_TIME_NAME);
        ShowPanel();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
