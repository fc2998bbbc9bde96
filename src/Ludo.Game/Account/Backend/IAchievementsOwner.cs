namespace Zorvik;

/// <summary>
/// What the backend manager and the match call on the achievements owner: loading or creating progress at login and
/// counting steps.
/// </summary>
public interface IAchievementsOwner
{
    void LoadAchievementsData(string json);

    void CreateNewAchievementsData();

    void IncrementAchievement(AchievementID achievementName, int count);
}

/// <summary>Counts nothing: the owner until the scene's achievements handler is set.</summary>
public sealed class NoAchievements : IAchievementsOwner
{
    public static readonly NoAchievements Instance = new();

    public void LoadAchievementsData(string json)
    {
    }

    public void CreateNewAchievementsData()
    {
    }

    public void IncrementAchievement(AchievementID achievementName, int count)
    {
    }
}
