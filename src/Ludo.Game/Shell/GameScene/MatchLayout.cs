using System.Numerics;
using Zorvik.Art;

namespace Zorvik.Ludo;

/// <summary>Where one piece of the match's display goes: its centre, from the canvas centre (y down), and its scale.</summary>
public readonly record struct Placement(Vector2 Center, float Scale);

/// <summary>
/// Where the board and the controls around it go on a canvas of a given size, in canvas units. A wide canvas has the
/// board in the middle with a column on each side (seat panels at the board's top and bottom corners, the coin
/// balance on the left, pause and chat on the right); a tall one has the board across the width with a row above
/// (two panels, the coins between them) and a row below (two panels, pause and chat), its controls larger, as a
/// phone shows a game held upright. The shape that leaves the bigger board wins. Nothing overlaps the board or each
/// other, and everything stays inside the canvas.
/// </summary>
public readonly record struct MatchLayout(bool Upright, float BoardSide, Placement Board, Placement[] Panels, Placement Coins, Placement Pause, Placement Chat)
{
    /// <summary>The coin balance's panel.</summary>
    public static readonly Vector2 COINS_SIZE = new(200, 60);

    public const float BUTTON_SIZE = 72f;

    /// <summary>Space kept between the pieces, and between them and the canvas edge.</summary>
    public const float GAP = 10f;

    public const float EDGE = 12f;

    /// <summary>How much larger the controls may grow in the upright shape.</summary>
    public const float UPRIGHT_CONTROLS_MAX = 1.5f;

    // The upright shape is taken only when its board is clearly the bigger, so a window near square does not flip.
    private const float UPRIGHT_ADVANTAGE = 1.05f;

    /// <summary>The board's drawn side (frame included) per unit of its grid's side.</summary>
    public static float FramePerGrid { get; } = FrameShare();

    /// <summary>The layout for a canvas of <paramref name="canvas"/> units.</summary>
    public static MatchLayout For(Vector2 canvas)
    {
        var wide = WideLayout(canvas);
        var upright = UprightLayout(canvas);
        return upright.BoardSide > wide.BoardSide * UPRIGHT_ADVANTAGE ? upright : wide;
    }

    private static MatchLayout WideLayout(Vector2 canvas)
    {
        var panel = SeatPanelView.SIZE;
        var column = panel.X + 2 * GAP;
        var side = MathF.Max(0, MathF.Min(canvas.Y - 2 * EDGE, canvas.X - 2 * column));
        var columnX = side / 2 + GAP + panel.X / 2;
        var panelY = side / 2 - panel.Y / 2;
        // Corner 0 is bottom-left, then top-left, top-right, bottom-right.
        Placement[] panels =
        [
            new(new Vector2(-columnX, panelY), 1), new(new Vector2(-columnX, -panelY), 1),
            new(new Vector2(columnX, -panelY), 1), new(new Vector2(columnX, panelY), 1),
        ];
        var buttonY = (BUTTON_SIZE + GAP) / 2;
        return new MatchLayout(false, side, BoardAt(side), panels, new(new Vector2(-columnX, 0), 1),
            new(new Vector2(columnX, -buttonY), 1), new(new Vector2(columnX, buttonY), 1));
    }

    private static MatchLayout UprightLayout(Vector2 canvas)
    {
        var panel = SeatPanelView.SIZE;
        // The row above holds two panels with the coins between them.
        var rowWidth = 2 * panel.X + COINS_SIZE.X + 2 * GAP;
        var scale = Math.Clamp((canvas.X - 2 * EDGE) / rowWidth, 0.1f, UPRIGHT_CONTROLS_MAX);
        var rowHeight = panel.Y * scale;
        var side = MathF.Max(0, MathF.Min(canvas.X - 2 * EDGE, canvas.Y - 2 * (EDGE + rowHeight + GAP)));
        var rowHalf = MathF.Min(canvas.X / 2 - EDGE, MathF.Max(side / 2, rowWidth * scale / 2));
        var panelX = rowHalf - panel.X * scale / 2;
        var rowY = side / 2 + GAP + rowHeight / 2;
        Placement[] panels =
        [
            new(new Vector2(-panelX, rowY), scale), new(new Vector2(-panelX, -rowY), scale),
            new(new Vector2(panelX, -rowY), scale), new(new Vector2(panelX, rowY), scale),
        ];
        var buttonX = (BUTTON_SIZE * scale + GAP) / 2;
        return new MatchLayout(true, side, BoardAt(side), panels, new(new Vector2(0, -rowY), scale),
            new(new Vector2(-buttonX, rowY), scale), new(new Vector2(buttonX, rowY), scale));
    }

    // The board node is the grid's size; its frame is drawn around it.
    private static Placement BoardAt(float side) => new(Vector2.Zero, side / FramePerGrid / BoardData.BOARD_SIZE);

    private static float FrameShare()
    {
        var geometry = new BoardGeometry(BoardArt.DefaultSize);
        return (BoardData.BOARD_SIZE + 2 * geometry.OutsetFor(BoardData.BOARD_SIZE)) / BoardData.BOARD_SIZE;
    }
}
