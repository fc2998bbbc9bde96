/*
 * Checks that the opener returns false for file, script and FTP addresses, so none of them counts
 * as opened.
 */
using Ludo.Engine.Desktop.Platform;

namespace Ludo.Engine.Desktop.Tests;

public class PlatformTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    public void Only_web_and_mail_addresses_are_handed_to_the_desktop(string address) =>
        Assert.False(new XdgUrlOpener().Open(new Uri(address)));
}
