namespace Ludo.Engine.Graphics;

/// <summary>An ordered set of sprites that texts show inline with &lt;sprite=index&gt; or &lt;sprite=name&gt;.</summary>
public sealed class SpriteAsset(string name, IReadOnlyList<Sprite> sprites)
{
    public string Name { get; } = name;
    public IReadOnlyList<Sprite> Sprites { get; } = sprites;

    /// <summary>The sprite at the index, or with the name, that <paramref name="key"/> gives; null when none.</summary>
    public Sprite? Find(string key)
    {
        if (int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var index))
            return index >= 0 && index < Sprites.Count ? Sprites[index] : null;
        foreach (var s in Sprites)
            if (s.Name == key) return s;
        return null;
    }
}
