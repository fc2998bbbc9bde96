namespace Zorvik;

/// <summary>An authored holder of one <see cref="GameConfig"/>.</summary>
public sealed class GameConfigData(GameConfig gameConfig)
{
    public GameConfig gameConfig { get; private set; } = gameConfig;

    public void Restore(GameConfig config) => gameConfig = config;
}
