using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Zorvik;

namespace ZorvikUiFramework;

/// <summary>Keeps its label in the current language, with the font of the language's script.</summary>
public sealed class UILocalizedText : Component
{
    private Label? _textLabel;
    private UIText? _uiText;
    private bool _subscribed;

    public LKeys key;

    /// <summary>When set, the label shows this one of the game's own texts instead of <see cref="key"/>.</summary>
    public GameTexts? gameText;

    /// <summary>A scene setting the component does not read.</summary>
    public int _index;

    /// <summary>Refreshes the label from the current language; bound to the language-changed event.</summary>
    public void OnLanguageChange()
    {
        _textLabel ??= Node.GetComponent<Label>();
        if (_textLabel is not { } label) return;
        _uiText ??= Node.GetComponent<UIText>();
        var style = _uiText?._style?.currentStyle;
        if (_uiText is not { _overrideLocalization: true })
        {
            label.Text = gameText is { } own ? Game.GetLocTxt(own) : Game.GetLocTxt(key);
            if (style is not null)
            {
                label.FontFamily = style._uiFontAsset;
                label.Margins = style._margin;
            }
        }
        if (SkinAccess.ScriptFont(LocalizationManager.CurrentLanguage) is { } scriptFont) label.FontFamily = scriptFont;
        if (style is not null) label.FontSize = style._fontSize;
    }

    protected override void Awake()
    {
        LocalizationManager.onLanguageChanged += OnLanguageChange;
        _subscribed = true;
        _textLabel = Node.GetComponent<Label>();
        _uiText = Node.GetComponent<UIText>();
    }

    protected override void OnEnable() => OnLanguageChange();

    protected override void OnDestroy()
    {
        if (_subscribed) LocalizationManager.onLanguageChanged -= OnLanguageChange;
        _subscribed = false;
    }
}
