using Zorvik;

namespace Ludo.Game.Tests.Account.Ads;

/// <summary>An ad provider whose readiness the test sets; it records what it was asked and answers rewards as told.</summary>
public sealed class FakeAdProvider(string name) : IAdProvider
{
    private readonly HashSet<AdKind> _ready = [];

    public string Name => name;

    public event Action<AdKind, bool>? LoadFinished;

    public List<AdKind> Loads { get; } = [];

    public List<HouseAd> Shown { get; } = [];

    public List<HouseAd> Clicked { get; } = [];

    /// <summary>How the next watched reward is answered; null keeps the answer back until <see cref="Answer"/>.</summary>
    public bool? Earns { get; set; } = true;

    private Action<bool>? _pendingAnswer;

    public void SetReady(AdKind kind, bool ready)
    {
        if (ready) _ready.Add(kind);
        else _ready.Remove(kind);
        LoadFinished?.Invoke(kind, ready);
    }

    public void Answer(bool earned)
    {
        var answer = _pendingAnswer;
        _pendingAnswer = null;
        answer?.Invoke(earned);
    }

    public void Load(AdKind kind) => Loads.Add(kind);

    public bool IsReady(AdKind kind) => _ready.Contains(kind);

    public HouseAd? Peek(AdKind kind) => IsReady(kind) ? Ad(kind) : null;

    public HouseAd? Take(AdKind kind) => _ready.Remove(kind) ? Ad(kind) : null;

    public void ReportShown(HouseAd ad) => Shown.Add(ad);

    public void ReportClicked(HouseAd ad) => Clicked.Add(ad);

    public void ReportWatched(HouseAd ad, Action<bool> earned)
    {
        if (Earns is { } now) earned(now);
        else _pendingAnswer = earned;
    }

    private HouseAd Ad(AdKind kind) =>
        new(kind, $"{name} {kind}", "text", null, "https://example.com/" + name, kind == AdKind.Rewarded ? 15 : 5, null, this);
}
