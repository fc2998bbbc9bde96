/*
 * Renders the avatars of each packaged skin at 64 pixels and measures them, so that artwork too
 * small or too similar to tell apart fails. Coverage judges one bitmap and Difference a pair, both
 * working on the copies that Render returns. A second test writes the avatars of all skins to a
 * contact sheet for viewing.
 */
using Ludo.Game.Tests.Art;
using SkiaSharp;
using Zorvik;

namespace Ludo.Game.Tests.Config;

public class AvatarArtTests
{
    private const int SIZE = 64;

    public static TheoryData<int> SkinIndexes() => [0, 1];

    [Theory]
    [MemberData(nameof(SkinIndexes))]
    public void Every_avatar_fills_its_badge_and_no_two_look_alike_at_64_pixels(int skinIndex)
    {
        var data = GameSkinsLibrary.Load(skinIndex).currentGameData;
        // Both lists are joined, so a guest avatar is also compared with those of the fake online
        // players.
        var sprites = data.guestAvatars.Concat(data.onlineFakePlayerAvatars).Select(s => s!).ToList();
        // ToList renders each avatar once; a lazy query would paint again on every pass and leave
        // those bitmaps undisposed.
        var bitmaps = sprites.Select(s => Render(s, SIZE)).ToList();
        try
        {
            // A full circle inside the square covers about 0.785 and passes.
            foreach (var (bitmap, sprite) in bitmaps.Zip(sprites))
                Assert.True(Coverage(bitmap) > 0.7, $"{sprite} covers too little of its square.");
            // Starting j after i compares each pair once and never a bitmap with itself; 20
            // avatars make 190 pairs.
            for (var i = 0; i < bitmaps.Count; i++)
                for (var j = i + 1; j < bitmaps.Count; j++)
                    Assert.True(Difference(bitmaps[i], bitmaps[j]) > 0.08,
                        $"{sprites[i].Name} and {sprites[j].Name} are too alike at {SIZE} px.");
        }
        finally
        {
            foreach (var b in bitmaps) b.Dispose();
        }
    }

    [Fact]
    public void Avatar_sheet_is_written()
    {
        var sprites = Enumerable.Range(0, GameSkinsLibrary.SKIN_COUNT)
            .Select(i => GameSkinsLibrary.Load(i).currentGameData)
            .SelectMany(d => d.guestAvatars.Concat(d.onlineFakePlayerAvatars))
            .Select(s => s!);
        Assert.True(File.Exists(ContactSheet.Write("avatars", sprites, cell: 96, columns: 10)));
    }

    private static SKBitmap Render(Ludo.Engine.Graphics.Sprite sprite, int size)
    {
        using var canvas = new SkiaTestCanvas(size, size);
        canvas.DrawSprite(sprite, 0, 0, size, size);
        // The canvas disposes its own bitmap on return, so the caller gets a copy and must dispose
        // it.
        return canvas.Bitmap.Copy();
    }

    private static double Coverage(SKBitmap b)
    {
        var visible = 0;
        for (var y = 0; y < b.Height; y++)
            for (var x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y).Alpha > 128) visible++;
        return visible / (double)(b.Width * b.Height);
    }

    // Mean absolute colour difference per channel, 0..1.
    private static double Difference(SKBitmap a, SKBitmap b)
    {
        // Alpha is left out, and b is read within a's bounds, so both need the same size. Black
        // against white gives 1, and the limit of 0.08 is a mean of about 20 levels out of 255.
        double sum = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
        return sum / (a.Width * a.Height * 3 * 255.0);
    }
}
