/*
 * Runs the two tabs of the leaderboard window. Opening the window selects the all-time tab;
 * ShowTab then either shows the rows it already holds or requests them, and OnLeaderboard turns
 * the answer into rows. The two row lists double as the record of what has been fetched: an empty
 * one means that its tab must ask the backend. Answers are matched against _showing, so one that
 * arrives after the window was closed or reopened is dropped.
 */
using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// The leaderboard window: the top 100 of all time and of the week in two tabs. Each tab fetches once per showing
/// of the window and keeps its rows until the window closes.
/// </summary>
public sealed class UILeaderboardPanel : Component
{
    public const int TOP_COUNT = 100;

    public UIWindow? leaderboardWindow;
    public UILeaderboardPanelScrollView? globalLeaderboardScrollView;
    public UILeaderboardPanelScrollView? weeklyLeaderboardScrollView;
    public readonly List<LeaderboardItem> weeklyLeaderboard = [];
    public readonly List<LeaderboardItem> globalLeaderboard = [];
    public UIButtonStyle? _selectedStyle;
    public UIButtonStyle? _normalStyle;
    public UIButton? _weeklyLeaderboardButton;
    public UIButton? _globalLeaderboardButton;

    // The tab chosen last; an answer for the other tab is kept but not shown.
    private bool _weeklyChosen;
    /// <summary>
    /// Raised on opening and on closing; a request remembers the value it started with.
    /// </summary>
    private int _showing;

    protected override void OnEnable()
    {
        // Must come before the tab is shown, since ShowTab captures the number for its request.
        _showing++;
        ShowGlobalLeaderboard();
    }

    protected override void OnDisable()
    {
        _showing++;
        // Emptying both lists is what makes the next showing fetch again, because ShowTab requests
        // rows when it finds none.
        weeklyLeaderboard.Clear();
        globalLeaderboard.Clear();
    }

    public void ShowWeeklyLeaderboard() => ShowTab(weekly: true);

    public void ShowGlobalLeaderboard() => ShowTab(weekly: false);

    private void ShowTab(bool weekly)
    {
        // Set before the request goes out, so OnLeaderboard can tell whether its tab is still the
        // chosen one when the answer comes.
        _weeklyChosen = weekly;
        if (!Game.isConnectedToInternet)
        {
            // Without a connection nothing is requested and the tab styles stay as they were;
            // confirming the message closes the window.
            DialogBox.Show(Game.GetLocTxt(LKeys.NONET), Game.GetLocTxt(LKeys.CHECKCONNECTION), Game.GetLocTxt(LKeys.OK), (_, _) => CloseWindow());
            HideLists();
            return;
        }
        var (view, other, rows) = Tab(weekly);
        other?.Node.SetActive(false);
        if (rows.Count > 0)
        {
            view?.Node.SetActive(true);
        }
        else
        {
            DialogBox.ShowLoadingScreen(Game.GetLocTxt(LKeys.FETCHINGLEADERBOARD), true, CloseWindow);
            var showing = _showing;
            PlayFabManager.instance?.GetTopPlayersLeaderboard(weekly ? Game.STATS_WEEKLY_LEADERBOARD : Game.STATS_HIGHSCORE_LEADERBOARD, TOP_COUNT,
                (success, entries) =>
                {
                    if (showing == _showing) OnLeaderboard(weekly, success, entries);
                });
        }
        _weeklyLeaderboardButton?.SwapStyle((weekly ? _selectedStyle : _normalStyle)!);
        _globalLeaderboardButton?.SwapStyle((weekly ? _normalStyle : _selectedStyle)!);
    }

    private void OnLeaderboard(bool weekly, bool success, List<Backend.LeaderboardEntry>? entries)
    {
        // A successful answer without entries is handled as a failure. The tab's list is left
        // empty, so choosing the tab again sends a new request.
        if (!success || entries is not { Count: > 0 })
        {
            HideLists();
            // The loading screen stays until the player cancels it, which closes the window.
            DialogBox.Show(Game.GetLocTxt(LKeys.ALERT), Game.GetLocTxt(LKeys.GETLEADERBOARDFAILED), Game.GetLocTxt(LKeys.OK), null);
            return;
        }
        var (view, _, rows) = Tab(weekly);
        // Switching back and forth before an answer arrives can send two requests for one tab;
        // clearing makes the later answer replace the rows instead of doubling them.
        rows.Clear();
        // Position counts from 0 and the shown rank from 1, so the entry at position 0 gets rank
        // 1.
        rows.AddRange(entries.Select(e => new LeaderboardItem(e.DisplayName ?? "", e.PlayFabId, e.AvatarUrl ?? "", e.Position + 1, e.StatValue)));
        DialogBox.HideLoadingScreen();
        if (weekly != _weeklyChosen) return;
        view?.Node.SetActive(true);
        view?.StartScrollView(rows);
    }

    /// <summary>
    /// Keeps the pairing of tab, list view and rows in one place: the tab's own view, the view to
    /// hide, and the rows that belong to the first.
    /// </summary>
    private (UILeaderboardPanelScrollView? View, UILeaderboardPanelScrollView? Other, List<LeaderboardItem> Rows) Tab(bool weekly) => weekly
        ? (weeklyLeaderboardScrollView, globalLeaderboardScrollView, weeklyLeaderboard)
        : (globalLeaderboardScrollView, weeklyLeaderboardScrollView, globalLeaderboard);

    private void HideLists()
    {
        globalLeaderboardScrollView?.Node.SetActive(false);
        weeklyLeaderboardScrollView?.Node.SetActive(false);
    }

    private void CloseWindow() => leaderboardWindow?.CloseWindow(false);
}
