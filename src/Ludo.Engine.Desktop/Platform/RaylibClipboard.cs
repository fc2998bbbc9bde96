using Ludo.Engine.Platform;
using Raylib_cs;

namespace Ludo.Engine.Desktop.Platform;

/// <summary>The system clipboard through the window (valid while the window is open).</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string? GetText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text) => Raylib.SetClipboardText(text ?? "");
}
