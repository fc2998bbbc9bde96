namespace Zorvik;

/// <summary>A compact profile: the identity handed to a bot seat.</summary>
public sealed record PlayerProfileCC(string playerName, string playFabID, int avatarID, int totalCoins);
