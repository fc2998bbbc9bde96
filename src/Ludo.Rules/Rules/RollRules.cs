namespace Zorvik.Ludo;

/// <summary>Turns a roll into an automatic move, an automatic wake-up, a choice or a pass.</summary>
public static class RollRules
{
    /// <summary>
    /// Decides on <paramref name="roll"/> for a seat whose four pawns are <paramref name="pawns"/> (slot order).
    /// <paramref name="makeItUnplayable"/> marks a roll made for a bot or a timed-out seat; <paramref name="isLocal"/>
    /// says whether the seat is played on this device.
    /// </summary>
    public static RollDecision Decide(ReadOnlySpan<PawnSpot> pawns, int roll, bool makeItUnplayable, bool isLocal)
    {
        var playable = false;
        var movable = 0;
        var firstMovable = -1;
        var firstInBase = -1;
        for (var i = 0; i < pawns.Length; i++)
        {
            var p = pawns[i];
            if (p.IsPlayable(roll)) playable = true;
            if (p.IsMovable(roll))
            {
                movable++;
                if (firstMovable < 0) firstMovable = i;
            }
            if (p.InBase && firstInBase < 0) firstInBase = i;
        }

        if (!playable)
            return roll == 6 && firstInBase >= 0 ? new RollDecision(RollOutcome.AutoWake, firstInBase) : new RollDecision(RollOutcome.Pass);
        if (roll != 6)
            return movable == 1
                ? new RollDecision(RollOutcome.AutoMove, firstMovable)
                : new RollDecision(RollOutcome.Choose, Offer: !makeItUnplayable && isLocal ? ChoiceOffer.Move : ChoiceOffer.None);
        if (makeItUnplayable) return new RollDecision(RollOutcome.Choose);
        if (firstInBase < 0 && movable == 1) return new RollDecision(RollOutcome.AutoMove, firstMovable);
        return new RollDecision(RollOutcome.Choose, Offer: isLocal ? ChoiceOffer.MoveAndWake : ChoiceOffer.None);
    }
}
