using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace ZorvikUiFramework;

/// <summary>Gives a label fixed per-skin content, unless its text belongs to the localization table.</summary>
public sealed class UITextData : Component
{
    public UITextDataStyle? style;
    public Label? label;
    public UIText? uiText;

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        label ??= Node.GetComponent<Label>();
        uiText ??= label?.Node.GetComponent<UIText>();
        if (label is null || style?.currentStyle is not { } entry) return;
        if (uiText is null || uiText._overrideLocalization) label.Text = entry._text;
    }
}
