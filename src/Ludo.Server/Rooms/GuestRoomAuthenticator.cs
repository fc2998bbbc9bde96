using System.Text.RegularExpressions;
using Ludo.Rooms.Protocol;

namespace Ludo.Server.Rooms;

/// <summary>Accepts any well-formed guest id as the user id, without a ticket.</summary>
public sealed partial class GuestRoomAuthenticator : IRoomAuthenticator
{
    [GeneratedRegex("^[A-Za-z0-9_.:-]{1,64}$", RegexOptions.CultureInvariant)]
    private static partial Regex GuestId();

    public ValueTask<string?> AuthenticateAsync(HelloOp hello, CancellationToken cancellationToken) =>
        ValueTask.FromResult(GuestId().IsMatch(hello.UserId) ? hello.UserId : null);
}
