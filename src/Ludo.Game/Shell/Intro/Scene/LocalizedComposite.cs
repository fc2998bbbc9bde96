using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>Keeps a label's text, made of several localized parts, in the current language.</summary>
internal sealed class LocalizedComposite : Component
{
    public Func<string>? text;

    private void Refresh()
    {
        if (text is not null && Node.GetComponent<Label>() is { } label) label.Text = text();
    }

    protected override void OnEnable()
    {
        LocalizationManager.onLanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationManager.onLanguageChanged -= Refresh;
}
