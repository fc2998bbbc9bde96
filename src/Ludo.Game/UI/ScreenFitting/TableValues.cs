namespace Zorvik;

/// <summary>The settings of a table layout for one orientation.</summary>
public sealed class TableValues
{
    public int[] columnSizes { get; set; } = [100];
    public int columnSpace { get; set; }
    public int rowSpace { get; set; }
    public int rowHeight { get; set; } = 100;
}
