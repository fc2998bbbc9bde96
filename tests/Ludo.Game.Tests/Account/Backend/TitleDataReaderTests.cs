/*
 * Checks how `TitleDataReader` turns the server's title data text into values, including malformed
 * or incomplete input. Most methods return their result, but `ApplyAdConfig` writes to the `Game`
 * switches, so its test enters an engine context and reads them back through `Switches`.
 */
using Ludo.Engine.Core;
using Zorvik;

namespace Ludo.Game.Tests.Account.Backend;

public sealed class TitleDataReaderTests
{
    /// <summary>
    /// Whole numbers count with or without quotes; a fraction, a word, a missing member or invalid
    /// JSON gives 0.
    /// </summary>
    [Theory]
    [InlineData("""{"punVerAndroid":12}""", 12)]
    [InlineData("""{"punVerAndroid":"12"}""", 12)]
    [InlineData("""{"punVerAndroid":"abc"}""", 0)]
    [InlineData("""{"punVerAndroid":12.5}""", 0)]
    [InlineData("""{"other":3}""", 0)]
    [InlineData("not json", 0)]
    public void The_remote_game_version_is_a_whole_number_or_zero(string json, int expected) =>
        Assert.Equal(expected, TitleDataReader.PhotonGameVersion(json));

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void Vivox_chat_is_on_only_for_true_in_any_case(string text, bool expected) =>
        Assert.Equal(expected, TitleDataReader.UseVivoxChat(text));

    [Fact]
    public void Every_ad_member_replaces_its_start_value_and_missing_ones_read_as_zero_or_false()
    {
        using var _ = new EngineContext().Enter();
        Assert.Equal((-1, -1, true, true, true, false, 1), Switches());

        // One member is given, yet the others do not keep their start values: both priorities go
        // from -1 to 0 and the frequency from 1 to 0.
        TitleDataReader.ApplyAdConfig("""{"showbanner":"false"}""");
        Assert.Equal((0, 0, false, false, false, false, 0), Switches());

        // Mixes quoted and bare values; "True" counts as true and "x" as false.
        TitleDataReader.ApplyAdConfig("""{"admobintandrewardpriority":2,"admobbannerpriority":"1","showbanner":true,"showinterstitial":"True","useadaptiveBanner":"x","showinterstitialonlaunch":"true","interstitialonlaunchfrequency":"3"}""");
        Assert.Equal((2, 1, true, true, false, true, 3), Switches());
    }

    [Fact]
    public void The_share_message_is_read_from_its_member()
    {
        Assert.Equal("Get it here", TitleDataReader.ShareMessage("""{"message":"Get it here"}"""));
        Assert.Null(TitleDataReader.ShareMessage("""{"text":"x"}"""));
        // An array has no members, so it gives null like an object without `message`.
        Assert.Null(TitleDataReader.ShareMessage("[]"));
    }

    private static (int, int, bool, bool, bool, bool, int) Switches() => (Zorvik.Game.admobPriority, Zorvik.Game.admobBannerPriority,
        Zorvik.Game.showBanner, Zorvik.Game.showInterstial, Zorvik.Game.useAdaptiveBanner, Zorvik.Game.showInterstitialOnLaunch,
        Zorvik.Game.interstitialLaunchFrequncy);
}
