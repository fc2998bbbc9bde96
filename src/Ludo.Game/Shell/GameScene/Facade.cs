
namespace Zorvik.Ludo;

/// <summary>Static accessors of the match scene's controllers in the current client.</summary>
public static class Facade
{
    /// <summary>The match controller.</summary>
    public static GameManager? gameManager => GameManager.instance;

    /// <summary>The room side of the match.</summary>
    public static LudoPhotonManager? lphotonManager => LudoPhotonManager.instance;

    /// <summary>The chat screen's controller.</summary>
    public static ChatController? chatController => ChatController.instance;

    /// <summary>The alternative host/client transport, which the app never starts: always null.</summary>
    public static object? photonManager => null;
}
