using Ludo.Engine.Core;

// Stand-ins for services other subsystems are still writing (the backend manager, the skin collection). Each keeps
// the member names the real one will have; files that use them name them through a file-level alias, so swapping in
// the real type touches only the alias lines and this file goes away.
namespace ZorvikUiFramework.StandIns;

/// <summary>Stand-in for the backend manager's session flag.</summary>
public sealed class PlayFabManager
{
    public static PlayFabManager? instance
    {
        get => EngineContext.Current.Get<PlayFabManager>();
        set => EngineContext.Current.Set(value);
    }

    public bool loggedInToCurrentSession { get; set; }
}

/// <summary>Stand-in for the skin collection holder: the index of the active skin.</summary>
public static class GameSkinData
{
    public static GameSkins gameSkin => EngineContext.Current.GetOrCreate<GameSkins>();
}

public sealed class GameSkins
{
    public int currentSkinIndex { get; set; }
}
