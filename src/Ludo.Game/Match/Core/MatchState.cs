using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Zorvik.Ludo;

/// <summary>
/// A whole match as the rules see it, as one value: every pawn of the seats in play (seat then slot order, so a pawn's
/// entry sits at its id), how many pawns of each corner stand on each tile, whose turn it is, the two latest rolls (for
/// the third-six guard), the ranks and the next rank to give. Copying it copies the match; nothing in it refers to the
/// scene. Pawns change only through <see cref="SetPawn"/>, which keeps the tile counts in step.
/// </summary>
public struct MatchState
{
    private PawnSpots _pawns;
    private TileCounts _tiles;
    public SeatRanks Ranks;

    /// <summary>Seats in play, 2..4: seats 0..N-1.</summary>
    public int NumberOfPlayers;

    /// <summary>The seat whose turn it is.</summary>
    public int Turn;

    /// <summary>The older and the latest of the two rolls drawn before this one.</summary>
    public int PreviousRoll, PreviousRollx2;

    /// <summary>The rank the next seat to finish gets.</summary>
    public int NextRank;

    /// <summary>Only one seat in play is left unfinished.</summary>
    public bool IsOver;

    /// <summary>
    /// A match with every pawn in base and <paramref name="firstTurn"/> to play. <paramref name="corners"/> gives each
    /// seat's corner (which route it walks). The roll memory carries over from the match before, as the die's does.
    /// </summary>
    public static MatchState Start(ReadOnlySpan<Team> corners, int firstTurn = 0, int previousRoll = 0, int previousRollx2 = 0)
    {
        if (corners.Length is < 2 or > 4) throw new ArgumentOutOfRangeException(nameof(corners), corners.Length, "A match has two to four seats.");
        if ((uint)firstTurn >= (uint)corners.Length) throw new ArgumentOutOfRangeException(nameof(firstTurn), firstTurn, "No such seat.");
        var state = new MatchState
        {
            NumberOfPlayers = corners.Length,
            Turn = firstTurn,
            PreviousRoll = previousRoll,
            PreviousRollx2 = previousRollx2,
        };
        for (var seat = 0; seat < 4; seat++) state.Ranks[seat] = -1;
        for (var id = 0; id < 4 * corners.Length; id++) state._pawns[id] = PawnSpot.InBaseAt(id, corners[id / 4]);
        return state;
    }

    /// <summary>The pawns of the seats in play.</summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<PawnSpot> All => ((ReadOnlySpan<PawnSpot>)_pawns)[..(4 * NumberOfPlayers)];

    /// <summary>The four pawns of <paramref name="seat"/>.</summary>
    [UnscopedRef]
    public readonly ReadOnlySpan<PawnSpot> SeatPawns(int seat) => ((ReadOnlySpan<PawnSpot>)_pawns).Slice(4 * seat, 4);

    public readonly PawnSpot Pawn(int id) => _pawns[id];

    /// <summary>Puts pawn <paramref name="spot"/>.Id where <paramref name="spot"/> says.</summary>
    public void SetPawn(in PawnSpot spot)
    {
        ref var pawn = ref _pawns[spot.Id];
        TileCountView.Remove(_tiles, pawn);
        pawn = spot;
        TileCountView.Add(_tiles, spot);
    }

    public readonly Team CornerOf(int seat) => _pawns[4 * seat].Corner;

    public readonly bool HasFinished(int seat) => Ranks[seat] >= 0;

    /// <summary>
    /// The board as the bots read it. Hand the bots this small view rather than the state: a generic call on an
    /// <c>in</c> state would copy the whole state at every look at a tile.
    /// </summary>
    [UnscopedRef]
    public readonly TileCountView Board => new((ReadOnlySpan<uint>)_tiles);

    /// <summary>Pawns on <paramref name="tileId"/>, of every corner.</summary>
    public readonly int PawnsOn(int tileId) => Board.PawnsOn(tileId);

    /// <summary>Pawns on <paramref name="tileId"/> of a corner other than <paramref name="corner"/>.</summary>
    public readonly int OpponentsOn(int tileId, Team corner) => Board.OpponentsOn(tileId, corner);
}

/// <summary>A match's pawns counted by tile, one byte per corner in each tile's entry.</summary>
public readonly ref struct TileCountView(ReadOnlySpan<uint> counts) : IBoardView
{
    private readonly ReadOnlySpan<uint> _counts = counts;

    /// <summary>Pawns on <paramref name="tileId"/>, of every corner.</summary>
    public int PawnsOn(int tileId) => (int)((_counts[tileId] * 0x01010101u) >> 24);

    public int OpponentsOn(int tileId, Team corner)
    {
        var counts = _counts[tileId];
        return (int)((counts * 0x01010101u) >> 24) - (int)((counts >> (8 * (int)corner)) & 0xFF);
    }

    /// <summary>Counts <paramref name="spot"/> on its tile in <paramref name="counts"/> (a pawn in base or home stands on none).</summary>
    internal static void Add(Span<uint> counts, in PawnSpot spot)
    {
        if (spot.TileId >= 0) counts[spot.TileId] += 1u << (8 * (int)spot.Corner);
    }

    internal static void Remove(Span<uint> counts, in PawnSpot spot)
    {
        if (spot.TileId >= 0) counts[spot.TileId] -= 1u << (8 * (int)spot.Corner);
    }
}

[InlineArray(16)]
public struct PawnSpots
{
    private PawnSpot _first;
}

// Per tile, one byte per corner: how many of its pawns stand there.
[InlineArray(BoardData.TILE_COUNT)]
internal struct TileCounts
{
    private uint _first;
}

[InlineArray(4)]
public struct SeatRanks
{
    private int _first;
}
