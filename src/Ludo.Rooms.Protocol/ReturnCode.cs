namespace Ludo.Rooms.Protocol;

/// <summary>Return codes of failed operations (join, create, and errors of other operations).</summary>
public static class ReturnCode
{
    public const int OK = 0;

    /// <summary>Create with a name that an existing room already has.</summary>
    public const int ROOM_NAME_TAKEN = 32766;

    /// <summary>The room holds its maximum number of members (inactive members count).</summary>
    public const int ROOM_FULL = 32765;

    /// <summary>The room is not open for joining.</summary>
    public const int ROOM_CLOSED = 32764;

    /// <summary>Join random found no visible, open room with a free place and the expected maximum.</summary>
    public const int NO_RANDOM_MATCH = 32760;

    /// <summary>No room of that name exists (never did, or it expired).</summary>
    public const int ROOM_DOES_NOT_EXIST = 32758;

    /// <summary>Join by name of a room in which this user is already an active member.</summary>
    public const int ALREADY_ACTIVE_MEMBER = 32750;

    /// <summary>Join by name of a room in which this user is still an inactive member: rejoin instead.</summary>
    public const int STILL_INACTIVE_MEMBER = 32749;

    /// <summary>Rejoin refused: the user is no longer a member of that room (its member time-to-live ran out, or it left).</summary>
    public const int REJOIN_NOT_A_MEMBER = 32748;

    /// <summary>The user already belongs to as many rooms as the server allows.</summary>
    public const int ROOM_LIMIT_REACHED = 32747;

    /// <summary>Too many joins by name or rooms created in a short time; the answer's message says which. Wait and try again.</summary>
    public const int TOO_MANY_ATTEMPTS = 32741;

    /// <summary>The operation is not allowed in the connection's current state (for example, a call outside a room).</summary>
    public const int NOT_ALLOWED_NOW = 32743;

    /// <summary>An argument is out of range (member count, unknown member, oversized property table).</summary>
    public const int INVALID_ARGUMENT = 32742;
}
