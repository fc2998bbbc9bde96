using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ludo.Engine.Nodes;

namespace ZorvikUiFramework;

/// <summary>
/// The text form of a panel's layout: a JSON array with one object per rectangle, each holding its placement as
/// vector texts such as "(12.50, -3.00)" (two decimals, a point as separator).
/// </summary>
public static class LayoutSnapshot
{
    private static readonly string[] Fields = ["anchoredPosition", "anchorMax", "anchorMin", "localScale", "sizeDelta", "pivot", "eulerAngles"];

    /// <summary>The snapshot of <paramref name="rects"/>, in their order.</summary>
    public static string Capture(IReadOnlyList<Node> rects)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartArray();
            foreach (var rect in rects)
            {
                writer.WriteStartObject();
                writer.WriteString(Fields[0], Format(rect.AnchoredPosition));
                writer.WriteString(Fields[1], Format(rect.AnchorMax));
                writer.WriteString(Fields[2], Format(rect.AnchorMin));
                writer.WriteString(Fields[3], Format(new Vector3(rect.LocalScale, 1f)));
                writer.WriteString(Fields[4], Format(rect.SizeDelta));
                writer.WriteString(Fields[5], Format(rect.Pivot));
                writer.WriteString(Fields[6], Format(new Vector3(0f, 0f, rect.LocalRotation)));
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Places rectangle i from object i of <paramref name="text"/>, for as many as both have. Returns false (and
    /// changes nothing) when the text is not a JSON array of objects.
    /// </summary>
    public static bool Restore(string text, IReadOnlyList<Node> rects)
    {
        List<Dictionary<string, string>> entries;
        try
        {
            entries = JsonSerializer.Deserialize<List<Dictionary<string, string>>>(text) ?? [];
        }
        catch (JsonException)
        {
            return false;
        }
        for (var i = 0; i < entries.Count && i < rects.Count; i++)
        {
            var entry = entries[i];
            var rect = rects[i];
            rect.AnchoredPosition = Vector2Of(Read(entry, 0));
            rect.AnchorMax = Vector2Of(Read(entry, 1));
            rect.AnchorMin = Vector2Of(Read(entry, 2));
            rect.LocalScale = Vector2Of(Read(entry, 3));
            rect.SizeDelta = Vector2Of(Read(entry, 4));
            rect.Pivot = Vector2Of(Read(entry, 5));
            rect.LocalRotation = ParseVector(Read(entry, 6)).Z;
        }
        return true;
    }

    /// <summary>
    /// Reads a vector text: empty gives zero, surrounding parentheses are dropped, parts are split at commas and read
    /// as invariant numbers; a part that is missing or does not parse gives 0.
    /// </summary>
    public static Vector3 ParseVector(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Vector3.Zero;
        var inner = text.Trim();
        if (inner.StartsWith('(')) inner = inner[1..];
        if (inner.EndsWith(')')) inner = inner[..^1];
        var parts = inner.Split(',');
        return new Vector3(Part(parts, 0), Part(parts, 1), Part(parts, 2));
    }

    public static string Format(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2})");

    public static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");

    private static Vector2 Vector2Of(string? text)
    {
        var v = ParseVector(text);
        return new Vector2(v.X, v.Y);
    }

    private static string? Read(Dictionary<string, string> entry, int field) => entry.GetValueOrDefault(Fields[field]);

    private static float Part(string[] parts, int i) =>
        i < parts.Length && float.TryParse(parts[i].Trim(), NumberStyles.Any, CultureInfo.InvariantCulture, out var value) ? value : 0f;
}
