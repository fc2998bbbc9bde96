/*
 * Holds the string keys that join the painting of interface sprites to their lookup.
 * UiSprites.Build passes each constant to a UiArt painter as the sprite's name, and callers give
 * the same constant to UiSprites.Get or Find to receive the current skin's version. A new key
 * therefore also needs an entry in Build; icon keys come from Icon instead and have to match a
 * name supplied by IconArt.All.
 */
namespace ZorvikUiFramework;

/// <summary>Names of the interface sprites every skin provides (see <see cref="UiSprites"/>).</summary>
public static class UiSpriteNames
{
    public const string Panel = "panel";
    public const string PanelHeader = "panel_header";
    public const string PanelInset = "panel_inset";
    public const string Toast = "toast";
    public const string ChatBubble = "chat_bubble";
    public const string SeatPanel = "seat_panel";
    /// <summary>
    /// These five keys share one painter, UiArt.Button, and differ only in the palette colour Build
    /// passes with them.
    /// </summary>
    public const string ButtonPrimary = "button_primary";
    public const string ButtonSecondary = "button_secondary";
    public const string ButtonPositive = "button_positive";
    public const string ButtonDanger = "button_danger";
    public const string ButtonNeutral = "button_neutral";
    public const string ButtonRoundPrimary = "button_round_primary";
    public const string ButtonRoundSecondary = "button_round_secondary";
    public const string ToggleBox = "toggle_box";
    public const string ToggleTick = "toggle_tick";
    public const string SliderTrack = "slider_track";
    public const string SliderFill = "slider_fill";
    public const string SliderHandle = "slider_handle";
    public const string AvatarFrame = "avatar_frame";
    public const string TimerRing = "timer_ring";
    public const string TimerRingBack = "timer_ring_back";
    public const string LoadingWheel = "loading_wheel";
    public const string TurnGlow = "turn_glow";
    public const string ArrowIndicator = "arrow_indicator";
    public const string FortuneWheel = "fortune_wheel";
    public const string WheelPointer = "wheel_pointer";
    public const string Crown = "crown";
    public const string Logo = "logo";
    public const string ResultRays = "result_rays";
    public const string ResultConfetti = "result_confetti";

    /// <summary>The sprite name of icon <paramref name="icon"/> (for example "coin" gives "icon_coin").</summary>
    public static string Icon(string icon) => "icon_" + icon;
}
