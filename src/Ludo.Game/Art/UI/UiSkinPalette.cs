using Ludo.Engine.Core;
using Zorvik.Art;

namespace ZorvikUiFramework;

/// <summary>The colours one skin paints its panels, buttons and controls with.</summary>
public sealed record UiSkinPalette(
    string Name,
    Color Panel,
    Color PanelEdge,
    Color PanelInner,
    Color Header,
    Color Primary,
    Color Secondary,
    Color Positive,
    Color Danger,
    Color Neutral,
    Color Text,
    Color Backdrop)
{
    /// <summary>Skin 0: a sunny, colourful look: cream panels, orange and teal buttons.</summary>
    public static UiSkinPalette Sunny { get; } = new(
        "sunny",
        Panel: Color.FromHex("#FFF6E6"),
        PanelEdge: Color.FromHex("#C9773A"),
        PanelInner: Color.FromHex("#F6E3C6"),
        Header: Color.FromHex("#FF7A45"),
        Primary: Color.FromHex("#FF9B21"),
        Secondary: Color.FromHex("#22B8C8"),
        Positive: Color.FromHex("#4CC44A"),
        Danger: Color.FromHex("#EF4F4A"),
        Neutral: Color.FromHex("#9AA0AE"),
        Text: Color.FromHex("#5A3416"),
        Backdrop: Color.FromHex("#7B3FA0"));

    /// <summary>Skin 1: a royal evening look: deep blue panels with gold rims and amber buttons.</summary>
    public static UiSkinPalette Royal { get; } = new(
        "royal",
        Panel: Color.FromHex("#2E3470"),
        PanelEdge: Color.FromHex("#E8B54A"),
        PanelInner: Color.FromHex("#232858"),
        Header: Color.FromHex("#7A4BD6"),
        Primary: Color.FromHex("#F2B233"),
        Secondary: Color.FromHex("#8A5CF0"),
        Positive: Color.FromHex("#37B46C"),
        Danger: Color.FromHex("#E2474B"),
        Neutral: Color.FromHex("#6D7391"),
        Text: Color.FromHex("#FFF3D6"),
        Backdrop: Color.FromHex("#141838"));

    /// <summary>The palettes by skin index; an index past the end takes the last.</summary>
    public static IReadOnlyList<UiSkinPalette> Skins { get; } = [Sunny, Royal];

    public static UiSkinPalette ForSkin(int skinIndex) => Skins[Math.Clamp(skinIndex, 0, Skins.Count - 1)];

    /// <summary>Shade used for the bottom lip of raised controls.</summary>
    public static Color Lip(Color face) => face.Darken(0.35f);
}
