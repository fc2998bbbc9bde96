using Zorvik;

namespace ZorvikUiFramework;

/// <summary>A localized text of either table: an <see cref="LKeys"/> key or one of the game's own <see cref="GameTexts"/>.</summary>
public readonly record struct TextKey
{
    private TextKey(LKeys key, GameTexts? gameText) => (Key, GameText) = (key, gameText);

    /// <summary>The <see cref="LKeys"/> key; meaningless when <see cref="GameText"/> is set.</summary>
    public LKeys Key { get; }

    public GameTexts? GameText { get; }

    /// <summary>The text in the current language.</summary>
    public string Text => GameText is { } own ? Game.GetLocTxt(own) : Game.GetLocTxt(Key);

    /// <summary>A component that keeps a label in this text and the current language.</summary>
    public UILocalizedText Component() => new() { key = Key, gameText = GameText };

    public static implicit operator TextKey(LKeys key) => new(key, null);

    public static implicit operator TextKey(GameTexts gameText) => new(default, gameText);
}
