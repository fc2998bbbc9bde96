using System.Globalization;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>One day cell of the calendar: its day and reward, coloured by whether it is claimed, and highlighted when due.</summary>
public sealed class DailyRewardUI : Component
{
    public bool showRewardName;
    public Label? textDay, textReward;
    public Image? imageRewardBackground;
    public UIColorStyle? colorClaim, colorUnclaimed;
    public Node? curDayHighlight;
    public int day;
    public Reward? reward;
    public DailyRewardState state;

    /// <summary>Shows the day and the reward: the amount (with its unit when <see cref="showRewardName"/>), or the unit alone without coins.</summary>
    public void Initialize()
    {
        curDayHighlight?.SetActive(false);
        if (textDay is not null) textDay.Text = "Day " + day.ToString(CultureInfo.InvariantCulture);
        if (textReward is null || reward is null) return;
        var amount = reward.reward.ToString(CultureInfo.InvariantCulture);
        textReward.Text = reward.reward >= 1 ? (showRewardName ? amount + " " + reward.unit : amount) : reward.unit;
    }

    public void Refresh()
    {
        var style = state == DailyRewardState.CLAIMED ? colorClaim : colorUnclaimed;
        if (imageRewardBackground is not null && style?.currentStyle is { } colour) imageRewardBackground.Color = colour._color;
        curDayHighlight?.SetActive(state == DailyRewardState.UNCLAIMED_AVAILABLE);
    }
}
