using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Zorvik;

/// <summary>How the game's scenes fit a window of any shape.</summary>
public static class ScreenFit
{
    /// <summary>The size every screen is laid out for.</summary>
    public static readonly Vector2 REFERENCE = new(1280, 720);

    /// <summary>
    /// Makes <paramref name="canvas"/> a scene's canvas: the whole reference area stays in view whatever the window's
    /// shape, with the extra room on the long side (a screen laid out for the reference always fits whole).
    /// </summary>
    public static CanvasScaler Canvas(Node canvas) =>
        canvas.AddComponent(new CanvasScaler { ReferenceResolution = REFERENCE, Mode = ScaleMode.Expand });
}
