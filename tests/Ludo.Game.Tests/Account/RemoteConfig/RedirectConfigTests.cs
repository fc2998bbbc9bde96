/*
 * Pins down how RedirectConfig.ForSkin turns a JSON text and a skin index into a suspended flag, a
 * force flag and a target app, with malformed, mistyped or absent data giving false, false and an
 * empty target instead of an exception.
 */
using Zorvik;

namespace Ludo.Game.Tests.Account.RemoteConfig;

public sealed class RedirectConfigTests
{
    /// <summary>
    /// Element 1 leaves out forceupdate, which must read as false, and pads its target with spaces,
    /// which must come back trimmed.
    /// </summary>
    private const string TWO_SKINS = """
        [{"android":{"suspended":true,"forceupdate":true,"targetapp":"com.example.next"}},
         {"android":{"suspended":true,"targetapp":" com.example.royal "}}]
        """;

    [Theory]
    [InlineData(TWO_SKINS, 0, true, true, "com.example.next")]
    [InlineData(TWO_SKINS, 1, true, false, "com.example.royal")]
    [InlineData(TWO_SKINS, 2, false, false, "")] // fewer elements than the skin index
    [InlineData("""[{"android":{"suspended":"true","forceupdate":1,"targetapp":7}}]""", 0, false, false, "")] // mistyped members read as missing
    [InlineData("""[{"ios":{"suspended":true,"targetapp":"x"}}]""", 0, false, false, "")]
    [InlineData("""[{"android":[]}]""", 0, false, false, "")]
    [InlineData("""{"android":{"suspended":true,"targetapp":"x"}}""", 0, false, false, "")] // root is no array
    [InlineData("[{]", 0, false, false, "")]
    [InlineData("", 0, false, false, "")]
    public void Each_skin_reads_its_own_element_and_anything_else_reads_as_not_suspended(string json, int skin, bool suspended, bool forced, string target) =>
        Assert.Equal(new RedirectConfig(suspended, forced, target), RedirectConfig.ForSkin(json, skin));
}
