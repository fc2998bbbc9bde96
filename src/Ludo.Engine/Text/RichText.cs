/*
 * Parse scans the text once, buffering literal characters and turning them into a run when an
 * accepted tag or the end of the text is reached. TryTag only finds a tag's bounds, name and
 * value; Parse decides whether they mean anything, with TryParseSize checking sizes. Plain reuses
 * Parse, so both agree on what counts as a tag.
 */
using System.Globalization;
using System.Text;

namespace Ludo.Engine.Text;

/// <summary>A piece of rich text: plain characters at one size, or one inline sprite.</summary>
public readonly record struct RichRun(string Text, float Size, string? SpriteKey)
{
    public bool IsSprite => SpriteKey is not null;
}

/// <summary>
/// Splits text with &lt;size=N&gt;, &lt;size=N%&gt;, &lt;/size&gt; and &lt;sprite=KEY&gt; tags into runs. Anything else
/// that looks like a tag, and tags with bad values, stay as literal text.
/// </summary>
public static class RichText
{
    public static List<RichRun> Parse(string text, float baseSize)
    {
        var runs = new List<RichRun>();
        // Each accepted size tag pushes the size it replaces, so nested tags unwind in order.
        var sizes = new Stack<float>();
        var size = baseSize;
        var plain = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryTag(text, i, out var name, out var value, out var end))
            {
                var handled = true;
                switch (name)
                {
                    case "size" when value is not null && TryParseSize(value, baseSize, out var s):
                        // Flushing must come before the size changes, since a run takes the size
                        // current at the flush.
                        Flush();
                        sizes.Push(size);
                        size = s;
                        break;
                    case "/size":
                        Flush();
                        // A closing tag without an opening one is still consumed and leaves the
                        // base size in force.
                        size = sizes.Count > 0 ? sizes.Pop() : baseSize;
                        break;
                    case "sprite" when !string.IsNullOrEmpty(value):
                        Flush();
                        runs.Add(new RichRun("", size, value.Trim('"')));
                        break;
                    default:
                        handled = false;
                        break;
                }
                if (handled)
                {
                    i = end;
                    continue;
                }
            }
            // After a rejected tag only its '<' is taken as text, so a valid tag further in is
            // still found: in "<a<size=20>" the scan keeps "<a" and then accepts the size.
            plain.Append(text[i]);
            i++;
        }
        Flush();
        return runs;

        void Flush()
        {
            if (plain.Length == 0) return;
            runs.Add(new RichRun(plain.ToString(), size, null));
            plain.Clear();
        }
    }

    /// <summary>The text without tags; each sprite becomes <paramref name="spriteStandIn"/>.</summary>
    public static string Plain(string text, string spriteStandIn = "")
    {
        if (text.IndexOf('<') < 0) return text;
        var sb = new StringBuilder();
        // The base size of 1 has no effect on the result, as run sizes are ignored here.
        foreach (var run in Parse(text, 1f)) sb.Append(run.IsSprite ? spriteStandIn : run.Text);
        return sb.ToString();
    }

    private static bool TryTag(string text, int start, out string name, out string? value, out int end)
    {
        name = "";
        value = null;
        end = text.IndexOf('>', start + 1);
        // At most 63 characters may stand between the brackets; a longer span is literal text.
        if (end < 0 || end - start > 64) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        end++;
        var eq = body.IndexOf('=');
        if (eq < 0)
        {
            name = body.ToString().Trim().ToLowerInvariant();
        }
        else
        {
            name = body[..eq].ToString().Trim().ToLowerInvariant();
            value = body[(eq + 1)..].ToString().Trim();
        }
        return name.Length > 0;
    }

    private static bool TryParseSize(string value, float baseSize, out float size)
    {
        var percent = value.EndsWith('%');
        var number = percent ? value[..^1] : value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !float.IsFinite(size) || size <= 0)
            return false;
        // Percentages refer to the base size, not the enclosing tag's: with base 20, "150%" gives
        // 30 even inside a size of 40. The cap below applies after this scaling.
        if (percent) size = baseSize * size / 100f;
        size = Math.Min(size, 4096f);
        return true;
    }
}
