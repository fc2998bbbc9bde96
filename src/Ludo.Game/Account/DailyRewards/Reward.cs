namespace Zorvik;

/// <summary>One day of the streak calendar: coins and the unit name shown beside them.</summary>
/// <param name="unit">The reward's unit name; shown alone when the reward carries no coins.</param>
/// <param name="reward">Coins; 0 or less is a reward without coins.</param>
public sealed record Reward(string unit, int reward);
