namespace Ludo.Server.Rooms.Users;

/// <summary>One user's standing in the room service over all its connections and nodes: rooms belonged to, and budgets.</summary>
internal interface IUserRoomsGrain : IGrainWithStringKey
{
    /// <summary>Counts the room in unless that passes <paramref name="limit"/> rooms; a room already counted is fine.</summary>
    Task<bool> TryEnter(string room, int limit);

    [OneWay]
    Task Exit(string room);

    /// <summary>Takes one attempt from the user's budget of this kind (also the burst), per minute.</summary>
    Task<bool> TryTake(UserBudget budget, int perMinute);
}

[GenerateSerializer]
internal enum UserBudget
{
    JoinsByName,
    RoomsCreated,
}
