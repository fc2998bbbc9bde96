namespace Ludo.Engine.Graphics;

/// <summary>
/// An image made by code: a name, a size in pixels and the routine that paints it. Backends paint it once and keep the
/// result. <see cref="Border"/> gives the nine-slice margins (left, top, right, bottom) of stretchable panels.
/// A sprite can also hold decoded pixels instead (<see cref="FromPixels"/>: downloaded pictures).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Action<ICanvas> paint, SpriteBorder border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Paint = paint;
        Border = border;
    }

    /// <summary>A sprite of <paramref name="width"/> x <paramref name="height"/> RGBA pixels (8 bits each, alpha not premultiplied), row by row from the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba, SpriteBorder border = default)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if ((long)width * height * 4 != rgba.Length)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels.", nameof(rgba));
        return new Sprite(name, width, height, _ => { }, border) { Pixels = rgba };
    }

    public string Name { get; }

    /// <summary>The decoded pixels of a picture (RGBA, straight alpha), or null for a painted sprite.</summary>
    public byte[]? Pixels { get; private init; }
    public int Width { get; }
    public int Height { get; }
    public Action<ICanvas> Paint { get; }
    public SpriteBorder Border { get; }

    /// <summary>Changes each time the painter's output may differ, so backends know to paint again.</summary>
    public int Version { get; private set; }

    public void Invalidate() => Version++;

    public override string ToString() => $"Sprite '{Name}' {Width}x{Height}";
}

/// <summary>Nine-slice margins in pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
