using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The achievements window's content: each time the window shows, one row per achievement with the player's progress.
/// Without any achievement to show it says so in a dialog whose answer closes the window.
/// </summary>
public sealed class UIAchievementsPanel : Component
{
    private readonly List<AchievementItem> _achievementItems = [];

    public UIWindow? _achivementsWindow;
    public UIAchievementsScrollView? _achivementsPanelScrollView;

    /// <summary>The rows shown the last time the window opened.</summary>
    public IReadOnlyList<AchievementItem> achievementItems => _achievementItems;

    protected override void OnEnable()
    {
        var handler = AchievementsHandler.instance;
        _achievementItems.Clear();
        // Records are paired with their definitions by id, so a document stored in another order still shows right.
        foreach (var definition in handler?.achievementAssets ?? [])
            if (handler!.achievementsData.Find(definition.achievementID) is { } record)
                _achievementItems.Add(new AchievementItem(record, definition.completionReward, definition.icon, definition.achievementTitle));

        if (_achievementItems.Count > 0)
        {
            _achivementsPanelScrollView?.StartScrollView(_achievementItems);
            return;
        }
        DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.SOMETHINGWENTWRONG), Game.GetLocTxt(LKeys.OK),
            (_, _) => _achivementsWindow?.CloseWindow(false));
    }
}
