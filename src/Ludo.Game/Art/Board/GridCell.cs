namespace Zorvik.Art;

/// <summary>A square of the 15 x 15 board grid: column 0..14 from the left, row 0..14 from the top.</summary>
public readonly record struct GridCell(int Column, int Row)
{
    /// <summary>The cell a quarter turn clockwise around the board's centre.</summary>
    public GridCell TurnClockwise() => new(BoardLayout.GridSize - 1 - Row, Column);

    /// <summary>The cell after <paramref name="quarterTurns"/> clockwise quarter turns (negative turns go the other way).</summary>
    public GridCell Turn(int quarterTurns)
    {
        var cell = this;
        for (var i = 0; i < ((quarterTurns % 4) + 4) % 4; i++) cell = cell.TurnClockwise();
        return cell;
    }

    public override string ToString() => $"({Column}, {Row})";
}
