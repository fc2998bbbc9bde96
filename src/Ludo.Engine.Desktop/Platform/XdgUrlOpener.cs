using System.Diagnostics;
using Ludo.Engine.Core;
using Ludo.Engine.Platform;

namespace Ludo.Engine.Desktop.Platform;

/// <summary>
/// Opens web and mail addresses with the desktop's handler (xdg-open on Linux, open on macOS, the shell on Windows).
/// The address is passed as one argument, never through a shell; other schemes (files, programs) are refused.
/// </summary>
public sealed class XdgUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public bool Open(Uri address)
    {
        if (!address.IsAbsoluteUri || !AllowedSchemes.Contains(address.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            EngineLog.Warning($"Not opening '{address}': only web and mail addresses are opened.");
            return false;
        }
        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows()) start.ArgumentList.Add(address.AbsoluteUri);
            using var process = Process.Start(start);
            return process is not null || OperatingSystem.IsWindows();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Warning($"Could not open '{address}': {e.Message}");
            return false;
        }
    }
}
