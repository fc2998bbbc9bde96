/*
 * Copies one of two TableValues sets into the node's TableLayoutGroup, chosen by Game.isPortrait
 * at the moment of enabling, so a later turn of the screen shows only after the next enable.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.UI.Layout;

namespace Zorvik;

/// <summary>Gives the table layout beside it the portrait or the landscape settings when enabled.</summary>
public sealed class TableLayoutGroupDuelLayout : Component
{
    public TableValues portraitSetting { get; set; } = new();
    public TableValues landscapeSetting { get; set; } = new();

    protected override void OnEnable()
    {
        if (Node.GetComponent<TableLayoutGroup>() is not { } table) return;
        var setting = Game.isPortrait ? portraitSetting : landscapeSetting;
        // Converts the whole-number widths into a new float array.
        table.ColumnWidths = Array.ConvertAll(setting.columnSizes, w => (float)w);
        table.ColumnSpacing = setting.columnSpace;
        table.RowSpacing = setting.rowSpace;
        table.RowHeight = setting.rowHeight;
    }
}
