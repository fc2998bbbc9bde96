using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>One square of the board. Its id and draw order follow from where it sits among the board's arm groups.</summary>
public sealed class Tile : Node
{
    /// <summary>The resting scale of a tile; a pawn stepping on it pulses it down to <see cref="PULSE_SCALE"/> and back.</summary>
    public const float REST_SCALE = 1f;

    public const float PULSE_SCALE = 0.3925f / 0.45f;

    public Tile(string name = "ludotile") : base(name)
    {
    }

    /// <summary>The square's number, 0..71.</summary>
    public int id { get; private set; }

    /// <summary>Base draw order of the square, used by pawns standing on or walking over it.</summary>
    public int sortingOrder { get; private set; }

    /// <summary>Computes <see cref="id"/> and <see cref="sortingOrder"/> from the tile's place in its arm group and the group's place on the board.</summary>
    public void GenerateId()
    {
        var group = Parent ?? throw new InvalidOperationException("A tile belongs to an arm group.");
        (id, sortingOrder) = Numbering(group.SiblingIndex, SiblingIndex);
    }

    /// <summary>
    /// Id and draw order of the tile at <paramref name="childIndex"/> (0..17) of the arm group at
    /// <paramref name="armPosition"/> (1..4) among the board's children.
    /// </summary>
    public static (int Id, int SortingOrder) Numbering(int armPosition, int childIndex) =>
        (childIndex + BoardData.TILES_PER_ARM * armPosition - BoardData.TILES_PER_ARM,
         armPosition is 1 or 4 ? childIndex : BoardData.TILES_PER_ARM - 1 - childIndex);

    /// <summary>Regenerates the id and names the tile after it ("ludotile_{id}").</summary>
    public void RenameObject()
    {
        GenerateId();
        Name = $"ludotile_{id}";
    }
}
