using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Zorvik.Art;

namespace ZorvikUiFramework;

/// <summary>
/// The interface sprites of the current skin by name, for example <c>UiSprites.Get("icon_coin")</c> or
/// <c>UiSprites.Get(UiSpriteNames.Panel)</c>. Each game client keeps its own catalogues and skin choice in its
/// engine context.
/// </summary>
public static class UiSprites
{
    private sealed class State
    {
        public int SkinIndex;
        public readonly Dictionary<int, SpriteCatalogue> Catalogues = new();
    }

    private static State Current => EngineContext.Current.GetOrCreate<State>();

    /// <summary>The skin whose sprites <see cref="Get"/> and <see cref="Find"/> return; set by the skin selection.</summary>
    public static int SkinIndex
    {
        get => Current.SkinIndex;
        set => Current.SkinIndex = value;
    }

    /// <summary>The sprite of the current skin with that name; a missing name is a programming error.</summary>
    public static Sprite Get(string name) => ForSkin(SkinIndex).Get(name);

    /// <summary>The sprite of the current skin with that name, or null.</summary>
    public static Sprite? Find(string name) => ForSkin(SkinIndex).Find(name);

    /// <summary>The catalogue of one skin, built on first use.</summary>
    public static SpriteCatalogue ForSkin(int skinIndex)
    {
        var key = Math.Clamp(skinIndex, 0, UiSkinPalette.Skins.Count - 1);
        var state = Current;
        if (!state.Catalogues.TryGetValue(key, out var catalogue))
            state.Catalogues[key] = catalogue = Build(UiSkinPalette.Skins[key]);
        return catalogue;
    }

    /// <summary>A new set of every interface sprite of skin <paramref name="skinIndex"/> (an index past the end takes the last skin).</summary>
    public static SpriteCatalogue Build(int skinIndex) => Build(UiSkinPalette.ForSkin(skinIndex));

    /// <summary>Every interface sprite of a skin painted with <paramref name="p"/>.</summary>
    public static SpriteCatalogue Build(UiSkinPalette p) => new(
    [
        UiArt.Panel(UiSpriteNames.Panel, p.Panel, p.PanelEdge),
        UiArt.Panel(UiSpriteNames.PanelHeader, p.Header, p.Header.Darken(0.3f)),
        UiArt.Inset(UiSpriteNames.PanelInset, p.PanelInner),
        UiArt.Panel(UiSpriteNames.Toast, p.Backdrop.Darken(0.3f).Fade(0.92f), p.Backdrop.Darken(0.5f).Fade(0.92f), 96, 24),
        UiArt.ChatBubble(UiSpriteNames.ChatBubble, Color.White, p.PanelEdge),
        UiArt.Panel(UiSpriteNames.SeatPanel, p.PanelInner.Mix(p.Backdrop, 0.5f).Fade(0.9f), p.PanelEdge, 96, 24),
        UiArt.Button(UiSpriteNames.ButtonPrimary, p.Primary),
        UiArt.Button(UiSpriteNames.ButtonSecondary, p.Secondary),
        UiArt.Button(UiSpriteNames.ButtonPositive, p.Positive),
        UiArt.Button(UiSpriteNames.ButtonDanger, p.Danger),
        UiArt.Button(UiSpriteNames.ButtonNeutral, p.Neutral),
        UiArt.RoundButton(UiSpriteNames.ButtonRoundPrimary, p.Primary),
        UiArt.RoundButton(UiSpriteNames.ButtonRoundSecondary, p.Secondary),
        UiArt.ToggleBox(UiSpriteNames.ToggleBox, p.PanelEdge, p.PanelInner),
        UiArt.ToggleTick(UiSpriteNames.ToggleTick, p.Positive),
        UiArt.SliderTrack(UiSpriteNames.SliderTrack, p.PanelInner.Darken(0.15f)),
        UiArt.SliderFill(UiSpriteNames.SliderFill, p.Primary),
        UiArt.SliderHandle(UiSpriteNames.SliderHandle, p.Primary),
        UiArt.AvatarFrame(UiSpriteNames.AvatarFrame, p.PanelEdge),
        UiArt.TimerRing(UiSpriteNames.TimerRing),
        UiArt.TimerRingBack(UiSpriteNames.TimerRingBack),
        UiArt.LoadingWheel(UiSpriteNames.LoadingWheel, Color.White),
        UiArt.TurnGlow(UiSpriteNames.TurnGlow),
        UiArt.ArrowIndicator(UiSpriteNames.ArrowIndicator, p.Primary),
        UiArt.FortuneWheel(UiSpriteNames.FortuneWheel, [p.Primary, p.Secondary, p.Danger, p.Positive]),
        UiArt.WheelPointer(UiSpriteNames.WheelPointer, p.Danger),
        UiArt.Crown(UiSpriteNames.Crown),
        UiArt.Logo(UiSpriteNames.Logo),
        UiArt.Rays(UiSpriteNames.ResultRays),
        UiArt.Confetti(UiSpriteNames.ResultConfetti),
        .. IconArt.All(),
    ]);
}
