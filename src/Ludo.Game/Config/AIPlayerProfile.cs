namespace Zorvik;

/// <summary>One bot identity: the name shown for the bot and an index into the skin's avatar list.</summary>
public sealed record AIPlayerProfile(string playerName, int avatarID);
