/*
 * Copies the current skin's text style onto the Label of the same node. The base class calls
 * ApplyStyle at creation and on UpdateUI, while SetTextColorState changes just the colour in
 * between; both pick it through ColorFor, so a restyle keeps the selected state.
 */
using Ludo.Engine.UI;

namespace ZorvikUiFramework;

public enum TextColorState
{
    normal = 0,
    selected = 1,
}

/// <summary>A label's font, colour, margins and size from the current skin's style.</summary>
public sealed class UIText : UIFramework
{
    private Label? _label;

    public UITextStyle? _style;

    /// <summary>The label's text is set by code or per skin, not taken from the localization table.</summary>
    public bool _overrideLocalization;

    public bool _scaleNonEnglishTexts;

    public TextColorState _textColorState;

    public void SetTextColorState(TextColorState state)
    {
        // Stored before the check, so a state set while the label or style is missing still counts
        // at the next restyle.
        _textColorState = state;
        if (Label() is { } label && _style?.currentStyle is { } entry) label.Color = ColorFor(entry);
    }

    protected override void ApplyStyle() => UpdateGraphic();

    private void UpdateGraphic()
    {
        if (Label() is not { } label || _style?.currentStyle is not { } entry) return;
        label.AutoSize = false;
        label.Color = ColorFor(entry);
        label.FontFamily = entry._uiFontAsset;
        label.Margins = entry._margin;
        label.FontSize = entry._fontSize;
        // The style flags can be combined, so each is tested separately, and an absent one
        // switches its effect off.
        label.Bold = entry._fontStyle.HasFlag(FontStyles.Bold);
        label.Italic = entry._fontStyle.HasFlag(FontStyles.Italic);
        label.Underline = entry._fontStyle.HasFlag(FontStyles.Underline);
    }

    private Ludo.Engine.Core.Color ColorFor(TextStyle entry) =>
        _textColorState == TextColorState.selected ? entry._selectedColor : entry._normalColor;

    /// <summary>
    /// Only a found label is cached; after a miss the next call searches again.
    /// </summary>
    private Label? Label() => _label ??= Node.GetComponent<Label>();
}
