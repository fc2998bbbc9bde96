namespace Ludo.Engine.Input;

// Components implement these to receive pointer events. A press, click, drag or scroll goes to the first component
// implementing the interface on the node under the pointer or on its nearest ancestor.

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Sent to the component that received the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>A press and release over the same component, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}

/// <summary>A component that takes keyboard focus when pressed (text fields).</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();

    /// <summary>A key went down (or repeated) while focused.</summary>
    void OnKey(Key key, InputState input);

    /// <summary>Characters typed while focused.</summary>
    void OnText(string text);
}
