/*
 * Starts a headless client on its seventh launch against a test backend that offers one promotion,
 * and checks when the promotion window opens. SeventhLaunchAsync publishes the title data before
 * the client is built, so the entry is in place by the login. One test lets the picture arrive and
 * expects the window by itself; the other makes the picture fail and expects the window only on
 * request. Both then press the check-out button and flush user-data writes before ending.
 */
using Ludo.Engine.Desktop.Graphics;
using Ludo.Engine.Desktop.Text;
using Ludo.Engine.Graphics;
using Ludo.Engine.Platform;
using Ludo.Engine.Text;
using Ludo.Game.Tests.Account.Backend;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Shell.Intro;

using Game = Zorvik.Game;

/// <summary>The cross-promotion prompt on a seventh launch: its picture comes from the title data's address.</summary>
public sealed class CrossPromotionTests(TestBackendServer server, PictureServer pictures) : IClassFixture<TestBackendServer>, IClassFixture<PictureServer>
{
    private const string APP_URL = "https://example.org/next-game";

    private async Task<IntroHarness> SeventhLaunchAsync(string? picture, Action<Ludo.Engine.Core.EngineContext>? setup = null)
    {
        // A null picture leaves the field out of the JSON altogether, so the entry still has its
        // link and its showad flag but no picture address.
        var member = picture is null ? "" : $",\"picurlandroid\":\"{picture}\"";
        await server.SetTitleDataAsync(Game.TD_CROSS_PROMOTION_DATA, $"[{{\"androidappurl\":\"{APP_URL}\",\"showad\":true{member}}}]");
        return IntroHarness.ReturningOnlinePlayer(server.Address, "Ines", 1, launches: 7, setup: context =>
        {
            // This runs before the client starts, so the limits hold for its first download. The
            // caller's setup comes last and may replace them.
            var download = PictureDownload.For(context);
            download.Timeout = TimeSpan.FromSeconds(0.5);
            download.MaxBytes = PictureServer.MAX_BYTES;
            setup?.Invoke(context);
        }).LogIn();
    }

    [Fact]
    public async Task The_prompt_shows_the_downloaded_picture()
    {
        var intro = await SeventhLaunchAsync(pictures.Url("/art.png"), context =>
        {
            context.Set<ITextMeasurer>(TextLayoutEngine.Shared);
            context.Set<IImageDecoder>(new SkiaImageDecoder());
        });
        intro.WaitFor(() => intro.WindowOpen(UIWindows.CrossPromoAdsWindow), "the promotion window");
        Assert.Equal((512, 256), intro.Run(() => (intro.UI._adBannerImage!.Sprite!.Width, intro.UI._adBannerImage.Sprite.Height)));
        intro.Advance(1f);
        intro.Screenshot("intro-crosspromotion");

        intro.Run(() => intro.UI._checkOutButton!.onButtonPressAction!.Invoke());
        Assert.Equal(APP_URL, Assert.Single(((RecordingUrlOpener)intro.Platform.UrlOpener).Opened).ToString());
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/missing.png")]
    [InlineData("/slow.png")]
    [InlineData("/huge.png")]
    [InlineData("/heavy.png")]
    [InlineData("/junk.png")]
    [InlineData("file:///etc/passwd")]
    public async Task A_picture_that_fails_leaves_the_placeholder_and_no_prompt_but_a_usable_window(string? path)
    {
        // A path with a colon is already a full address and goes in unchanged; the others are
        // joined to the picture server's address.
        var intro = await SeventhLaunchAsync(path is null || path.Contains(':') ? path : pictures.Url(path),
            context => context.Set<ITextMeasurer>(TextLayoutEngine.Shared));
        var placeholder = intro.Run(() => intro.UI._adBannerImage!.Sprite);
        Assert.NotNull(placeholder);
        // Past the prompt's 3 seconds and the download's time limit.
        intro.Advance(3.5f);
        intro.WaitFor(() => intro.Run(() => Game.showedCrossPromoAds), "the prompt's check");
        // Frames run here for 1.5 seconds of real time, three times the 0.5-second download limit,
        // so a late failure or picture would still show up in the checks below.
        var deadline = DateTime.UtcNow.AddSeconds(1.5);
        while (DateTime.UtcNow < deadline) intro.Frame();
        Assert.False(intro.WindowOpen(UIWindows.CrossPromoAdsWindow));
        Assert.Same(placeholder, intro.Run(() => intro.UI._adBannerImage!.Sprite));

        intro.Run(() => intro.UI.ShowCrossPromoWindow());
        intro.WaitFor(() => intro.WindowOpen(UIWindows.CrossPromoAdsWindow), "the promotion window");
        intro.Advance(1f);
        intro.Screenshot("intro-crosspromotion-placeholder");
        intro.Run(() => intro.UI._checkOutButton!.onButtonPressAction!.Invoke());
        Assert.Equal(APP_URL, Assert.Single(((RecordingUrlOpener)intro.Platform.UrlOpener).Opened).ToString());
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }
}
