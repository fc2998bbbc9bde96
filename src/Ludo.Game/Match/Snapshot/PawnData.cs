namespace Zorvik.Ludo;

/// <summary>One pawn in a match snapshot.</summary>
public readonly record struct PawnData(int id, int indexOfPath, bool isAlive, bool reachedHome);

/// <summary>The four pawns of one seat in a match snapshot, slots 0..3.</summary>
public readonly record struct AllPawnsData(List<PawnData> pawnDatas);
