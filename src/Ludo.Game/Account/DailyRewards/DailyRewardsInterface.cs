using System.Globalization;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The daily rewards window: the day cells, the claim button with the countdown to the next claim, the reward panel
/// that pays the claim, and a testing panel that moves time on.
/// </summary>
public sealed class DailyRewardsInterface : Component
{
    /// <summary>Delay of the till's ring after a claim.</summary>
    public const float CLAIM_SOUND_DELAY = 0.2f;

    public UIWindow? _uiWindow;
    public bool isDebug;
    public Node? panelDebug;
    public UIButton? buttonAdvanceDay, buttonAdvanceHour, buttonReset;
    public Node? panelReward;
    public Label? textReward;
    public UIButton? buttonCloseReward;
    public UIButton? buttonClaim;
    public Label? textTimeDue;
    public bool readyToClaim;
    public readonly List<DailyRewardUI> dailyRewardsUI = [];

    private bool _didInit;
    private bool _running;

    /// <summary>The reward component of the current client.</summary>
    public DailyRewards? dailyRewards => DailyRewards.instance;

    /// <summary>The main menu's entry: starts the rewards the first time, shows the window once the time is known.</summary>
    public void Open()
    {
        if (dailyRewards is not { } rewards) return;
        if (!_didInit)
        {
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT));
            Init();
            return;
        }
        if (rewards.isInitialized)
        {
            // The reward panel of a claim whose window was closed with the back key is done with.
            panelReward?.SetActive(false);
            UpdateUI();
            ShowWindow();
        }
        else if (rewards.isErrorConnect)
        {
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.PLEASEWAIT));
            rewards.StartTimer();
        }
    }

    /// <summary>Starts the daily rewards; only the first call does anything.</summary>
    public void Init()
    {
        if (_didInit || dailyRewards is not { } rewards) return;
        _didInit = true;
        rewards.onClaimPrize -= OnClaimPrize;
        rewards.onClaimPrize += OnClaimPrize;
        rewards.onInitialize -= OnInitialize;
        rewards.onInitialize += OnInitialize;
        for (var i = 0; i < dailyRewardsUI.Count && i < rewards.rewards.Count; i++)
        {
            var cell = dailyRewardsUI[i];
            cell.day = i + 1;
            cell.reward = rewards.rewards[i];
            cell.Initialize();
        }
        rewards.StartTimer();
        panelDebug?.SetActive(isDebug);
        Wire(buttonClaim, OnClaimClick);
        Wire(buttonCloseReward, OnCloseReward);
        Wire(buttonAdvanceDay, () => AdvanceDebugTime(TimeSpan.FromDays(1)));
        Wire(buttonAdvanceHour, () => AdvanceDebugTime(TimeSpan.FromHours(1)));
        Wire(buttonReset, OnResetDebug);
    }

    protected override void Update()
    {
        if (_running) UpdateCountdown();
    }

    protected override void OnDestroy()
    {
        if (dailyRewards is not { } rewards) return;
        rewards.onClaimPrize -= OnClaimPrize;
        rewards.onInitialize -= OnInitialize;
    }

    private static void Wire(UIButton? button, Action action)
    {
        if (button is not null) button.onButtonPressAction += action;
    }

    private void OnInitialize(bool error, string message)
    {
        if (DialogBox.showingLoadingScreen) DialogBox.HideLoadingScreen();
        if (error)
        {
            // Without the web time nothing can be claimed; the next press of the menu button asks the clock again.
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK), null);
            return;
        }
        UpdateUI();
        if (dailyRewards is { keepOpen: true } or { availableReward: > 0 }) ShowWindow();
        UpdateCountdown();
        _running = true;
    }

    /// <summary>Colours the cells from the rewards' state and shows the claim button when a day is due.</summary>
    public void UpdateUI()
    {
        if (dailyRewards is not { } rewards) return;
        rewards.CheckRewards();
        var available = false;
        foreach (var cell in dailyRewardsUI)
        {
            if (cell.day == rewards.availableReward)
            {
                cell.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                available = true;
            }
            else
            {
                cell.state = cell.day > rewards.lastReward ? DailyRewardState.UNCLAIMED_UNAVAILABLE : DailyRewardState.CLAIMED;
            }
            cell.Refresh();
        }
        buttonClaim?.Node.SetActive(available);
        if (available && textTimeDue is not null) textTimeDue.Text = Game.GetLocTxt(LKeys.CANCLAIM);
        readyToClaim = available;
    }

    private void UpdateCountdown()
    {
        if (readyToClaim || dailyRewards is not { } rewards) return;
        var wait = rewards.GetTimeDifference();
        if (wait <= TimeSpan.Zero)
        {
            readyToClaim = true;
            UpdateUI();
            return;
        }
        if (textTimeDue is not null)
            textTimeDue.Text = Game.GetLocTxt(LKeys.COMEBACKIN) + " " + DailyRewards.GetFormattedTime(wait) + " " + Game.GetLocTxt(LKeys.FORNXTREWARD);
    }

    /// <summary>The claim button: needs a login and the network, else a dialog says which is missing.</summary>
    public void OnClaimClick()
    {
        var loggedIn = PlayFabManager.instance is { loggedInToCurrentSession: true };
        if (!loggedIn || !Game.isConnectedToInternet)
        {
            var body = loggedIn ? LKeys.CHECKCONNECTION : LKeys.NOTLOGGEDINMESSAGE;
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(body), Game.GetLocTxt(LKeys.OK), (_, _) => ShowWindow());
            return;
        }
        if (!readyToClaim || dailyRewards is not { } rewards) return;
        rewards.ClaimPrize();
        readyToClaim = false;
        UpdateUI();
    }

    /// <summary>Pays the claimed day and shows what it brought.</summary>
    private void OnClaimPrize(int day)
    {
        if (dailyRewards is not { } rewards) return;
        this.InvokeDelayed(() => SoundManager.instance?.PlayOneShot(AudioClips.CashRegister, 1f), CLAIM_SOUND_DELAY);
        panelReward?.SetActive(true);
        var coins = rewards.GetReward(day).reward;
        string text;
        if (coins > 0)
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}!", Game.GetLocTxt(LKeys.YOUGOT), coins, Game.GetLocTxt(LKeys.COINS));
            RewardPayments.PayDailyReward(day, coins);
        }
        else
        {
            text = Game.GetLocTxt(LKeys.YOUGOT) + " " + Game.GetLocTxt(LKeys.COINS) + "!";
        }
        if (textReward is not null) textReward.Text = text;
    }

    private void OnCloseReward()
    {
        panelReward?.SetActive(false);
        if (dailyRewards is { keepOpen: true })
        {
            ShowWindow();
            return;
        }
        if (dailyRewards is { } rewards)
        {
            rewards.onClaimPrize -= OnClaimPrize;
            rewards.onInitialize -= OnInitialize;
        }
        _uiWindow?.CloseWindow(false);
    }

    private void AdvanceDebugTime(TimeSpan by)
    {
        dailyRewards?.AdvanceDebugTime(by);
        UpdateUI();
    }

    private void OnResetDebug()
    {
        dailyRewards?.ResetDebug();
        readyToClaim = false;
        UpdateUI();
    }

    private void ShowWindow()
    {
        if (_uiWindow is { IsActive: false } window) window.ShowWindow();
    }
}
