using Ludo.Engine.Core;

namespace Zorvik;

public static partial class Game
{
    /// <summary>
    /// The current remote configuration: the cached record; else the stored text, parsed on every read; else version 1
    /// with sample 1, which is then cached.
    /// </summary>
    public static GameConfig config
    {
        get
        {
            var state = ConfigState;
            if (state.GameConfig is { } cached) return cached;
            var stored = GameConfig.FromJson(PlayerPreference.gameConfig);
            if (stored is not null) return stored;
            return state.GameConfig = new GameConfig(1, 1);
        }
    }

    public static void CacheGameConfig(GameConfig gameConfig) => ConfigState.GameConfig = gameConfig;

    /// <summary>
    /// Merges a configuration received from the backend: a higher version than the stored one replaces the stored
    /// text (so does any version when nothing readable is stored); otherwise the stored record stays. Either way the
    /// record taken is cached. A received text that is not a configuration changes nothing.
    /// </summary>
    public static void ProcessGameConfig(string gameConfigJSON)
    {
        var remote = GameConfig.FromJson(gameConfigJSON);
        if (remote is null) return;
        var local = GameConfig.FromJson(PlayerPreference.gameConfig);
        if (local is null || local.configVersion < remote.configVersion)
        {
            PlayerPreference.gameConfig = gameConfigJSON;
            local = remote;
        }
        CacheGameConfig(local);
    }

    private static GameConfigState ConfigState => EngineContext.Current.GetOrCreate<GameConfigState>();

    private sealed class GameConfigState
    {
        public GameConfig? GameConfig;
    }
}
