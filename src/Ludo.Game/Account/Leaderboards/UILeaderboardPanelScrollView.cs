namespace Zorvik;

/// <summary>One tab's list of the leaderboard panel.</summary>
public sealed class UILeaderboardPanelScrollView : PanelScrollView<LeaderboardItem>
{
    public override void StartScrollView(List<LeaderboardItem> items)
    {
        base.StartScrollView(items);
        Game.GCCollect();
    }
}
