namespace Zorvik.Ludo;

/// <summary>A square of the 15 x 15 board grid: column 0..14 from the left, row 0..14 from the top.</summary>
public readonly record struct BoardCell(int Column, int Row)
{
    /// <summary>The cell after <paramref name="quarterTurns"/> clockwise quarter turns around the board's centre.</summary>
    public BoardCell Turn(int quarterTurns)
    {
        var cell = this;
        for (var i = 0; i < ((quarterTurns % 4) + 4) % 4; i++) cell = new BoardCell(BoardData.GRID_SIZE - 1 - cell.Row, cell.Column);
        return cell;
    }

    public override string ToString() => $"({Column}, {Row})";
}
