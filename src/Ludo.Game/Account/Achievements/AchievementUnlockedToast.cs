using System.Globalization;
using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Tells the player, in a toast over whatever scene is open, which achievement they completed and the coins it paid.</summary>
public sealed class AchievementUnlockedToast : Component
{
    public const float SHOW_SECONDS = 2f;

    protected override void OnEnable() => AchievementsHandler.onAchievementComplete += Show;

    protected override void OnDisable() => AchievementsHandler.onAchievementComplete -= Show;

    public static string Message(Achievement achievement) =>
        Game.GetLocTxt(LKeys.ACHIEVEMENTUNLOCKED) + "\n" + achievement.achievementTitle
        + string.Create(CultureInfo.InvariantCulture, $"  +{achievement.completionReward} ") + Game.GetLocTxt(LKeys.COINS);

    private static void Show(Achievement achievement) => DialogBox.ShowToastMessage(Message(achievement), SHOW_SECONDS);
}
