using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>Lets a styled label shrink its font to fit its rectangle: translations are often longer than the English.</summary>
internal sealed class FitText : Component
{
    public float minFontSize = 12f;

    // Added after the label's style, which switches fitting off when it applies itself.
    protected override void Awake()
    {
        if (Node.GetComponent<Label>() is not { } label) return;
        label.AutoSize = true;
        label.MinFontSize = minFontSize;
    }
}
