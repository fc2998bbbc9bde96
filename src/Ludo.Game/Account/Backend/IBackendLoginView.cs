namespace Zorvik;

/// <summary>
/// The intro scene's side of the login: the splash status label and the way back to the login screen. The intro
/// controller registers itself in the engine context (<c>EngineContext.Current.Set&lt;IBackendLoginView&gt;(this)</c>).
/// </summary>
public interface IBackendLoginView
{
    void SetSplashStatus(string text);

    /// <summary>Shows the login screen, with the guest login window open when <paramref name="withGuestLoginWindow"/>.</summary>
    void ShowLoginScreen(bool withGuestLoginWindow);
}
