using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>
/// Sits beside the <see cref="ZorvikUiFramework.UIButton"/> of a chat window item: a vertical drag that starts on
/// the item scrolls the window's list instead of being lost to the button.
/// </summary>
public sealed class UIChatPresetButton : Component, IDragHandler
{
    /// <summary>The chat window's scroll view.</summary>
    public ScrollView? _scrollRect { get; set; }

    public void OnDrag(PointerEventData e)
    {
        if (_scrollRect is null || Screen.Height <= 0) return;
        _scrollRect.VerticalNormalizedPosition += e.Delta.Y / Screen.Height * (Context.Time.DeltaTime * -100f);
    }
}
