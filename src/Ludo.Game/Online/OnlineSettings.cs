using Ludo.Engine.Core;
using Zorvik.Ludo.RoomService;

namespace Zorvik.Ludo;

/// <summary>
/// Settings of online play for one client. The defaults are the game's; a host or a test registers its own copy in the
/// client's context (<see cref="EngineContext.Set{T}"/>) before the game scene opens.
/// </summary>
public sealed class OnlineSettings
{
    /// <summary>How long the room keeps a member who lost the connection, in milliseconds.</summary>
    public int PlayerRejoinTtlMs { get; init; } = LudoPhotonManager.PlayerRejoinTtl;

    /// <summary>How long the room lives on after its last active member is gone, in milliseconds.</summary>
    public int EmptyRoomTtlMs { get; init; } = LudoPhotonManager.EmptyRoomRejoinTtl;

    /// <summary>How long the connection survives a main thread that does not run (app in the background), in seconds.</summary>
    public int BackgroundKeepAliveSeconds { get; init; } = LudoPhotonManager.BACKGROUND_KEEP_ALIVE;

    /// <summary>On the desktop: how long the window may stay unfocused before the app counts as in the background, in seconds.</summary>
    public float FocusLossBackgroundSeconds { get; init; } = 30f;

    /// <summary>Changes the room client's settings when it is created (ping interval, timeouts).</summary>
    public Action<RoomServiceSettings>? ConfigureRoomService { get; init; }

    /// <summary>The settings of the current client.</summary>
    public static OnlineSettings Current => EngineContext.Current.Get<OnlineSettings>() ?? Default;

    private static readonly OnlineSettings Default = new();
}
