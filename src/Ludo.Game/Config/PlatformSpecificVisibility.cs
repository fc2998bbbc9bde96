using Ludo.Engine.Nodes;

namespace Zorvik;

/// <summary>Shows or hides its node, when created, by the active skin and the platform the app runs on.</summary>
public sealed class PlatformSpecificVisibility : Component
{
    /// <summary>The platform this build runs on.</summary>
    public const Platform CURRENT_PLATFORM = Platform.DESKTOP;

    /// <summary>One entry per skin, in skin-index order.</summary>
    public IReadOnlyList<SkinVisibilityData> skinVisibilityData { get; init; } = [];

    public static Platform currentPlatform() => CURRENT_PLATFORM;

    protected override void Awake()
    {
        var visible = Decide(skinVisibilityData, GameSkinData.gameSkin.currentSkinIndex, currentPlatform());
        if (visible is { } v) Node.SetActive(v);
    }

    /// <summary>
    /// Whether the object is shown for <paramref name="skinIndex"/> on <paramref name="platform"/>; null keeps the
    /// authored visibility (no entries, no entry for that skin, or no entry for that platform).
    /// </summary>
    public static bool? Decide(IReadOnlyList<SkinVisibilityData> entries, int skinIndex, Platform platform)
    {
        if (skinIndex < 0 || skinIndex >= entries.Count) return null;
        var skin = entries[skinIndex];
        if (!skin.isVisible) return false;
        if (skin.platformData.Count == 0) return true;
        foreach (var entry in skin.platformData)
            if (entry.platform == platform) return entry.isVisible;
        return null;
    }
}

/// <summary>Whether an object is shown in one skin, and per platform.</summary>
public sealed record SkinVisibilityData(bool isVisible, IReadOnlyList<PlatformData> platformData);

/// <summary>Whether an object is shown on one platform.</summary>
public sealed record PlatformData(Platform platform, bool isVisible);
