namespace Zorvik.Ludo;

/// <summary>What a roll leads to for the seat whose turn it is.</summary>
public enum RollOutcome
{
    /// <summary>Exactly one pawn can use the roll: it moves by itself.</summary>
    AutoMove,

    /// <summary>A six and nothing on the board can use it: the first pawn in base comes out by itself.</summary>
    AutoWake,

    /// <summary>The seat chooses: the local player taps a pawn, a bot decides, a remote seat sends its choice.</summary>
    Choose,

    /// <summary>Nothing can use the roll: the turn passes.</summary>
    Pass,
}

/// <summary>What pawns a choice offers for tapping.</summary>
public enum ChoiceOffer
{
    /// <summary>Nothing is lit up (a bot, a timed-out seat, or a seat played on another device).</summary>
    None,

    /// <summary>Pawns on the board that the roll can move.</summary>
    Move,

    /// <summary>A six: pawns in base and pawns on the board at position 50 or lower.</summary>
    MoveAndWake,
}

/// <param name="Outcome">What happens.</param>
/// <param name="PawnSlot">The slot of the pawn that moves or wakes by itself; -1 otherwise.</param>
/// <param name="Offer">For <see cref="RollOutcome.Choose"/>: what is lit up for tapping.</param>
public readonly record struct RollDecision(RollOutcome Outcome, int PawnSlot = -1, ChoiceOffer Offer = ChoiceOffer.None)
{
    /// <summary>Whether the seat still has a decision to take (the value handed to the completion callback).</summary>
    public bool LeavesDecision => Outcome is RollOutcome.Choose or RollOutcome.Pass;
}
