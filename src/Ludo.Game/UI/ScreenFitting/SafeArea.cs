/*
 * Turns the stage's safe area into the panel's anchors, as fractions of the screen size. Awake
 * takes the component's own node as the panel and applies once; each Update then polls through
 * Refresh, which reapplies only when the area, size or orientation differs from the stored values.
 */
using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;

namespace Zorvik;

/// <summary>Keeps its panel inside the screen's safe area (on the desktop the whole window), following size and orientation changes.</summary>
public sealed class SafeArea : Component
{
    private Node? _panel;
    private RectF _lastSafeArea;
    private Vector2 _lastScreenSize;
    private ScreenOrientation? _lastOrientation;

    public bool _conformX { get; set; } = true;
    public bool _conformY { get; set; } = true;

    public void Refresh()
    {
        if (_panel is null) return;
        var stage = Stage.For(Context);
        var safe = stage.SafeArea;
        var screen = stage.ScreenSize;
        var orientation = screen.X >= screen.Y ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
        // _lastOrientation starts as null, so the first call cannot match and gets applied.
        if (safe == _lastSafeArea && screen == _lastScreenSize && orientation == _lastOrientation) return;
        _lastSafeArea = safe;
        _lastScreenSize = screen;
        _lastOrientation = orientation;
        ApplySafeArea(safe, screen);
    }

    protected override void Awake()
    {
        _panel = Node;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void ApplySafeArea(RectF safe, Vector2 screen)
    {
        // An axis that does not conform spans the whole screen, giving anchors 0 and 1.
        if (!_conformX) safe = safe with { X = 0, Width = screen.X };
        if (!_conformY) safe = safe with { Y = 0, Height = screen.Y };
        // Avoids dividing by zero; the anchors keep their previous values.
        if (screen.X <= 0 || screen.Y <= 0) return;
        // On a 2000 wide screen, a safe area from 100 to 1900 gives X anchors 0.05 and 0.95.
        _panel!.AnchorMin = new Vector2(safe.X / screen.X, safe.Y / screen.Y);
        _panel.AnchorMax = new Vector2(safe.Right / screen.X, safe.Bottom / screen.Y);
    }
}
