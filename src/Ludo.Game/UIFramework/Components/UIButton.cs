using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;
using Ludo.Engine.UI.Layout;

namespace ZorvikUiFramework;

public enum ButtonState
{
    Enabled = 0,
    Disabled = 1,
}

/// <summary>
/// A styled button on the node's image: shrinks, darkens and plays its tap sound when pressed, and reports the click
/// a tenth of a second after the release. A disabled button ignores the pointer.
/// </summary>
public sealed class UIButton : UIFramework, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public static readonly Vector2 SCALETO = new(0.9f, 0.9f);
    public const float DURATION = 0.2f;

    /// <summary>Delay between the release and the click, so the press animation is seen.</summary>
    public const float CLICK_DELAY = 0.1f;

    /// <summary>When enabled the button grows from a flat line after this delay, over a time between the two lengths below.</summary>
    public const float APPEAR_DELAY = 0.1f;
    public const float APPEAR_MIN_TIME = 0.2f;
    public const float APPEAR_MAX_TIME = 0.4f;

    private Vector2 _defaultScale = Vector2.One;
    private Image? _buttonSprite;
    private Color _buttonPressedColor = Color.White;
    private Color? _restColor;
    private Tween? _pressColour, _releaseColour;
    private bool _pointerInsideTheButton;
    private LayoutElement? _layoutElement;
    private TimerHandle _pendingClick;

    public UIButtonStyle? _style;
    public ButtonState _state;
    public bool _hasAnimationOnEnable = true;

    /// <summary>Listeners bound by the scene builder.</summary>
    public event Action? _onButtonPress;

    /// <summary>Listeners bound by code; cleared by <see cref="RemoveAllListeners"/>.</summary>
    public Action? onButtonPressAction;

    public UIButtonStyle? style => _style;
    public ButtonState state => _state;

    public void ChangeButtonState(ButtonState state)
    {
        _state = state;
        UpdateButtonState();
    }

    public void SwapStyle(UIButtonStyle style)
    {
        _style = style;
        UpdateGraphic();
    }

    public void RemoveAllListeners() => onButtonPressAction = null;

    protected override void OnCreated()
    {
        _buttonSprite = Node.GetComponent<Image>();
        _layoutElement = Node.GetComponent<LayoutElement>();
        _defaultScale = Node.LocalScale;
        UpdateGraphic();
    }

    protected override void ApplyStyle() => UpdateGraphic();

    protected override void Start() => UpdateGraphic();

    protected override void OnEnable()
    {
        if (!_hasAnimationOnEnable) return;
        Node.LocalScale = new Vector2(1f, 0f);
        // Seeded per client, so that a run's animations repeat exactly.
        var random = Context.GetOrCreate<AppearRandom>().Random;
        var grow = APPEAR_MIN_TIME + (float)random.NextDouble() * (APPEAR_MAX_TIME - APPEAR_MIN_TIME);
        Context.Tweens.To(new Vector2(1f, 0f), Vector2.One, grow, v => Node.LocalScale = v)
            .SetDelay(APPEAR_DELAY).SetEase(Ease.OutCirc).SetOwner(Node);
    }

    public void OnPointerEnter(PointerEventData e) => _pointerInsideTheButton = true;

    public void OnPointerExit(PointerEventData e) => _pointerInsideTheButton = false;

    public void OnPointerDown(PointerEventData e)
    {
        if (_state != ButtonState.Enabled || !_pointerInsideTheButton) return;
        var tweens = Context.Tweens;
        tweens.To(_defaultScale, SCALETO, DURATION, v => Node.LocalScale = v).SetEase(Ease.InCirc).SetOwner(Node);
        tweens.To(SCALETO, _defaultScale, DURATION, v => Node.LocalScale = v).SetDelay(DURATION).SetEase(Ease.InCirc).SetOwner(Node);
        if (_buttonSprite is { } image)
        {
            // Back to the colour the image had, so a tint given by the scene (a button that is not ready) stays.
            var rest = _restColor ??= image.Color;
            StopPressColour();
            _pressColour = tweens.To(rest, _buttonPressedColor, DURATION, c => image.Color = c).SetOwner(Node);
            _releaseColour = tweens.To(_buttonPressedColor, rest, DURATION, c => image.Color = c).SetDelay(DURATION).SetOwner(Node)
                .OnComplete(() => _restColor = null);
        }
        if (_style?.currentStyle is { } entry) UiSound.PlayOneShot(entry._buttonTapAudioClip);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (!_pointerInsideTheButton || _state != ButtonState.Enabled) return;
        _pendingClick.Cancel();
        _pendingClick = Context.Timers.Schedule(Node, CLICK_DELAY, Click);
    }

    private void Click()
    {
        _onButtonPress?.Invoke();
        onButtonPressAction?.Invoke();
    }

    private void UpdateGraphic()
    {
        if (_style?.currentStyle is not { } entry) return;
        Node.Pivot = new Vector2(0.5f, 1f - entry._verticalPivot);
        _buttonPressedColor = entry._pressedColor;
        if (_buttonSprite is { } image)
        {
            image.Sprite = _style.singleSprite ?? SkinAccess.GetSprite(_style._spriteName) ?? image.Sprite;
            image.Color = entry._normalColor;
        }
        Node.Height = entry._buttonHeight;
        UpdateButtonState();
        if (_layoutElement is not null)
        {
            _layoutElement.MinWidth = Node.Width;
            _layoutElement.MinHeight = entry._buttonHeight;
        }
    }

    // A state or style set while the press animates wins over the colour the animation would return to.
    private void StopPressColour()
    {
        _pressColour?.Kill();
        _releaseColour?.Kill();
        _pressColour = _releaseColour = null;
    }

    private void UpdateButtonState()
    {
        if (_restColor is not null)
        {
            StopPressColour();
            _restColor = null;
        }
        var entry = _style?.currentStyle;
        var disabled = _state == ButtonState.Disabled;
        if (entry is not null && _buttonSprite is not null) _buttonSprite.Color = disabled ? entry._disabledColor : entry._normalColor;
        var alpha = disabled ? 0.5f : 1f;
        if (Node.GetComponentInChildren<Label>() is { } label) label.Alpha = alpha;
        if (SecondImage() is { } icon) icon.Alpha = alpha;
    }

    /// <summary>The first image below the button's own, unless it is marked to be left alone.</summary>
    private Image? SecondImage()
    {
        foreach (var node in Node.SelfAndDescendants())
        {
            if (node == Node || node.GetComponent<Image>() is not { } image) continue;
            return node.GetComponent<NonButtonChild>() is null ? image : null;
        }
        return null;
    }

    private sealed class AppearRandom
    {
        public readonly Random Random = new(7);
    }
}
