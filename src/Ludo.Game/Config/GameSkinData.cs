using Ludo.Engine.Core;

namespace Zorvik;

/// <summary>Holds the skin collection in use, one per game client.</summary>
public static class GameSkinData
{
    /// <summary>Uses <paramref name="skins"/>, or the collection packaged with the app when null.</summary>
    public static void Init(GameSkins? skins) => State.GameSkin = skins ?? GameSkinsLibrary.LoadPackaged();

    /// <summary>The collection in use; the packaged one (loaded once) when none was given.</summary>
    public static GameSkins gameSkin => State.GameSkin ??= GameSkinsLibrary.LoadPackaged();

    private static GameSkinDataState State => EngineContext.Current.GetOrCreate<GameSkinDataState>();

    private sealed class GameSkinDataState
    {
        public GameSkins? GameSkin;
    }
}
