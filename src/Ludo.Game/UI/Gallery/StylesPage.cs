/*
 * Builds a page that shows the current skin's buttons, each beside a disabled twin, with sample
 * labels and a button that moves to the next skin. The switch updates the skin data and the sprite
 * index, then has UiGalleryPages.ShowPage destroy this page and build it again, so nothing here
 * restyles controls in place.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Gallery page: the current skin's styled buttons, enabled and disabled, its panel and text colour states, and a skin switch.</summary>
internal static class StylesPage
{
    /// <summary>
    /// Must equal this page's position in UiGalleryPages.Pages, or the skin switch would open
    /// another tab's page.
    /// </summary>
    public const int PAGE_INDEX = 2;

    private static readonly string[] Sprites =
        [UiSpriteNames.ButtonPrimary, UiSpriteNames.ButtonSecondary, UiSpriteNames.ButtonPositive, UiSpriteNames.ButtonDanger, UiSpriteNames.ButtonNeutral];

    public static void Build(Node page)
    {
        var skins = GameSkinData.gameSkin;
        var skin = skins.currentSkinIndex;
        var panel = UiFactory.Panel(page, "Skin").PlaceTopLeft(new Vector2(16, 16), new Vector2(1248, 600));
        UiFactory.Label(panel, "Title", $"Skin {skin}: {UiSkinPalette.ForSkin(skin).Name}", UiStyles.TitleText(30f))
            .Node.PlaceTopLeft(new Vector2(0, 16), new Vector2(1248, 48));
        for (var i = 0; i < Sprites.Length; i++)
        {
            var y = 80 + i * 80;
            Button(panel, Sprites[i], Sprites[i].Replace("button_", ""), new Vector2(48, y), Sprites[i]);
            Button(panel, Sprites[i] + "Off", "disabled", new Vector2(336, y), Sprites[i]).ChangeButtonState(ButtonState.Disabled);
        }
        UiFactory.Label(panel, "Normal", "Normal text").Node.PlaceTopLeft(new Vector2(660, 100), new Vector2(520, 48));
        var selected = UiFactory.Label(panel, "Selected", "Selected text");
        selected.Node.PlaceTopLeft(new Vector2(660, 160), new Vector2(520, 48));
        selected.Node.GetComponent<UIText>()!.SetTextColorState(TextColorState.selected);

        Button(panel, "NextSkin", "Next skin", new Vector2(788, 480), UiSpriteNames.ButtonSecondary).onButtonPressAction += () =>
        {
            // Wraps to the first skin after the last: with two skins, skin 1 gives (1 + 1) % 2 =
            // 0. The captured index stays right because each switch rebuilds the page.
            var next = (skin + 1) % skins.skins.Count;
            // Set before ShowPage, since the rebuilt page reads the skin data for its title.
            GameSkinData.Init(new GameSkins(skins.skins, next));
            UiSprites.SkinIndex = next;
            UiGalleryPages.ShowPage(page.Parent!, PAGE_INDEX);
        };
    }

    private static UIButton Button(Node parent, string name, string text, Vector2 topLeft, string sprite)
    {
        var button = UiFactory.Button(parent, name, text, sprite, 264);
        button.Node.PlaceTopLeft(topLeft, button.Node.Size);
        return button;
    }
}
