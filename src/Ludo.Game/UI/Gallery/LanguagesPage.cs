/*
 * Shows a fixed set of texts below a row of buttons, one for each LanguageCode value. A press just
 * calls LocalizationManager.SetLanguage; the page has no refresh code of its own, because the
 * translated labels are given their key instead of finished text.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: localized labels that follow the language buttons, each script in its own font.</summary>
internal static class LanguagesPage
{
    private static readonly LKeys[] Keys =
        [LKeys.SETTINGS, LKeys.MUSIC, LKeys.PLAYERS, LKeys.LEADERBOARD, LKeys.DAILYREWARDS, LKeys.QUITCONFIRMATION, LKeys.NOTENOUGHCOINS];

    public static void Build(Node page)
    {
        var languages = Enum.GetValues<LanguageCode>();
        for (var i = 0; i < languages.Length; i++)
        {
            // A fresh local per pass gives each lambda its own language; capturing i would leave
            // them all with its final value, past the array's end.
            var language = languages[i];
            var button = UiFactory.Button(page, language.ToString(), language.ToString(), UiSpriteNames.ButtonSecondary, 192);
            button.Node.PlaceTopLeft(new Vector2(16 + i * 208, 16), button.Node.Size);
            button.onButtonPressAction += () => LocalizationManager.SetLanguage(language);
        }
        var panel = UiFactory.Panel(page, "Texts").PlaceTopLeft(new Vector2(16, 104), new Vector2(1248, 512));
        for (var i = 0; i < Keys.Length; i++)
        {
            var name = UiFactory.Label(panel, Keys[i] + "Key", Keys[i].ToString(), alignment: HorizontalAlignment.Left);
            // Rows are 68 apart and 60 high, so the seventh ends at 20 + 6 * 68 + 60 = 488, within
            // the panel's 512.
            name.Node.PlaceTopLeft(new Vector2(24, 20 + i * 68), new Vector2(320, 60));
            name.Node.GetComponent<UIText>()!.SetTextColorState(TextColorState.selected);
            UiFactory.Label(panel, Keys[i].ToString(), Keys[i], UiStyles.BodyText(26f), HorizontalAlignment.Left)
                .Node.PlaceTopLeft(new Vector2(360, 20 + i * 68), new Vector2(864, 60));
        }
    }
}
