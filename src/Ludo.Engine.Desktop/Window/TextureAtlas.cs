using Ludo.Engine.Nodes;
using Raylib_cs;
using SkiaSharp;

namespace Ludo.Engine.Desktop.Window;

/// <summary>A place in the atlas: the page's texture and the part of it, in 0..1 texture coordinates.</summary>
public readonly record struct AtlasRegion(Texture2D Texture, RectF Uv)
{
    /// <summary>Maps a coordinate inside the image to the page.</summary>
    public RectF Map(RectF uv) => new(Uv.X + uv.X * Uv.Width, Uv.Y + uv.Y * Uv.Height, uv.Width * Uv.Width, uv.Height * Uv.Height);
}

/// <summary>
/// Packs many small images into a few large textures, so a frame of hundreds of sprites and texts takes a handful
/// of draw calls. Rows of images fill each page; when every page is full the atlas starts again empty, and the
/// caller uploads what it still draws. Every page keeps a white block for solid colours. Each image is stored with its
/// edge pixels repeated <see cref="EXTRUDE"/> times around it, so filtering at its edges (and multisampling, which may
/// sample a little outside a shape) reads the image's own edge as the raster renderer does, never a neighbour or what
/// an earlier generation left in the page.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int PAGE_SIZE = 2048;
    public const int MAX_PAGES = 4;
    public const int EXTRUDE = 2;
    private const int WHITE = 4;

    private readonly List<Page> _pages = new();

    /// <summary>Changes each time the atlas starts again empty; regions handed out before are stale.</summary>
    public int Generation { get; private set; }

    public int PageCount => _pages.Count;

    /// <summary>Whether an image of this size goes in the atlas (larger ones get their own texture).</summary>
    public static bool Fits(int width, int height) => width <= PAGE_SIZE / 4 && height <= PAGE_SIZE / 4;

    /// <summary>The image with its edge pixels repeated <paramref name="border"/> times around it (4 bytes a pixel).</summary>
    public static unsafe byte[] Extruded(SKPixmap pixels, int border)
    {
        var (w, h) = (pixels.Width, pixels.Height);
        var source = new ReadOnlySpan<uint>((void*)pixels.GetPixels(), w * h);
        var (ew, eh) = (w + 2 * border, h + 2 * border);
        var result = new byte[ew * eh * 4];
        var target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(result.AsSpan());
        for (var y = 0; y < eh; y++)
        {
            var row = source.Slice(Math.Clamp(y - border, 0, h - 1) * w, w);
            var line = target.Slice(y * ew, ew);
            line[..border].Fill(row[0]);
            row.CopyTo(line[border..]);
            line[(border + w)..].Fill(row[w - 1]);
        }
        return result;
    }

    /// <summary>A white part of a page, for solid colours (the given page if there is one).</summary>
    public AtlasRegion White(Texture2D? near = null)
    {
        if (_pages.Count == 0) _pages.Add(new Page());
        var page = _pages.Find(p => near is { } t && p.Texture.Id == t.Id) ?? _pages[0];
        const float c = (WHITE / 2f) / PAGE_SIZE;
        return new AtlasRegion(page.Texture, new RectF(c, c, 0, 0));
    }

    /// <summary>Copies a premultiplied RGBA image into a page.</summary>
    public AtlasRegion Add(SKPixmap pixels)
    {
        var w = pixels.Width + 2 * EXTRUDE;
        var h = pixels.Height + 2 * EXTRUDE;
        foreach (var page in _pages)
            if (page.TryPlace(w, h, out var x, out var y)) return page.Upload(pixels, x, y);
        if (_pages.Count >= MAX_PAGES)
        {
            foreach (var p in _pages) p.Clear();
            Generation++;
            _pages[0].TryPlace(w, h, out var x0, out var y0);
            return _pages[0].Upload(pixels, x0, y0);
        }
        var added = new Page();
        _pages.Add(added);
        added.TryPlace(w, h, out var nx, out var ny);
        return added.Upload(pixels, nx, ny);
    }

    public void Dispose()
    {
        foreach (var p in _pages) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    private sealed class Page
    {
        private int _shelfY;
        private int _shelfHeight;
        private int _x;

        public unsafe Page()
        {
            var blank = new byte[PAGE_SIZE * PAGE_SIZE * 4];
            fixed (byte* data = blank)
            {
                Texture = Raylib.LoadTextureFromImage(new Image
                {
                    Data = data, Width = PAGE_SIZE, Height = PAGE_SIZE, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                });
            }
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            Clear();
        }

        public Texture2D Texture { get; }

        public void Clear()
        {
            var white = new byte[WHITE * WHITE * 4];
            Array.Fill(white, (byte)255);
            Raylib.UpdateTextureRec(Texture, new Rectangle(0, 0, WHITE, WHITE), white);
            _x = WHITE;
            _shelfY = 0;
            _shelfHeight = WHITE;
        }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            x = y = 0;
            if (_x + w > PAGE_SIZE)
            {
                _shelfY += _shelfHeight;
                _shelfHeight = 0;
                _x = 0;
            }
            if (_shelfY + h > PAGE_SIZE || w > PAGE_SIZE) return false;
            x = _x;
            y = _shelfY;
            _x += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }

        public AtlasRegion Upload(SKPixmap pixels, int x, int y)
        {
            var (w, h) = (pixels.Width + 2 * EXTRUDE, pixels.Height + 2 * EXTRUDE);
            Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, w, h), Extruded(pixels, EXTRUDE));
            var (ix, iy) = (x + EXTRUDE, y + EXTRUDE);
            return new AtlasRegion(Texture, new RectF((float)ix / PAGE_SIZE, (float)iy / PAGE_SIZE, (float)pixels.Width / PAGE_SIZE, (float)pixels.Height / PAGE_SIZE));
        }
    }
}
