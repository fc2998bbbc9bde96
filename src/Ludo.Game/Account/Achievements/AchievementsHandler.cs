using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.Timing;

namespace Zorvik;

/// <summary>
/// Owns the player's achievement progress: loaded or created at login, counted while the device is online, saved to
/// the backend's private user data "achievements" (once per burst of steps, and when the app goes to the background)
/// and paid once per completed achievement. Lives on the backend manager's node.
/// </summary>
public sealed class AchievementsHandler : Component, IAchievementsOwner
{
    /// <summary>Seconds after the last step before the progress is saved, so a burst of steps makes one write.</summary>
    public const float SAVE_DELAY = 0.5f;

    public delegate void OnAchievementComplete(Achievement achievement);

    private List<Achievement> _achievementAssets = [.. AchievementDefinitions.All];
    private AchievementsData _achievementsData = new();
    private TimerHandle _pendingSave;
    private Action<bool>? _onBackgroundChanged;

    /// <summary>The live handler of the current client, or null before one is created.</summary>
    public static AchievementsHandler? instance => EngineContext.CurrentOrNull?.Get<AchievementsHandler>();

    /// <summary>Raised when a step completes an achievement, just before its reward is paid.</summary>
    public static event OnAchievementComplete? onAchievementComplete
    {
        add => Events.Complete += value;
        remove => Events.Complete -= value;
    }

    /// <summary>The definitions, in authored order.</summary>
    public IReadOnlyList<Achievement> achievementAssets
    {
        get => _achievementAssets;
        init => _achievementAssets = [.. value];
    }

    /// <summary>The player's progress; empty until the login loads or creates it.</summary>
    public AchievementsData achievementsData => _achievementsData;

    /// <summary>The definition with the text id <paramref name="achievementID"/>, or null.</summary>
    public Achievement? Definition(string achievementID) => _achievementAssets.Find(a => a.achievementID == achievementID);

    /// <summary>Takes the stored progress; a document without any readable record starts fresh progress instead.</summary>
    public void LoadAchievementsData(string json)
    {
        var stored = AchievementsDocument.Read(json);
        if (stored.Count == 0)
        {
            CreateNewAchievementsData();
            return;
        }
        _achievementsData = AchievementsProgress.FromStored(stored, _achievementAssets);
    }

    /// <summary>Fresh progress, one record per definition, saved at once.</summary>
    public void CreateNewAchievementsData()
    {
        _achievementsData = AchievementsProgress.Fresh(_achievementAssets);
        SaveAchievementsData();
    }

    /// <summary>
    /// Adds <paramref name="count"/> steps (up to the goal) while the device is online. The step that completes the
    /// achievement marks it completed before anything else runs, so it is announced and paid exactly once.
    /// </summary>
    public void IncrementAchievement(AchievementID achievementName, int count)
    {
        if (count <= 0 || !Context.Platform.Reachability.IsReachable) return;
        var record = _achievementsData.Find(achievementName.ToString());
        if (record is null || record.completed) return;
        if (record.AddSteps(count) && Definition(record.achievementID) is { } definition)
        {
            Events.Complete?.Invoke(definition);
            AchievementRewards.Pay(definition);
        }
        _pendingSave.Cancel();
        _pendingSave = Context.Timers.Schedule(Node, SAVE_DELAY, SaveAchievementsData);
    }

    /// <summary>Writes the whole progress to the backend; skipped while not logged in.</summary>
    public void SaveAchievementsData()
    {
        _pendingSave.Cancel();
        if (Context.Get<IPlayerProfileBackend>() is not { loggedInToCurrentSession: true } backend) return;
        var text = AchievementsDocument.Write(_achievementsData);
        if (text.Length > 0) backend.UpdateUserData(Game.PTD_ACHIEVEMENTS, text, isPrivateUserData: true);
    }

    protected override void Awake()
    {
        if (Context.Get<AchievementsHandler>() is { } existing && existing != this)
        {
            Destroy();
            return;
        }
        Context.Set(this);
    }

    protected override void OnDestroy()
    {
        if (Context.Get<AchievementsHandler>() == this) Context.Set<AchievementsHandler>(null);
    }

    // The stage reports the background change, possibly outside this client's loop.
    protected override void OnEnable() =>
        Stage.For(Context).BackgroundChanged += _onBackgroundChanged ??= away => Context.Run(() =>
        {
            if (away) SaveAchievementsData();
        });

    protected override void OnDisable()
    {
        if (_onBackgroundChanged is not null) Stage.For(Context).BackgroundChanged -= _onBackgroundChanged;
    }

    private static AchievementEvents Events => EngineContext.Current.GetOrCreate<AchievementEvents>();

    private sealed class AchievementEvents
    {
        public OnAchievementComplete? Complete;
    }
}
