using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Text;
using Ludo.Engine.UI;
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
            var language = languages[i];
            GalleryWidgets.Button(page, language.ToString(), language.ToString(), new Vector2(16 + i * 208, 16), 192, UiSpriteNames.ButtonSecondary)
                .onButtonPressAction += () => LocalizationManager.SetLanguage(language);
        }
        var panel = GalleryWidgets.Panel(page, "Texts", new Vector2(16, 104), new Vector2(1248, 512));
        for (var i = 0; i < Keys.Length; i++)
        {
            var name = GalleryWidgets.Label(panel, Keys[i] + "Key", Keys[i].ToString(), new Vector2(24, 20 + i * 68), new Vector2(320, 60),
                alignment: HorizontalAlignment.Left);
            name.Node.GetComponent<UIText>()!.SetTextColorState(TextColorState.selected);
            var text = panel.AddChild(new Node(Keys[i].ToString()));
            text.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(360, 20 + i * 68), new Vector2(864, 60));
            text.AddComponent(new Label { HorizontalAlignment = HorizontalAlignment.Left });
            text.AddComponent(new UIText { _style = UiStyles.BodyText(26f) });
            text.AddComponent(new UILocalizedText { key = Keys[i] });
        }
    }
}
