using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>
/// Keeps a scrolling page's content as tall as its text, which changes with the language; opens at the top each time,
/// with a bar at its right edge that shows how much of the text is in view and where.
/// </summary>
internal sealed class ScrollingPage : Component
{
    private const float VERTICAL_MARGINS = 40f;
    private const float HORIZONTAL_MARGINS = 40f;
    private const float BAR_WIDTH = 8f;
    private const float BAR_INSET = 6f;

    public Label? label;
    public Node? content;
    private Node? _thumb;

    protected override void Awake()
    {
        var track = Node.AddChild(new Node("ScrollBar"));
        track.SetRect(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-BAR_INSET, 0), new Vector2(BAR_WIDTH, -2 * BAR_INSET));
        track.AddComponent(new Image { Color = Color.Black.WithAlpha(0.08f), CornerRadius = BAR_WIDTH / 2, RaycastTarget = false });
        _thumb = track.AddChild(new Node("Thumb"));
        _thumb.AddComponent(new Image { Color = Color.Black.WithAlpha(0.3f), CornerRadius = BAR_WIDTH / 2, RaycastTarget = false });
    }

    protected override void OnEnable()
    {
        LocalizationManager.onLanguageChanged += Fit;
        Fit();
        if (Node.GetComponent<ScrollView>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    protected override void OnDisable() => LocalizationManager.onLanguageChanged -= Fit;

    /// <summary>The part of the text in view, as fractions of its height from the top (for the bar).</summary>
    public (float Top, float Bottom) InView
    {
        get
        {
            if (content is null || content.Size.Y <= 0 || Node.GetComponent<ScrollView>() is not { } scroll) return (0, 1);
            var shown = Math.Clamp(Node.Size.Y / content.Size.Y, 0f, 1f);
            var top = (1f - scroll.VerticalNormalizedPosition) * (1f - shown);
            return (top, top + shown);
        }
    }

    protected override void Update()
    {
        if (_thumb?.Parent is not { } track) return;
        var (top, bottom) = InView;
        track.SetActive(bottom - top < 0.999f);
        _thumb.SetRect(new Vector2(0, top), new Vector2(1, bottom), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    private void Fit()
    {
        if (label is null || content is null) return;
        // Brings the text up to date first: this node may be enabled, or notified, before the label.
        label.Node.GetComponent<UILocalizedText>()?.OnLanguageChange();
        var height = label.PreferredSize(Node.Size.X - HORIZONTAL_MARGINS).Y + VERTICAL_MARGINS;
        content.Size = new Vector2(content.Size.X, Math.Max(height, Node.Size.Y));
    }
}
