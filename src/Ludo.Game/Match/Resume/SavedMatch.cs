namespace Zorvik.Ludo;

/// <summary>One seat of a saved match: who sits there and how it plays.</summary>
public sealed record SavedSeat(string Name, int PhotoId, bool IsLocal, bool IsBot, BotLevel Level, int Color);

/// <summary>
/// An offline match saved between turns: the match snapshot text, unchanged, and what the snapshot leaves to each
/// device (mode, stake, seats, game speed, the random generator's state and the roll memory).
/// </summary>
public sealed record SavedMatch(
    PlayModes Mode,
    int Stake,
    int LocalSeat,
    GameSpeed Speed,
    ulong? RandomState,
    int PreviousRoll,
    int PreviousRollx2,
    IReadOnlyList<SavedSeat> Seats,
    string Snapshot,
    DateTime SavedAt)
{
    public int NumberOfPlayers => Seats.Count;
}
