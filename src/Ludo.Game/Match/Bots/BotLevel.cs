namespace Zorvik.Ludo;

/// <summary>How well a bot plays. <see cref="Normal"/> is the default everywhere.</summary>
public enum BotLevel
{
    /// <summary>Any legal move, at random.</summary>
    Easy = 0,

    /// <summary>Capture if it can, otherwise bring a pawn out on a six, otherwise bring a pawn home exactly, otherwise at random.</summary>
    Normal = 1,

    /// <summary>Weighs every legal move by what it gains and what it puts at risk (<see cref="HardBot"/>).</summary>
    Hard = 2,
}
