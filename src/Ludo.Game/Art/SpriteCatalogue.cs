using Ludo.Engine.Graphics;

namespace Zorvik.Art;

/// <summary>A named set of sprites; names are unique within a catalogue.</summary>
public sealed class SpriteCatalogue
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> _ordered = new();

    public SpriteCatalogue(IEnumerable<Sprite> sprites)
    {
        foreach (var sprite in sprites)
        {
            if (!_sprites.TryAdd(sprite.Name, sprite)) throw new ArgumentException($"Two sprites are named '{sprite.Name}'.", nameof(sprites));
            _ordered.Add(sprite);
        }
    }

    /// <summary>Every sprite in the order they were given.</summary>
    public IReadOnlyList<Sprite> All => _ordered;

    /// <summary>The sprite with that exact name, or null.</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The sprite with that exact name; a missing name is a programming error.</summary>
    public Sprite Get(string name) =>
        Find(name) ?? throw new KeyNotFoundException($"There is no sprite named '{name}'.");
}
