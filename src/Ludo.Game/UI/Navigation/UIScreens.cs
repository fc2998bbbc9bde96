namespace Zorvik;

/// <summary>The full-screen panels. Values and order are fixed: code does arithmetic on them.</summary>
public enum UIScreens
{
    SplashScreen = 0,
    LoginScreen = 1,
    MainMenuScreen = 2,
    SettingsScreen = 3,
    PauseScreen = 4,
    GameplayScreen = 5,
    GameOverScreen = 6,
}
