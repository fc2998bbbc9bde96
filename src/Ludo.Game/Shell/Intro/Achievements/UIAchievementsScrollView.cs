using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>The achievements list: a recycling list of <see cref="UIAchievementItem"/> rows.</summary>
public sealed class UIAchievementsScrollView : Component
{
    public RecyclingListView<AchievementItem>? list;

    /// <summary>Shows <paramref name="items"/> from the top.</summary>
    public void StartScrollView(List<AchievementItem> items)
    {
        list?.SetItems(items);
        Game.GCCollect();
    }
}
