using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Account.RemoteConfig;

using Game = Zorvik.Game;

/// <summary>The lowest version allowed online, published as "photongameversion" and read at login.</summary>
public sealed class VersionGateTests(TestBackendServer server) : IClassFixture<TestBackendServer>
{
    [Theory]
    [InlineData("1", true)] // one above the skin's version
    [InlineData("0", false)] // the skin's own version
    [InlineData("-1", false)]
    [InlineData("\"abc\"", false)] // reads as 0
    public async Task Online_play_asks_for_an_update_only_below_the_published_version(string aboveSkinVersion, bool blocks)
    {
        var intro = IntroHarness.ReturningOnlinePlayer(server.Address, "Noor", 3);
        var skinVersion = intro.Run(() => GameSkinData.gameSkin.currentGameData.gameVersion);
        var published = int.TryParse(aboveSkinVersion, out var offset) ? (skinVersion + offset).ToString() : aboveSkinVersion;
        await server.SetTitleDataAsync(Game.TD_PHOTON_GAME_VERSION, $"{{\"punVerAndroid\":{published}}}");
        intro.LogIn();

        // Two seconds after the setup the check runs by itself; it only shows the dialog.
        intro.Advance(2.2f);
        Assert.Equal(blocks ? intro.Text(LKeys.UPDATEGAME) : null, intro.DialogBody);
        if (blocks) intro.Answer(false);

        intro.Run(() => intro.UI.PlayOnlineRandom());
        Assert.Equal(blocks ? intro.Text(LKeys.UPDATEGAME) : null, intro.DialogBody);
        Assert.Equal(!blocks, intro.Run(() => intro.UI.loadedSceneAlready));
        await intro.Run(() => PlayFabManager.instance!.FlushUserDataWritesAsync());
    }
}
