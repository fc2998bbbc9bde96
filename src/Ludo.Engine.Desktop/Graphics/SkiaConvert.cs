/*
 * Converts the engine's colours, rectangles and matrices to Skia's types.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Graphics;

internal static class SkiaConvert
{
    public static SKColor ToSk(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static SKRect ToSk(this RectF r) => new(r.X, r.Y, r.Right, r.Bottom);

    /// <summary>
    /// Numerics uses row vectors and Skia column vectors, so terms swap: M21 becomes the X skew,
    /// M31 the X translation.
    /// </summary>
    public static SKMatrix ToSk(this Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    /// <summary>
    /// Out-of-range channels clamp: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
