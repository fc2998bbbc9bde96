using System.Numerics;
using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: the current skin's styled buttons, enabled and disabled, its panel and text colour states, and a skin switch.</summary>
internal static class StylesPage
{
    public const int PAGE_INDEX = 2;

    private static readonly string[] Sprites =
        [UiSpriteNames.ButtonPrimary, UiSpriteNames.ButtonSecondary, UiSpriteNames.ButtonPositive, UiSpriteNames.ButtonDanger, UiSpriteNames.ButtonNeutral];

    public static void Build(Node page)
    {
        var skins = GameSkinData.gameSkin;
        var skin = skins.currentSkinIndex;
        var panel = GalleryWidgets.Panel(page, "Skin", new Vector2(16, 16), new Vector2(1248, 600));
        GalleryWidgets.Label(panel, "Title", $"Skin {skin}: {UiSkinPalette.ForSkin(skin).Name}", new Vector2(0, 16), new Vector2(1248, 48),
            UiStyles.TitleText(30f));
        for (var i = 0; i < Sprites.Length; i++)
        {
            var y = 80 + i * 80;
            GalleryWidgets.Button(panel, Sprites[i], Sprites[i].Replace("button_", ""), new Vector2(48, y), 264, Sprites[i]);
            GalleryWidgets.Button(panel, Sprites[i] + "Off", "disabled", new Vector2(336, y), 264, Sprites[i]).ChangeButtonState(ButtonState.Disabled);
        }
        GalleryWidgets.Label(panel, "Normal", "Normal text", new Vector2(660, 100), new Vector2(520, 48));
        GalleryWidgets.Label(panel, "Selected", "Selected text", new Vector2(660, 160), new Vector2(520, 48))
            .Node.GetComponent<UIText>()!.SetTextColorState(TextColorState.selected);

        GalleryWidgets.Button(panel, "NextSkin", "Next skin", new Vector2(788, 480), 264, UiSpriteNames.ButtonSecondary).onButtonPressAction += () =>
        {
            var next = (skin + 1) % skins.skins.Count;
            GameSkinData.Init(new GameSkins(skins.skins, next));
            UiSprites.SkinIndex = next;
            UiGalleryPages.ShowPage(page.Parent!, PAGE_INDEX);
        };
    }
}
