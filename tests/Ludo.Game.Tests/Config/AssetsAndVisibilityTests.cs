/*
 * Checks two lookups that configuration data drives: finding a sprite by name in an
 * AssetsCollection, and deciding whether a node is shown for a skin and platform. The decision is
 * tested first as a plain function through Decide, then through the component, which applies it to
 * the node it is added to.
 */
using Ludo.Engine.Core;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Zorvik;

namespace Ludo.Game.Tests.Config;

public class AssetsAndVisibilityTests
{
    /// <summary>
    /// Only the name matters to the lookup, so the paint callback does nothing.
    /// </summary>
    private static Sprite Named(string name) => new(name, 4, 4, _ => { });

    [Fact]
    public void GetSprite_finds_the_first_exact_name_and_skips_empty_slots()
    {
        var first = Named("coin");
        // The null slot comes first so that the search has to step over it. "Coin" differs by
        // case, and the last entry shows that the earlier of two equal names wins.
        var assets = new AssetsCollection { atlasSprites = [null, Named("Coin"), first, Named("coin")] };

        Assert.Same(first, assets.GetSprite("coin"));
        Assert.Null(assets.GetSprite("COIN"));
        Assert.Null(assets.GetSprite("missing"));
    }

    /// <summary>
    /// For Android the search passes the iOS entry and takes true from the second one.
    /// </summary>
    private static readonly SkinVisibilityData IosHiddenAndroidShown =
        new(true, [new PlatformData(Platform.IOS, false), new PlatformData(Platform.ANDROID, true)]);

    /// <summary>
    /// Null means that no decision is made and the node keeps its authored visibility. Index 3 with
    /// a single entry gives null, whereas index 1 with two entries reads the second and gives
    /// false.
    /// </summary>
    public static TheoryData<string, SkinVisibilityData[], int, Platform, bool?> Cases() => new()
    {
        { "no entries", [], 0, Platform.ANDROID, null },
        { "hidden in the skin", [new(false, [new PlatformData(Platform.ANDROID, true)])], 0, Platform.ANDROID, false },
        { "visible, no platform entries", [new(true, [])], 0, Platform.ANDROID, true },
        { "first entry of the platform decides", [IosHiddenAndroidShown], 0, Platform.ANDROID, true },
        { "other platform only: authored visibility", [new(true, [new PlatformData(Platform.IOS, false)])], 0, Platform.ANDROID, null },
        { "raw index, not clamped", [new(true, []), new(false, [])], 1, Platform.ANDROID, false },
        { "no entry for the skin", [new(false, [])], 3, Platform.ANDROID, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Visibility_follows_the_skin_then_the_platform(string _, SkinVisibilityData[] entries, int skin, Platform platform, bool? expected) =>
        Assert.Equal(expected, PlatformSpecificVisibility.Decide(entries, skin, platform));

    [Fact]
    public void The_component_applies_the_decision_for_the_desktop_when_created()
    {
        using var _ = new EngineContext().Enter();
        // The skin must be set before the components are added, because they read it at that
        // moment.
        GameSkinData.Init(GameSkinsLibrary.Load(1));
        var root = new Node("root");
        var shown = root.AddChild(new Node("shown"));
        var hidden = root.AddChild(new Node("hidden"));

        // The two entries disagree on purpose: entry 0 would hide this node and show the other, so
        // both assertions hold only if entry 1 is used.
        shown.AddComponent(new PlatformSpecificVisibility
        {
            skinVisibilityData = [new(false, []), new(true, [new PlatformData(Platform.DESKTOP, true)])],
        });
        hidden.AddComponent(new PlatformSpecificVisibility
        {
            skinVisibilityData = [new(true, []), new(true, [new PlatformData(Platform.DESKTOP, false)])],
        });

        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }
}
