namespace Ludo.Server.Rooms.Lobby;

/// <summary>
/// One part of the lobby: the rooms of one size and game version that take random joiners now, oldest first.
/// Keyed by <see cref="Key"/>.
/// </summary>
internal interface ILobbyGrain : IGrainWithStringKey
{
    Task Offer(string room, long order);

    Task Withdraw(string room);

    /// <summary>At most <paramref name="count"/> rooms, oldest first, with their creation order.</summary>
    Task<List<(string Room, long Order)>> Candidates(int count);

    static string Key(int maxMembers, string appVersion) => $"{maxMembers}/{appVersion}";
}
