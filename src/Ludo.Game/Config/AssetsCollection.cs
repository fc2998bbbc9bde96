using System.Text.Json.Serialization;
using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>A skin's interface art and the fonts localized texts switch to for Indic scripts.</summary>
public sealed record AssetsCollection
{
    /// <summary>A sample of the skin's art, for tooling.</summary>
    [JsonIgnore] public Sprite? sampleSprite { get; init; }

    /// <summary>Every sprite of the skin's interface atlas; empty slots are allowed.</summary>
    [JsonIgnore] public IReadOnlyList<Sprite?> atlasSprites { get; init; } = [];

    /// <summary>Where the atlas lives in the project, for tooling.</summary>
    public string skinAtlasPath { get; init; } = "";

    // Font families, resolved by the text renderer through the system's font manager.
    public string teluguFontAsset { get; init; } = "";
    public string tamilFontAsset { get; init; } = "";
    public string kannadaFontAsset { get; init; } = "";
    public string malayalamFontAsset { get; init; } = "";
    public string hindiFontAsset { get; init; } = "";

    /// <summary>The first atlas sprite whose name is exactly <paramref name="name"/> (case-sensitive), or null.</summary>
    public Sprite? GetSprite(string name)
    {
        foreach (var sprite in atlasSprites)
            if (sprite is not null && string.Equals(sprite.Name, name, StringComparison.Ordinal)) return sprite;
        return null;
    }
}
