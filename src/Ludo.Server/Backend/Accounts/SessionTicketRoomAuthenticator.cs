using Ludo.Rooms.Protocol;
using Ludo.Server.Rooms;

namespace Ludo.Server.Backend.Accounts;

/// <summary>
/// Admits a room client only when its hello carries a valid session ticket of the player whose id it claims.
/// Registered unless "Backend:VerifyRoomTickets" is false; the game sends its login's player id and ticket in the hello.
/// </summary>
internal sealed class SessionTicketRoomAuthenticator(SessionStore sessions) : IRoomAuthenticator
{
    public const string SETTING = "Backend:VerifyRoomTickets";

    public async ValueTask<string?> AuthenticateAsync(HelloOp hello, CancellationToken cancellationToken)
    {
        if (hello.Ticket is not { } ticket)
            return null;
        var playerId = await sessions.FindPlayerAsync(ticket, cancellationToken);
        return playerId is not null && playerId == hello.UserId ? playerId : null;
    }
}
