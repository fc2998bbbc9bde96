using System.Text.Json;

namespace Zorvik;

/// <summary>The "android" member of one skin's element of "gameredirectconfig"; what is missing or mistyped reads as false or empty.</summary>
public readonly record struct RedirectConfig(bool Suspended, bool ForceUpdate, string TargetApp)
{
    public static RedirectConfig None => new(false, false, "");

    /// <summary>The element at <paramref name="skinIndex"/>; text that is not a JSON array, or has no such element, reads as not suspended.</summary>
    public static RedirectConfig ForSkin(string json, int skinIndex)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array || skinIndex < 0 || skinIndex >= root.GetArrayLength()) return None;
            var element = root[skinIndex];
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("android", out var android)
                || android.ValueKind != JsonValueKind.Object) return None;
            return new RedirectConfig(IsTrue(android, "suspended"), IsTrue(android, "forceupdate"),
                android.TryGetProperty("targetapp", out var app) && app.ValueKind == JsonValueKind.String ? app.GetString()!.Trim() : "");
        }
        catch (JsonException)
        {
            return None;
        }
    }

    private static bool IsTrue(JsonElement element, string name) => element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;
}
