using System.Numerics;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI.Layout;

namespace Ludo.Engine.UI;

public enum ScaleMode
{
    /// <summary>One unit is one pixel.</summary>
    ConstantPixelSize,

    /// <summary>The node keeps the reference resolution's proportions, scaled to the screen.</summary>
    ScaleWithScreenSize,

    /// <summary>
    /// The whole reference resolution stays in view at any screen shape: the scale is the smaller of width and height
    /// ratio, so the node is the reference size in one direction and larger in the other.
    /// </summary>
    Expand,
}

/// <summary>
/// Fills the parent (the screen) and scales the node so that a UI designed for <see cref="ReferenceResolution"/> fits:
/// the scale follows the width, the height, or a mix (<see cref="MatchWidthOrHeight"/> 0 = width, 1 = height), or in
/// <see cref="ScaleMode.Expand"/> whichever keeps the whole reference in view.
/// </summary>
public sealed class CanvasScaler : Component, ILayoutController
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>The scale applied at the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public void CalculateLayout()
    {
    }

    public void ApplyLayout()
    {
        var screen = Node.Parent?.Size ?? Node.Size;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var scale = 1f;
        if (Mode == ScaleMode.ScaleWithScreenSize && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
        {
            // Interpolated in log space, so that doubling one side and halving the other cancel out.
            var logW = MathF.Log2(screen.X / ReferenceResolution.X);
            var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
            scale = MathF.Pow(2, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
        }
        else if (Mode == ScaleMode.Expand && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
        {
            scale = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        }
        ScaleFactor = scale;
        Node.SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, screen / scale);
        Node.LocalScale = new Vector2(scale);
    }
}
