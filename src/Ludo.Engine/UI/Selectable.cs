using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.UI;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>The target graphic's colour follows <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}

/// <summary>Colours of a control's states; the target graphic's colour is multiplied by them.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}

/// <summary>
/// Base of the controls the pointer works: tracks hover and press, the interactable flag (also switched off by an
/// opacity group above), and tints the target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private Color? _baseColor;
    private Color? _applied;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>Whether the control reacts now: interactable, active, and no opacity group above forbids it.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>The graphic tinted by the state (the node's own graphic unless set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsPointerInside { get; private set; }
    public bool IsPressed { get; private set; }

    public event Action<PointerEventData>? PointerEntered;
    public event Action<PointerEventData>? PointerExited;
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;

    protected override void Awake()
    {
        TargetGraphic ??= Node.GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        IsPointerInside = true;
        ApplyTint();
        if (IsInteractable) PointerEntered?.Invoke(e);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        IsPointerInside = false;
        ApplyTint();
        if (IsInteractable) PointerExited?.Invoke(e);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        ApplyTint();
        PointerDown?.Invoke(e);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        var wasPressed = IsPressed;
        IsPressed = false;
        ApplyTint();
        if (wasPressed) PointerUp?.Invoke(e);
    }

    /// <summary>Sets the target graphic's colour for the current state.</summary>
    protected void ApplyTint()
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null || Node is null) return;
        // A colour set on the graphic by someone else since the last tint becomes the colour the tint applies to.
        if (_baseColor is null || _applied is { } last && TargetGraphic.Color != last) _baseColor = TargetGraphic.Color;
        var state = !IsInteractable ? Colors.Disabled : IsPressed ? Colors.Pressed : IsPointerInside ? Colors.Highlighted : Colors.Normal;
        TargetGraphic.Color = _baseColor.Value * state;
        _applied = TargetGraphic.Color;
    }

    /// <summary>Changes the colour the state tint is applied to.</summary>
    public void SetBaseColor(Color color)
    {
        _baseColor = color;
        _applied = null;
        ApplyTint();
    }
}
