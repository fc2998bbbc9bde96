namespace Zorvik.Ludo;

/// <summary>One seat of a match snapshot: its pawns, the last value its die showed (1..6) and its rank (-1 unfinished).</summary>
public sealed record SeatSnapshot(AllPawnsData PawnData, int Rolls, int Finish);

/// <summary>The state of a match that the room's master sends to a device that missed messages.</summary>
public sealed record MatchSnapshot(int CurrentTurnId, int LastMatchFirstTurn, int CurrentFinishingRank, float CurrentTimer, IReadOnlyList<SeatSnapshot> Players);
