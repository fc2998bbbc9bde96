namespace Zorvik.Backend;

/// <summary>Who a login made the client: the player's backend id and the session ticket that proves it.</summary>
public sealed record BackendSession(string PlayerId, string Ticket);
