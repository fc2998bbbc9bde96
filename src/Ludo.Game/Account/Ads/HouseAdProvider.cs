using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Backend;

namespace Zorvik;

/// <summary>
/// Ads from one unit set of our ad service ("main" or "fallback"). With <see cref="UseTestAds"/> every request gets a
/// built-in test creative instead; with <see cref="PromoteWhenEmpty"/> a unit with no fill, or a service that cannot
/// be reached, gets one of the game's own cross-promotion creatives, so this provider always has something to show.
/// </summary>
public sealed class HouseAdProvider(EngineContext context, string units) : IAdProvider
{
    /// <summary>Longest creative picture taken, in bytes and pixels a side.</summary>
    public const int MAX_PICTURE_BYTES = 256 * 1024;

    private readonly HouseAd?[] _loaded = new HouseAd?[4];
    private readonly bool[] _loading = new bool[4];
    private int _promotions;

    public string Name => units;

    public bool UseTestAds { get; init; }

    public bool PromoteWhenEmpty { get; init; }

    public event Action<AdKind, bool>? LoadFinished;

    public bool IsReady(AdKind kind) => _loaded[(int)kind] is not null;

    public HouseAd? Peek(AdKind kind) => _loaded[(int)kind];

    public HouseAd? Take(AdKind kind)
    {
        var ad = _loaded[(int)kind];
        _loaded[(int)kind] = null;
        return ad;
    }

    public void Load(AdKind kind)
    {
        if (_loading[(int)kind]) return;
        if (UseTestAds)
        {
            Finish(kind, LocalAdCreatives.Test(kind, OwnStorePage(), this));
            return;
        }
        var backend = PlayFabManager.instance;
        if (backend is null)
        {
            Finish(kind, null);
            return;
        }
        _loading[(int)kind] = true;
        backend.RequestAd(units, kind.ServiceName(), answer =>
        {
            _loading[(int)kind] = false;
            if (answer is { Fill: true, ViewId: { } viewId, Creative: { } creative }) Finish(kind, FromService(kind, viewId, creative));
            // No campaign, but the service times a view of the game's own promotion, which earns a reward like any other.
            else Finish(kind, null, answer is { Fill: false, ViewId: { } ownView } ? ownView : null);
        });
    }

    public void ReportShown(HouseAd ad)
    {
        if (ad.ViewId is { } viewId) PlayFabManager.instance?.ReportAd("shown", viewId);
    }

    public void ReportClicked(HouseAd ad)
    {
        if (ad.ViewId is { } viewId) PlayFabManager.instance?.ReportAd("clicked", viewId);
    }

    public void ReportWatched(HouseAd ad, Action<bool> earned)
    {
        // The game's own creatives shown without a view on the service (offline, test ads): the countdown is the proof.
        if (ad.ViewId is not { } viewId || PlayFabManager.instance is not { } backend) earned(true);
        else backend.ReportAdCompleted(viewId, earned);
    }

    private void Finish(AdKind kind, HouseAd? ad, string? ownPromotionView = null)
    {
        if (ad is null && PromoteWhenEmpty) ad = LocalAdCreatives.Promotion(kind, _promotions++, OwnStorePage(), this, ownPromotionView);
        _loaded[(int)kind] = ad;
        LoadFinished?.Invoke(kind, ad is not null);
    }

    private HouseAd? FromService(AdKind kind, string viewId, AdCreativeInfo creative)
    {
        if (!Uri.TryCreate(creative.Target, UriKind.Absolute, out var target) || target.Scheme is not ("http" or "https"))
        {
            EngineLog.Warning($"Ad {viewId} dropped: its target is not a web address.");
            return null;
        }
        Sprite? picture = null;
        if (creative.Image is { } image && !TryDecode(viewId, image, out picture))
        {
            EngineLog.Warning($"Ad {viewId} dropped: its picture is not a PNG or JPEG within {MAX_PICTURE_BYTES} bytes and {PictureDownload.MAX_SIDE} pixels.");
            return null;
        }
        var seconds = Math.Clamp(creative.Seconds, LocalAdCreatives.INTERSTITIAL_SECONDS, 30);
        return new HouseAd(kind, creative.Title, creative.Text, picture, target.AbsoluteUri, seconds, viewId, this);
    }

    private bool TryDecode(string viewId, string base64, out Sprite? picture)
    {
        picture = null;
        if (base64.Length > MAX_PICTURE_BYTES * 4 / 3 + 4) return false;
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        if (!Convert.TryFromBase64String(base64, bytes, out var length)) return false;
        try
        {
            picture = ImageDecoding.For(context).Decode($"ad-{viewId}", bytes.AsSpan(0, length), PictureDownload.MAX_SIDE);
        }
        catch (ArgumentException)
        {
            picture = null;
        }
        return picture is not null;
    }

    private string OwnStorePage() => (context.Get<StoreLinks>() ?? StoreLinks.Default).AppPage(context.Platform.App.Identifier).AbsoluteUri;
}
