using System.Numerics;
using Zorvik.Ludo;

namespace Zorvik.Art;

/// <summary>
/// Maps the board grid to pixels of a board sprite of a given size: a frame all round, then 15 x 15 equal cells.
/// The renderer and the match scene use it to place tiles, pawns, bases and the centre piece on the board sprite.
/// </summary>
public sealed class BoardGeometry
{
    /// <summary>The frame's width as a share of the board's size.</summary>
    public const float FrameShare = 0.04f;

    public BoardGeometry(float size)
    {
        if (size <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "The board needs a positive size.");
        Size = size;
        Frame = MathF.Round(size * FrameShare);
        CellSize = (size - 2 * Frame) / BoardData.GRID_SIZE;
    }

    /// <summary>Side of the square board sprite in pixels.</summary>
    public float Size { get; }

    /// <summary>Width of the frame around the grid in pixels.</summary>
    public float Frame { get; }

    public float CellSize { get; }

    /// <summary>
    /// How far the board sprite must reach beyond a frameless board of side <paramref name="gridSize"/> on each side
    /// (the match lays its tiles out without a frame), so that this sprite's cells lie exactly under its tiles.
    /// </summary>
    public float OutsetFor(float gridSize) => gridSize * Frame / (Size - 2 * Frame);

    /// <summary>A point in grid units (cell (c, r) spans c..c+1, r..r+1) in pixels from the board's top-left corner.</summary>
    public Vector2 ToPixels(Vector2 grid) => new(Frame + grid.X * CellSize, Frame + grid.Y * CellSize);

    public Vector2 CellCenter(BoardCell cell) => ToPixels(new Vector2(cell.Column + 0.5f, cell.Row + 0.5f));

    public Vector2 CellCenter(int column, int row) => CellCenter(new BoardCell(column, row));

    /// <summary>Top-left corner of a cell in pixels.</summary>
    public Vector2 CellOrigin(BoardCell cell) => ToPixels(new Vector2(cell.Column, cell.Row));

    /// <summary>Centre of tile <paramref name="tileId"/> in pixels.</summary>
    public Vector2 TileCenter(int tileId) => CellCenter(BoardData.Standard.TileCell(tileId));

    /// <summary>A position of the match's board (<see cref="BoardData"/> pixels, no frame) in pixels of this sprite.</summary>
    public Vector2 FromBoard(Vector2 boardPosition) => ToPixels(BoardLayout.ToGrid(boardPosition));

    /// <summary>The rectangle (x, y, side) of the centre piece: the middle 3 x 3 cells.</summary>
    public (float X, float Y, float Side) CenterPieceRect
    {
        get
        {
            var o = ToPixels(new Vector2(6, 6));
            return (o.X, o.Y, 3 * CellSize);
        }
    }

    /// <summary>
    /// The turn, in degrees clockwise on screen, that brings seat colour <paramref name="home"/>'s triangle of the
    /// unturned centre piece next to corner 0. Each step of the seat colour is a quarter turn anticlockwise.
    /// </summary>
    public static float CenterPieceRotation(int home) => -90f * (((home % 4) + 4) % 4);
}
