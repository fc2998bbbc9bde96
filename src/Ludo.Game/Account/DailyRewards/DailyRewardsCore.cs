using System.Globalization;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>
/// The base of the reward components: one per <see cref="instanceId"/>, with the current time taken from the shared
/// web clock (or, without it, the device clock) and run on frame by frame.
/// </summary>
public abstract class DailyRewardsCore<T> : Component where T : DailyRewardsCore<T>
{
    public delegate void OnInitialize(bool error, string errorMessage);

    /// <summary>Distinguishes several reward components of one client.</summary>
    public int instanceId;

    /// <summary>The component survives scene loads, and a second one with the same id removes itself.</summary>
    public bool isSingleton = true;

    public List<CloudClock> cloudClockList = [];
    public bool useCloudClock = true;

    /// <summary>Attempts per time source.</summary>
    public int maxRetries = 3;

    /// <summary>The component's current time (UTC).</summary>
    public DateTime now;

    public bool isInitialized;
    public bool isErrorConnect;
    public string errorMessage = "";
    public OnInitialize? onInitialize;

    /// <summary>The HTTP transport of the clock requests; the default network when null (tests put a fake one in).</summary>
    public HttpMessageHandler? transport;

    private Action? _whenInitialized;
    private Action<bool>? _onBackgroundChanged;

    /// <summary>The live component with <paramref name="id"/> of the current client, or null.</summary>
    public static T? Get(int id = 0) => EngineContext.CurrentOrNull?.Get<Registry>()?.Components.GetValueOrDefault(id);

    /// <summary>"{0:D2}:{1:D2}:{2:D2}" of the span's hours, minutes and seconds components (07:05:09).</summary>
    public static string GetFormattedTime(TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", span.Hours, span.Minutes, span.Seconds);

    protected override void Awake()
    {
        var registry = Context.GetOrCreate<Registry>();
        if (isSingleton && registry.Components.TryGetValue(instanceId, out var existing) && existing != this)
        {
            Node.Destroy();
            return;
        }
        registry.Components[instanceId] = (T)this;
        if (isSingleton) SceneManager.For(Context).DontDestroyOnLoad(Node);
    }

    protected override void OnEnable()
    {
        _onBackgroundChanged ??= away => Context.Run(() => OnApplicationPause(away));
        Stage.For(Context).BackgroundChanged += _onBackgroundChanged;
    }

    protected override void OnDisable()
    {
        if (_onBackgroundChanged is not null) Stage.For(Context).BackgroundChanged -= _onBackgroundChanged;
    }

    protected override void OnDestroy()
    {
        if (Context.Get<Registry>() is { } registry && registry.Components.GetValueOrDefault(instanceId) == this)
            registry.Components.Remove(instanceId);
    }

    /// <summary>
    /// Sets <see cref="now"/> from the web clock, starting it when it has not run (or failed before), then calls
    /// <paramref name="done"/>; on failure <see cref="isErrorConnect"/> and <see cref="errorMessage"/> tell why.
    /// </summary>
    protected void InitializeDate(Action done)
    {
        if (!useCloudClock)
        {
            now = DeviceNow;
            isInitialized = true;
            done();
            return;
        }
        isErrorConnect = false;
        if (CloudClockBuilder.currentState is CloudClockBuilder.State.NotStarted or CloudClockBuilder.State.FailedToInitialize)
            CloudClockBuilder.Start(cloudClockList, maxRetries, transport);
        _whenInitialized = done;
        FinishInitializingWhenClockIsDone();
    }

    protected override void Update()
    {
        if (_whenInitialized is not null) FinishInitializingWhenClockIsDone();
        else if (isInitialized) now = useCloudClock ? CloudClockBuilder.cloudClockDate : now.AddSeconds(Context.Time.UnscaledDeltaTime);
    }

    /// <summary>Called when the app goes to (true) or returns from (false) the background, with the clock reloaded (and the web clock asked again) on return.</summary>
    protected virtual void OnBackgroundChanged(bool away)
    {
    }

    private void OnApplicationPause(bool away)
    {
        if (!isInitialized) return;
        if (!away)
        {
            if (useCloudClock) CloudClockBuilder.Resync(cloudClockList, maxRetries, transport);
            now = useCloudClock ? CloudClockBuilder.cloudClockDate : DeviceNow;
        }
        OnBackgroundChanged(away);
    }

    private DateTime DeviceNow => Context.Platform.Clock.GetUtcNow().UtcDateTime;

    private void FinishInitializingWhenClockIsDone()
    {
        switch (CloudClockBuilder.currentState)
        {
            case CloudClockBuilder.State.Initialized:
                now = CloudClockBuilder.cloudClockDate;
                isInitialized = true;
                break;
            case CloudClockBuilder.State.FailedToInitialize:
                isErrorConnect = true;
                errorMessage = CloudClockBuilder.errorMessage;
                break;
            default:
                return;
        }
        var done = _whenInitialized!;
        _whenInitialized = null;
        done();
    }

    private sealed class Registry
    {
        public readonly Dictionary<int, T> Components = new();
    }
}
