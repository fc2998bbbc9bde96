/*
 * Checks how UI sprites are looked up: by exact name, within the skin of the entered
 * EngineContext, and with an index past the end clamped to the last skin. It also checks that the
 * name constants, icons and emoji have sprites behind them.
 */
using Ludo.Engine.Core;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Art;

public class UiSpritesTests
{
    [Fact]
    public void Each_client_keeps_its_own_skin()
    {
        var a = new EngineContext("a");
        var b = new EngineContext("b");
        // The index is set only while context a is entered, so b must still see the default 0 and
        // a must find 1 again on re-entry.
        using (a.Enter()) UiSprites.SkinIndex = 1;
        using (b.Enter())
        {
            Assert.Equal(0, UiSprites.SkinIndex);
            // Identity can be compared because ForSkin hands out the same sprites on repeated
            // calls.
            Assert.Same(UiSprites.ForSkin(0).Get("panel"), UiSprites.Get("panel"));
        }
        using (a.Enter())
        {
            Assert.Same(UiSprites.ForSkin(1).Get("panel"), UiSprites.Get(UiSpriteNames.Panel));
            Assert.NotSame(UiSprites.ForSkin(0).Get("panel"), UiSprites.Get("panel"));
        }
    }

    [Fact]
    public void Names_are_looked_up_exactly_and_a_skin_past_the_end_takes_the_last()
    {
        using var _ = new EngineContext().Enter();
        Assert.NotNull(UiSprites.Find(UiSpriteNames.Icon("coin")));
        Assert.Null(UiSprites.Find("Icon_Coin"));
        Assert.Throws<KeyNotFoundException>(() => UiSprites.Get("no_such_sprite"));
        Assert.Same(UiSprites.ForSkin(UiSkinPalette.Skins.Count - 1), UiSprites.ForSkin(99));
    }

    [Fact]
    public void Every_named_constant_and_icon_exists_in_every_skin()
    {
        // IsLiteral keeps the const fields, and the cast demands that each public one is a string.
        // A constant added without a matching sprite therefore fails here.
        var names = typeof(UiSpriteNames).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!)
            .Concat(IconArt.GlyphNames.Concat(IconArt.ItemNames).Select(UiSpriteNames.Icon));
        foreach (var skin in UiSkinPalette.Skins)
        {
            var catalogue = UiSprites.Build(skin);
            Assert.All(names, n => Assert.NotNull(catalogue.Find(n)));
        }
    }

    [Fact]
    public void Emoji_asset_finds_by_index_in_chat_order()
    {
        var asset = EmojiArt.Asset();
        Assert.Equal(12, asset.Sprites.Count);
        Assert.Equal("emoji_laugh", asset.Find("0")!.Name);
        Assert.Equal("emoji_sleep", asset.Find("11")!.Name);
        // The text is a zero-based index, so with 12 sprites "11" is the last and "12" finds
        // nothing.
        Assert.Null(asset.Find("12"));
    }
}
