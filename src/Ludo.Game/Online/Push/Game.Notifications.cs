using Ludo.Engine.Core;

namespace Zorvik;

public static partial class Game
{
    public delegate void OnGameNotification(string message);

    /// <summary>An in-app notice, raised when an invitation was sent ("Invite sent to {0}.").</summary>
    public static event OnGameNotification? onGameNotificationEvent
    {
        add => Notices.Handlers += value;
        remove => Notices.Handlers -= value;
    }

    public static void RaiseGameNotification(string message) => Notices.Handlers?.Invoke(message);

    private static GameNotices Notices => EngineContext.Current.GetOrCreate<GameNotices>();

    private sealed class GameNotices
    {
        public OnGameNotification? Handlers;
    }
}
