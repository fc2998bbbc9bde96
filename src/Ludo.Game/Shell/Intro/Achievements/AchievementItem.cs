using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>One row of the achievements list: the player's record with its definition's reward, icon and title.</summary>
public sealed class AchievementItem(AchievementData achievementData, int reward, Sprite icon, string achievementTitle)
{
    public AchievementData achievementData { get; } = achievementData;

    public int reward { get; } = reward;

    public Sprite icon { get; } = icon;

    public string achievementTitle { get; } = achievementTitle;
}
