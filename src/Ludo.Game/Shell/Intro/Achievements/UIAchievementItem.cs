using System.Globalization;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// A row of the achievements list: medal, title, progress bar with the step count (or "Completed"), and the reward.
/// The medal shows dimmed while in progress and in the skin's completed colour, with a tick, once completed.
/// </summary>
public sealed class UIAchievementItem : Component, IListCell<AchievementItem>
{
    /// <summary>Seconds before the reward row is laid out again for its new text.</summary>
    public const float REWARD_LAYOUT_DELAY = 0.01f;

    public Label? nameLabel, rewardLabel, completedSteps;
    public Image? icon, completedIcon;

    /// <summary>What shows while the achievement is not completed (the dimmed medal).</summary>
    public Node? achivementIcon;

    public Slider? slider;
    public UIColorStyle? completedIconColor;
    public Node? iconRect, rewardRect, rewardHorizontalLayout;

    public AchievementItem? item { get; private set; }

    public void UpdateContent(AchievementItem item)
    {
        this.item = item;
        var record = item.achievementData;
        if (nameLabel is not null) nameLabel.Text = item.achievementTitle;
        if (rewardLabel is not null) rewardLabel.Text = item.reward.ToString(CultureInfo.InvariantCulture);
        if (rewardHorizontalLayout is { } reward)
        {
            reward.SetActive(false);
            this.InvokeDelayed(() =>
            {
                reward.SetActive(true);
                LayoutRebuilder.Rebuild(reward);
            }, REWARD_LAYOUT_DELAY);
        }
        if (icon is not null) icon.Sprite = item.icon;
        if (completedIcon is not null)
        {
            completedIcon.Sprite = item.icon;
            completedIcon.Color = completedIconColor?.currentStyle?._color ?? completedIcon.Color;
            completedIcon.Node.SetActive(record.completed);
        }
        achivementIcon?.SetActive(!record.completed);
        slider?.SetValueWithoutNotify((float)record.completedSteps / record.stepsToComplete);
        if (completedSteps is not null)
            completedSteps.Text = record.completed
                ? Game.GetLocTxt(LKeys.COMPLETED)
                : string.Create(CultureInfo.InvariantCulture, $"{record.completedSteps}/{record.stepsToComplete}");
    }
}
