namespace Zorvik;

/// <summary>
/// Pays an achievement's coin reward: the one place reward coins enter the balance, through the profile's coin path
/// (the backend balance while online, the stored balance otherwise). A completed achievement is paid here once.
/// </summary>
public static class AchievementRewards
{
    public static void Pay(Achievement achievement)
    {
        if (achievement.completionReward > 0) PlayerProfile.AddCoins(achievement.completionReward, CoinReason.Achievement(achievement.id));
    }
}
