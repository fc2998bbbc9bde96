/*
 * Runs each sprite of the match catalogue and of every UI skin through the Skia backend and checks
 * the resulting pixels, and checks the nine-slice borders as plain numbers. SpriteNames supplies
 * text keys of the form set/name, and Find rebuilds the catalogue a key belongs to and fetches the
 * sprite from it. Each case therefore works on freshly built art and shares no bitmap with
 * another.
 */
using Ludo.Engine.Graphics;
using SkiaSharp;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Art;

public class SpritePaintingTests
{
    public static IEnumerable<Sprite> EverySprite() =>
        new MatchArt(0).Catalogue.All
            .Concat(UiSprites.Build(UiSkinPalette.Sunny).All)
            .Concat(UiSprites.Build(UiSkinPalette.Royal).All);

    /// <summary>
    /// Strings rather than sprites go into the theory data, so a failing case is reported by a
    /// readable key. The prefix keeps equal names from different skins apart.
    /// </summary>
    public static TheoryData<string> SpriteNames()
    {
        var data = new TheoryData<string>();
        foreach (var s in new MatchArt(0).Catalogue.All) data.Add("match/" + s.Name);
        foreach (var skin in UiSkinPalette.Skins)
            foreach (var s in UiSprites.Build(skin).All) data.Add(skin.Name + "/" + s.Name);
        return data;
    }

    private static Sprite Find(string key)
    {
        // Splits at the first slash, so "match/board" gives "match" and "board". A later slash
        // would stay in the name.
        var (set, name) = (key[..key.IndexOf('/')], key[(key.IndexOf('/') + 1)..]);
        // Single throws when no skin, or more than one, carries the name, so skin names have to be
        // unique.
        var catalogue = set == "match" ? new MatchArt(0).Catalogue : UiSprites.Build(UiSkinPalette.Skins.Single(s => s.Name == set));
        return catalogue.Get(name);
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_paints_something_and_the_same_each_time(string key)
    {
        var sprite = Find(key);
        using var first = SkiaTestCanvas.Render(sprite);
        using var second = SkiaTestCanvas.Render(sprite);

        var visible = 0;
        for (var y = 0; y < first.Height; y++)
            for (var x = 0; x < first.Width; x++)
                if (first.GetPixel(x, y).Alpha > 16) visible++;
        // One fiftieth is 2 percent: a 100 by 100 sprite needs more than 200 pixels with alpha
        // above 16.
        Assert.True(visible > first.Width * first.Height / 50, $"{sprite} is (nearly) blank: {visible} visible pixels.");
        // Equal bytes from two separate canvases show that painting depends on nothing random and
        // on no state left by the first run.
        Assert.Equal(first.Bytes, second.Bytes);
    }

    // Free-standing pieces must fit their sprite: anything painted over the edge would be cut off.
    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Free_standing_sprites_are_not_cut_at_their_edges(string key)
    {
        var sprite = Find(key);
        // Sprites with a border and the four named ones may reach their edges, so they pass
        // without being measured.
        if (!sprite.Border.IsEmpty || sprite.Name is "board" or "board_center" or "result_rays" or "result_confetti") return;
        using var bitmap = SkiaTestCanvas.Render(sprite);
        var w = bitmap.Width;
        var h = bitmap.Height;
        var touching = 0;
        // Corner pixels are counted by both loops, which does not matter because the expected
        // total is zero. Faint antialiasing, up to alpha 128, is tolerated.
        for (var x = 0; x < w; x++) touching += Opaque(bitmap, x, 0) + Opaque(bitmap, x, h - 1);
        for (var y = 0; y < h; y++) touching += Opaque(bitmap, 0, y) + Opaque(bitmap, w - 1, y);
        Assert.True(touching == 0, $"{sprite} has {touching} solid pixels on its outer edge.");
    }

    // Slices must leave a middle to stretch and fall on whole pixels (a fractional cut shows as a seam).
    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Nine_slice_borders_are_whole_pixels_with_a_middle_left(string key)
    {
        var sprite = Find(key);
        var b = sprite.Border;
        if (b.IsEmpty) return;
        Assert.True(b.Left + b.Right < sprite.Width && b.Top + b.Bottom <= sprite.Height, $"{sprite} borders {b} leave no middle");
        // A cut at 12.5 rounds to 12 and fails the comparison.
        Assert.All(new[] { b.Left, b.Top, b.Right, b.Bottom }, v => Assert.Equal(MathF.Round(v), v));
    }

    private static int Opaque(SKBitmap b, int x, int y) => b.GetPixel(x, y).Alpha > 128 ? 1 : 0;
}
