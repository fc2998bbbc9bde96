/*
 * Checks that indexed command-line keys become the fallback server list in index order, separate
 * from the main server address.
 */
using Ludo.Desktop.Hosting;

namespace Ludo.Desktop.Tests;

public sealed class DesktopSettingsTests
{
    [Fact]
    public void Fallback_servers_are_read_in_order_and_a_bad_one_is_refused()
    {
        var settings = DesktopSettings.Load(["--server:url", "http://a:5080", "--server:fallback:0", "http://b:5080", "--server:fallback:1", "https://c"]);

        Assert.Equal(new Uri("http://a:5080"), settings.ServerUrl);
        Assert.Equal([new Uri("http://b:5080"), new Uri("https://c")], settings.FallbackServers);
        Assert.Empty(DesktopSettings.Load([]).FallbackServers);
        // The message must carry the key with its index, so a user with several fallbacks can tell
        // which was refused.
        var refused = Assert.Throws<ArgumentException>(() => DesktopSettings.Load(["--server:fallback:0", "ftp://b"]));
        Assert.Contains("server:fallback:0", refused.Message);
    }
}
