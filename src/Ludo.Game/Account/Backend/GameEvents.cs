/*
 * Defines the event names and the key/value payload that callers hand to PlayFabManager.LogEvent,
 * which accepts them and sends nothing.
 */
namespace Zorvik;

/// <summary>Analytics event names.</summary>
public enum GameEvents
{
    /// <summary>
    /// Numbers are written out so that reordering or inserting names does not shift existing
    /// values.
    /// </summary>
    None = 0,
    ButtonClick = 1,
    LaunchGame = 2,
    Login = 3,
    OpenStore = 4,
    InviteFrindsFromMainMenu = 5,
    InviteFrindsFromGame = 6,
    MakePurchase = 7,
    PlayGameMode = 8,
    WonGame = 9,
    OpenDailyReward = 10,
    GameError = 11,
    GameCompleted = 12,
    RateUs = 13,
    ChangeLanguage = 14,
    LocalNotificationFired = 15,
    LocalNotificationTapped = 16,
    ShareGame = 17,
    FBShareGame = 18,
    VisitCrossPromoAdLink = 19,
    ShowCrossPromoAdLink = 20,
    EnjoyingTheGame = 21,
    DisconnectReasonServerTimeout = 22,
    DisconnectReasonClientTimeout = 23,
    DisconnectReasonMaxCcuReached = 24,
    DisconnectReasonDisconnectByClientLogic = 25,
}

/// <summary>An analytics event's payload.</summary>
public sealed class EventBody(string key, object value)
{
    public string key { get; } = key;

    /// <summary>
    /// Typed as object, so a number or bool is boxed and a reader must check the type.
    /// </summary>
    public object value { get; } = value;
}
