using Ludo.Engine.Input;

namespace Ludo.Engine.UI;

/// <summary>A control that raises <see cref="Clicked"/> when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public event Action? Clicked;

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Clicked?.Invoke();
    }

    /// <summary>Raises <see cref="Clicked"/> as a tap would (when interactable).</summary>
    public void Click()
    {
        if (IsInteractable) Clicked?.Invoke();
    }
}
