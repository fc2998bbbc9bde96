/*
 * Draws the banner and the full-window ad and runs the latter's countdown. Create builds both node
 * trees once, hidden, and the show methods only refill them. For a full-window ad, ShowFullScreen
 * starts the countdown, Update runs it down and reports OnWatched, and Close reports OnClosed to
 * the AdsManager. A rewarded video has one more step: after OnWatched the view waits for
 * RewardSettled, and a close asked for meanwhile is carried out then.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Where ads are drawn, above every scene: the banner, a strip at the foot of the window, and the full-window ad (an
/// interstitial, a rewarded video or the app-open ad) with its countdown. An interstitial can be closed once its
/// countdown ends; a rewarded video can be closed at any time, but only one watched to the end earns its reward.
/// Tapping the ad opens its target. The game's time stands still while a full-window ad covers it.
/// </summary>
public sealed class AdView : Component
{
    private static readonly Vector2 Reference = new(1280, 720);
    private static readonly Vector2 BannerSize = new(728, 84);
    private static readonly Vector2 CardSize = new(860, 480);

    private AdsManager _manager = null!;
    private Node _banner = null!;
    private Label _bannerTitle = null!;
    private Label _bannerText = null!;
    private Image _bannerPicture = null!;
    private Node _full = null!;
    private Label _fullTitle = null!;
    private Label _fullText = null!;
    private Image _fullPicture = null!;
    private Label _countdown = null!;
    private Node _close = null!;
    /// <summary>
    /// Null means that no banner is showing; showingBanner and the tap handler both rely on this.
    /// </summary>
    private HouseAd? _bannerAd;
    private HouseAd? _fullAd;
    /// <summary>
    /// Unscaled seconds; Update sets it to exactly 0 when the countdown ends.
    /// </summary>
    private float _left;
    /// <summary>
    /// Set once the countdown has ended; it stops Update from reporting the same showing twice.
    /// </summary>
    private bool _watched;
    /// <summary>
    /// True from the end of a rewarded video until RewardSettled; Close only notes the request
    /// during that time.
    /// </summary>
    private bool _settling;
    private bool _closeWanted;
    /// <summary>
    /// The time scale to put back on closing, taken when the full-window ad goes from hidden to
    /// shown.
    /// </summary>
    private float _timeScaleBefore = 1f;

    public bool showingFullScreen => _fullAd is not null;

    public bool showingBanner => _bannerAd is not null;

    /// <summary>Seconds left on the full-window ad's countdown.</summary>
    public float secondsLeft => _left;

    public HouseAd? fullScreenAd => _fullAd;

    public HouseAd? bannerAd => _bannerAd;

    public bool canClose => _fullAd is not null && _close.ActiveSelf;

    internal static AdView Create(Node parent, AdsManager manager)
    {
        var root = parent.AddChild(new Node("AdView"));
        root.Stretch();
        root.AddComponent(new CanvasScaler { ReferenceResolution = Reference, MatchWidthOrHeight = 0.5f });
        var view = root.AddComponent(new AdView { _manager = manager });
        view.Build(root);
        return view;
    }

    private void Build(Node root)
    {
        _banner = root.AddChild(new Node("Banner"));
        _banner.Place(new Vector2(0.5f, 1f), BannerSize, new Vector2(0, -6), new Vector2(0.5f, 1f));
        _banner.AddComponent(new Image { Color = Color.FromHex("#FFFDF6"), CornerRadius = 10 });
        // The lambda reads the field at the time of the tap, so this one subscription serves
        // whichever banner is set later.
        _banner.AddComponent(new TapArea()).Tapped += () => Click(_bannerAd);
        _bannerPicture = Picture(_banner, "Picture", new Vector2(72, 72), new Vector2(8, 0), new Vector2(0, 0.5f));
        _bannerTitle = Text(_banner, "Title", 26, Color.FromHex("#2B2140"), new Vector2(560, 36), new Vector2(92, -22), true);
        _bannerText = Text(_banner, "Text", 18, Color.FromHex("#5B5070"), new Vector2(560, 30), new Vector2(92, 16), false);
        Badge(_banner, new Vector2(-8, 8));
        _banner.SetActive(false);

        _full = root.AddChild(new Node("FullScreen"));
        _full.Stretch();
        // The backdrop takes every tap, so nothing under the ad reacts while it shows.
        _full.AddComponent(new Image { Color = new Color(0.05f, 0.04f, 0.1f, 0.94f) });
        var card = _full.AddChild(new Node("Card"));
        card.Place(new Vector2(0.5f), CardSize, new Vector2(0, -10));
        card.AddComponent(new Image { Color = Color.FromHex("#FFFDF6"), CornerRadius = 24 });
        card.AddComponent(new TapArea()).Tapped += () => Click(_fullAd);
        _fullPicture = Picture(card, "Picture", new Vector2(300, 300), new Vector2(0, -40), new Vector2(0.5f));
        _fullTitle = Text(card, "Title", 44, Color.FromHex("#2B2140"), new Vector2(800, 70), new Vector2(0, -170), true, centred: true);
        _fullText = Text(card, "Text", 26, Color.FromHex("#5B5070"), new Vector2(780, 90), new Vector2(0, 170), false, centred: true);
        Badge(card, new Vector2(-14, 14));
        _countdown = Text(_full, "Countdown", 24, Color.White, new Vector2(700, 40), new Vector2(0, 290), false, centred: true);
        _close = _full.AddChild(new Node("CloseButton"));
        _close.Place(new Vector2(1, 0), new Vector2(64, 64), new Vector2(-24, 24), new Vector2(1, 0));
        _close.AddComponent(new Image { Color = Color.White.WithAlpha(0.9f), CornerRadius = 32 });
        _close.AddComponent(new TapArea()).Tapped += Close;
        var cross = _close.AddChild(new Node("Icon")).Stretch(14, 14, 14, 14);
        // With RaycastTarget off, the cross leaves the press to the button's TapArea beneath it.
        cross.AddComponent(new Image { Sprite = UiSprites.Find(UiSpriteNames.Icon("close")), Color = Color.FromHex("#2B2140"), RaycastTarget = false });
        _full.SetActive(false);
    }

    internal void ShowBanner(HouseAd ad)
    {
        _bannerAd = ad;
        _bannerTitle.Text = ad.Title;
        _bannerText.Text = ad.Text;
        SetPicture(_bannerPicture, ad.Picture);
        // With a picture, the text starts at 92: the picture's offset of 8, its width of 72 and a
        // gap of 12. Without one it moves left to 20.
        var left = ad.Picture is null ? 20f : 92f;
        _bannerTitle.Node.AnchoredPosition = new Vector2(left, -22);
        _bannerText.Node.AnchoredPosition = new Vector2(left, 16);
        _banner.SetActive(true);
    }

    internal void HideBanner()
    {
        _bannerAd = null;
        _banner.SetActive(false);
    }

    internal void ShowFullScreen(HouseAd ad)
    {
        _fullAd = ad;
        _left = ad.Seconds;
        // Clears what the previous showing left behind; a stale _watched would keep the new
        // countdown from running.
        _watched = _settling = _closeWanted = false;
        _fullTitle.Text = ad.Title;
        _fullText.Text = ad.Text;
        SetPicture(_fullPicture, ad.Picture);
        // Without a picture, the title and text move towards the middle to fill the space it would
        // have taken.
        _fullTitle.Node.AnchoredPosition = new Vector2(0, ad.Picture is null ? -90 : -170);
        _fullText.Node.AnchoredPosition = new Vector2(0, ad.Picture is null ? 40 : 170);
        // A rewarded video may be given up at any time; other ads run their countdown first.
        _close.SetActive(ad.Kind == AdKind.Rewarded || _left <= 0);
        // Saved only while the view is hidden. If one ad replaces another, the scale is already 0,
        // and saving that would leave the game frozen after closing. The check must therefore come
        // before _full is activated.
        if (!_full.ActiveSelf) _timeScaleBefore = Context.Time.TimeScale;
        Context.Time.TimeScale = 0f;
        _full.SetActive(true);
        ShowCountdown();
    }

    /// <summary>The close button's action (also for tests and the keyboard).</summary>
    public void Close()
    {
        // Close can be called without the button, so a hidden button has to refuse here as well;
        // this is what holds an interstitial open until its countdown ends.
        if (_fullAd is not { } ad || !_close.ActiveSelf) return;
        if (_settling)
        {
            // The reward's answer is on its way: the ad closes when it arrives.
            _closeWanted = true;
            return;
        }
        // The view is cleared and the time scale restored before the manager hears of it, so an ad
        // shown in response to OnClosed starts from a hidden view and saves the real scale, not 0.
        _fullAd = null;
        _full.SetActive(false);
        Context.Time.TimeScale = _timeScaleBefore;
        _manager.OnClosed(ad);
    }

    /// <summary>The ad service answered for the watched rewarded video.</summary>
    internal void RewardSettled(bool earned)
    {
        // Must be cleared before Close is called below, which would otherwise only note the
        // request again and leave the ad open.
        _settling = false;
        _countdown.Text = Game.GetLocTxt(earned ? GameTexts.ADREWARDEARNED : GameTexts.ADNOREWARD);
        if (_closeWanted) Close();
    }

    protected override void Update()
    {
        if (_fullAd is not { } ad || _watched) return;
        // Unscaled time is needed because ShowFullScreen sets the time scale to 0, which would
        // stop a scaled countdown.
        _left -= Context.Time.UnscaledDeltaTime;
        if (_left > 0)
        {
            ShowCountdown();
            return;
        }
        _left = 0;
        _watched = true;
        _close.SetActive(true);
        // This flag and the countdown text are set before OnWatched, so that a RewardSettled
        // arriving during that call is not undone: its cleared flag and its result text both stay.
        _settling = ad.Kind == AdKind.Rewarded;
        ShowCountdown();
        _manager.OnWatched(ad);
    }

    private void ShowCountdown()
    {
        if (_fullAd is not { } ad) return;
        // Rounds up, so 4.2 seconds left shows as 5 and the last second shows as 1, not 0.
        var seconds = ((int)Math.Ceiling(_left)).ToString(CultureInfo.InvariantCulture);
        // At 0 a rewarded video shows nothing until RewardSettled fills in the result; other ads
        // show the closing hint.
        _countdown.Text = _left > 0
            ? string.Format(CultureInfo.InvariantCulture, Game.GetLocTxt(ad.Kind == AdKind.Rewarded ? GameTexts.ADREWARDIN : GameTexts.ADCLOSEIN), seconds)
            : ad.Kind == AdKind.Rewarded ? "" : Game.GetLocTxt(GameTexts.ADCLOSE);
    }

    private void Click(HouseAd? ad)
    {
        if (ad is not null) _manager.OnClicked(ad);
    }

    /// <summary>
    /// Hides the node too when there is no picture, because the same Image is reused from one ad to
    /// the next.
    /// </summary>
    private static void SetPicture(Image image, Sprite? picture)
    {
        image.Sprite = picture;
        image.Node.SetActive(picture is not null);
    }

    private static Image Picture(Node parent, string name, Vector2 size, Vector2 position, Vector2 anchor)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(anchor, size, position, anchor);
        return node.AddComponent(new Image { PreserveAspect = true, RaycastTarget = false });
    }

    /// <summary>
    /// Centred text is placed from the middle of its parent, other text from the middle of the left
    /// edge, so the position means a different offset in each case.
    /// </summary>
    private static Label Text(Node parent, string name, float size, Color color, Vector2 box, Vector2 position, bool bold, bool centred = false)
    {
        var node = parent.AddChild(new Node(name));
        node.Place(centred ? new Vector2(0.5f) : new Vector2(0, 0.5f), box, position, centred ? new Vector2(0.5f) : new Vector2(0, 0.5f));
        return node.AddComponent(new Label
        {
            FontSize = size, Color = color, Bold = bold, Wrap = true, RaycastTarget = false,
            HorizontalAlignment = centred ? HorizontalAlignment.Center : HorizontalAlignment.Left, VerticalAlignment = VerticalAlignment.Middle,
        });
    }

    // The "Ad" mark every ad carries.
    private static void Badge(Node parent, Vector2 position)
    {
        var node = parent.AddChild(new Node("AdBadge"));
        // Placed from the parent's top right corner: a negative x moves the mark inwards and a
        // positive y moves it down.
        node.Place(new Vector2(1, 0), new Vector2(44, 26), position, new Vector2(1, 0));
        node.AddComponent(new Image { Color = Color.FromHex("#F2B233"), CornerRadius = 6, RaycastTarget = false });
        var label = node.AddChild(new Node("Text")).Stretch();
        label.AddComponent(new Label
        {
            Text = Game.GetLocTxt(GameTexts.ADLABEL), FontSize = 16, Bold = true, Color = Color.FromHex("#2B2140"), RaycastTarget = false,
            HorizontalAlignment = HorizontalAlignment.Center, VerticalAlignment = VerticalAlignment.Middle,
        });
    }
}
