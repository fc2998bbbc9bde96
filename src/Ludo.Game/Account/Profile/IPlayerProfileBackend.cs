using Ludo.Engine.Graphics;

namespace Zorvik;

/// <summary>
/// What the player profile needs from the backend manager. The manager registers itself in the engine context
/// (<c>EngineContext.Current.Set&lt;IPlayerProfileBackend&gt;(manager)</c>); without one the profile works on local
/// data only.
/// </summary>
public interface IPlayerProfileBackend : ICurrencyBackend
{
    /// <summary>A login has succeeded in this run.</summary>
    bool loggedInToCurrentSession { get; }

    /// <summary>Writes one user data entry; dropped while the device is offline or not logged in.</summary>
    void UpdateUserData(string key, string value, bool isPrivateUserData);

    /// <summary>The local player's avatar, resolved from the account when none is stored.</summary>
    void GetLocalPlayerProfileImage(Action<Sprite?> callback);
}
