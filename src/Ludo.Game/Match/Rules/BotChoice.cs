namespace Zorvik.Ludo;

public enum BotAction
{
    /// <summary>Nothing to do (the roll logic has already handed the turn on).</summary>
    None,

    /// <summary>Move the pawn on the board.</summary>
    Move,

    /// <summary>Bring the pawn out of base.</summary>
    Wake,

    /// <summary>Pass the turn.</summary>
    Pass,
}

/// <summary>A bot's decision: what to do and with which pawn (-1 when no pawn is involved).</summary>
public readonly record struct BotChoice(BotAction Action, int PawnId = -1);
