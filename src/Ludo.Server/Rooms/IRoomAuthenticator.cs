using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>Decides who a connecting client is. Replace the registration to verify backend session tickets.</summary>
public interface IRoomAuthenticator
{
    /// <summary>The verified user id for this hello, or null to refuse the connection.</summary>
    ValueTask<string?> AuthenticateAsync(HelloOp hello, CancellationToken cancellationToken);
}
