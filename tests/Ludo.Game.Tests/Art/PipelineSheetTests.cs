/*
 * Builds a small node tree by hand, turns it into a draw list with SceneRenderer.Build and saves
 * it as pipeline.png through the Skia renderer. Place creates each node and hands back its Image,
 * so the test can change fill or tint before the list is built. The assertion checks one pixel of
 * the saved picture, which shows whether the centre piece was turned the right way; the rest of
 * the sheet is there to be looked at.
 */
using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Rendering;
using Ludo.Engine.Graphics;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;
using SkiaSharp;
using Zorvik.Art;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Art;

/// <summary>The sprites as the engine's images draw them: nine-slice, radial fill, tint and turned nodes.</summary>
public class PipelineSheetTests
{
    /// <summary>
    /// x and y name a corner, but the pivot is the middle so that a rotation turns the node in
    /// place. Half the size is therefore added: x 10 with w 512 puts the pivot at 266.
    /// </summary>
    private static Image Place(Node parent, Sprite sprite, float x, float y, float w, float h, float rotation = 0)
    {
        var node = parent.AddChild(new Node(sprite.Name));
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f);
        node.AnchoredPosition = new Vector2(x + w / 2, y + h / 2);
        node.SizeDelta = new Vector2(w, h);
        node.LocalRotation = rotation;
        // A border selects nine-slice drawing, which keeps the corners at their size when the node
        // is stretched.
        return node.AddComponent(new Image { Sprite = sprite, Type = sprite.Border.IsEmpty ? ImageType.Simple : ImageType.Sliced });
    }

    [Fact]
    public void Seat_panel_with_timer_dimmed_die_and_turned_centre_draws_through_the_renderer()
    {
        using var _ = new EngineContext("art").Enter();
        var ui = UiSprites.ForSkin(0);
        var match = new MatchArt(3, 512);
        var root = new Node("root") { Pivot = Vector2.Zero, SizeDelta = new Vector2(900, 560) };

        var g = match.Geometry;
        Place(root, match.Board, 10, 10, 512, 512);
        // The rectangle is relative to the board, so the board's own offset of 10 is added here
        // and again when the pixel is sampled.
        var (cx, cy, side) = g.CenterPieceRect;
        Place(root, match.CenterPiece, 10 + cx, 10 + cy, side, side, match.CenterPieceRotation);

        Place(root, ui.Get(UiSpriteNames.SeatPanel), 550, 40, 320, 120);
        Place(root, ui.Get(UiSpriteNames.AvatarFrame), 560, 45, 110, 110);
        Place(root, ui.Get(UiSpriteNames.TimerRingBack), 555, 40, 120, 120);
        var ring = Place(root, ui.Get(UiSpriteNames.TimerRing), 555, 40, 120, 120);
        // Replaces the type Place chose. With 0.6 of a full turn, 216 degrees of the ring are
        // drawn over the back ring placed just before it.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.6f;
        ring.Color = Color.FromHex("#6CE05A");
        Place(root, match.DiceFaces[3], 700, 60, 80, 80);
        var dim = Place(root, match.DiceFaces[4], 790, 60, 80, 80);
        dim.Color = DiceArt.DimmedTint;

        Place(root, ui.Get(UiSpriteNames.Panel), 550, 200, 320, 200);
        Place(root, ui.Get(UiSpriteNames.ButtonPrimary), 570, 320, 280, 64);
        var tinted = Place(root, match.PawnTintable, 690, 220, 70, 91);
        tinted.Color = ArtPalette.Green;
        Place(root, ui.Get(UiSpriteNames.Icon("coin")), 580, 230, 48, 48);

        var list = new DrawList();
        SceneRenderer.Build(root, list);
        var path = Path.Combine(ContactSheet.Folder, "pipeline.png");
        new SkiaRenderer(new Ludo.Engine.Desktop.Graphics.SpriteRasterizer()).SavePng(list, 900, 560, Color.FromHex("#6E6A78"), path);

        using var png = SKBitmap.Decode(path);
        // Local colour yellow (3) sits next to corner 0: below the centre.
        var below = png.GetPixel((int)(10 + cx + side / 2), (int)(10 + cy + side - 6));
        // Ranges leave room for shading. Red fails the green bound, green fails the red bound and
        // white fails the blue bound, so a wrong turn to one of those is caught.
        Assert.True(below.Red > 200 && below.Green > 140 && below.Blue < 90, $"expected yellow below the centre, found {below}");
    }
}
