using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Keeps a scrolling page's content as tall as its text, which changes with the language.</summary>
internal sealed class ScrollingPage : Component
{
    private const float VERTICAL_MARGINS = 40f;
    private const float HORIZONTAL_MARGINS = 40f;

    public Label? label;
    public Node? content;

    protected override void OnEnable()
    {
        LocalizationManager.onLanguageChanged += Fit;
        Fit();
    }

    protected override void OnDisable() => LocalizationManager.onLanguageChanged -= Fit;

    private void Fit()
    {
        if (label is null || content is null) return;
        // Brings the text up to date first: this node may be enabled, or notified, before the label.
        label.Node.GetComponent<UILocalizedText>()?.OnLanguageChange();
        var height = label.PreferredSize(Node.Size.X - HORIZONTAL_MARGINS).Y + VERTICAL_MARGINS;
        content.Size = new Vector2(content.Size.X, Math.Max(height, Node.Size.Y));
    }
}
