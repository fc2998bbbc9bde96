namespace Zorvik;

/// <summary>The records of all skins and the index of the active one.</summary>
public sealed class GameSkins
{
    public GameSkins(IReadOnlyList<GameSkin> skins, int skinIndex)
    {
        if (skins.Count == 0) throw new ArgumentException("A skin collection needs at least one skin.", nameof(skins));
        this.skins = skins;
        _skinIndex = skinIndex;
    }

    /// <summary>Screen names kept for tooling.</summary>
    public IReadOnlyList<string> gameUIStates { get; init; } = [];

    /// <summary>Window names kept for tooling.</summary>
    public IReadOnlyList<string> gameWindowTypes { get; init; } = [];

    public IReadOnlyList<GameSkin> skins { get; }

    private readonly int _skinIndex;

    /// <summary>The active skin as configured (not clamped); per-skin style tables index with it.</summary>
    public int currentSkinIndex => _skinIndex;

    /// <summary>The active skin's record; an index past the end selects the last skin, a negative one the first.</summary>
    public GameData currentGameData => skins[Math.Clamp(_skinIndex, 0, skins.Count - 1)].gameData;

    /// <summary>One skin of the collection.</summary>
    public sealed record GameSkin(GameData gameData);
}
