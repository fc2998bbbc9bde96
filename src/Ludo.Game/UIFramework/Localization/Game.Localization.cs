using ZorvikUiFramework;

namespace Zorvik;

public static partial class Game
{
    /// <summary>The text of <paramref name="key"/> in the current language (looked up by the key's member name).</summary>
    public static string GetLocTxt(LKeys key) => LocalizationManager.GetText(key.ToString());

    /// <summary>The text of one of the game's own texts (<see cref="GameTexts"/>) in the current language.</summary>
    public static string GetLocTxt(GameTexts key) => LocalizationManager.GetText(key);
}
