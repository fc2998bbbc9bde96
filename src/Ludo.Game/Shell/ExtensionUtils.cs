using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>Small helpers used across the game: delayed calls, text truncation, clipboard, address checks.</summary>
public static class ExtensionUtils
{
    /// <summary>
    /// Runs <paramref name="callback"/> once after <paramref name="delay"/> seconds of game time, as a timer owned by
    /// <paramref name="owner"/>: dropped if the owner is destroyed or deactivated first. No owner schedules nothing.
    /// </summary>
    public static void InvokeDelayed(this Node? owner, Action? callback, float delay)
    {
        if (owner is null || owner.IsDestroyed) return;
        owner.Context.Timers.Schedule(owner, delay, () => callback?.Invoke());
    }

    /// <inheritdoc cref="InvokeDelayed(Node?, Action?, float)"/>
    public static void InvokeDelayed(this Component? owner, Action? callback, float delay) => InvokeDelayed(owner?.Node, callback, delay);

    /// <summary>The first <paramref name="maxLength"/> characters of <paramref name="value"/> (no ellipsis), or the value itself when it is short enough.</summary>
    public static string? Truncate(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength) return value;
        return value[..Math.Max(0, maxLength)];
    }

    /// <summary>For display: the first <paramref name="maxLength"/> characters and an ellipsis when the text is longer, so the cut shows.</summary>
    public static string Ellipsize(string? value, int maxLength)
    {
        if (string.IsNullOrEmpty(value) || value.Length <= maxLength) return value ?? "";
        return value[..Math.Max(0, maxLength)].TrimEnd() + "\u2026";
    }

    /// <summary>Replaces the <paramref name="count"/>-th space with a line break; a text with fewer spaces is unchanged.</summary>
    public static string AddLineBreakAfterWords(string text, int count)
    {
        if (string.IsNullOrEmpty(text) || count <= 0) return text;
        var seen = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ' || ++seen != count) continue;
            return string.Concat(text.AsSpan(0, i), Environment.NewLine, text.AsSpan(i + 1));
        }
        return text;
    }

    public static void CopyStringToClipboard(string str) => EngineContext.Current.Platform.Clipboard.SetText(str);

    /// <summary>Whether <paramref name="url"/> is a well-formed absolute address (a bare path is not).</summary>
    public static bool IsValidURL(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        // .NET reads "/a/b" as an absolute file address on Unix; only an explicit file: address counts.
        return !uri.IsFile || url.StartsWith("file:", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Sets the alpha of <paramref name="image"/>'s colour, keeping red, green and blue; no image is ignored.</summary>
    public static void SetTransparency(Graphic? image, float transparency)
    {
        if (image is not null) image.Color = image.Color.WithAlpha(transparency);
    }

    /// <summary>The member name of an enumeration value, e.g. LKeys.OK gives "OK".</summary>
    public static string convertToString(this Enum value) => value.ToString();

    /// <summary>Truncates toward zero to <paramref name="places"/> decimal places.</summary>
    public static float TruncateDecimal(float value, int places)
    {
        var factor = Math.Pow(10, places);
        return (float)(Math.Truncate(value * factor) / factor);
    }
}
