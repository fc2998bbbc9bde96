using Ludo.Engine.Core;

// Stand-in for a service another subsystem is still writing (the backend manager). It keeps the member names the real
// one has; files that use it name it through a file-level alias, so swapping in the real type touches only the alias
// lines and this file goes away.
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
