namespace Zorvik;

/// <summary>A player's progress on every achievement, stored as <see cref="AchievementsDocument"/> in the user data "achievements".</summary>
public sealed class AchievementsData
{
    public List<AchievementData> achievements = [];

    /// <summary>The record of <paramref name="achievementID"/>, or null.</summary>
    public AchievementData? Find(string achievementID) => achievements.Find(a => a.achievementID == achievementID);
}
