using System.Globalization;

namespace Zorvik;

/// <summary>An invitation to a private room: its code, the inviter's name and avatar, and the push id to answer to.</summary>
public sealed record Invitation(string RoomCode, string Name, int AvatarIndex, string PushId);

/// <summary>The answer to an invitation: accepted or rejected, by whom.</summary>
public sealed record InvitationAnswer(bool Accepted, string PlayFabId, string Name);

/// <summary>
/// The data strings of push invitations, fields separated by "@" (names hold letters, digits and spaces, room codes
/// digits, so no field holds the separator), and the visible texts sent with them.
/// </summary>
public static class InvitationData
{
    public const char SEPARATOR = '@';
    public const string INVITATION = "Invitation";
    public const string RESPONSE = "InvitationResponse";
    public const string ACCEPT = "Accept";
    public const string REJECT = "Reject";

    public static string Write(Invitation invitation) => string.Join(SEPARATOR, INVITATION, invitation.RoomCode, invitation.Name,
        invitation.AvatarIndex.ToString(CultureInfo.InvariantCulture), invitation.PushId);

    public static string Write(InvitationAnswer answer) => string.Join(SEPARATOR, RESPONSE, answer.Accepted ? ACCEPT : REJECT, answer.PlayFabId, answer.Name);

    public static string InvitationText(string inviter) => inviter + " is inviting you to a private game.";

    public static string AnswerText(InvitationAnswer answer) => answer.Name + (answer.Accepted ? " has accepted your invite." : " has rejected your invite.");

    /// <summary>The invitation or answer in <paramref name="data"/>, or null for anything else (or too few fields).</summary>
    public static object? Read(string data)
    {
        var fields = data.Split(SEPARATOR);
        return fields[0] switch
        {
            INVITATION when fields.Length >= 5 => new Invitation(fields[1], fields[2], ParseInt(fields[3]), fields[4]),
            RESPONSE when fields.Length >= 4 => new InvitationAnswer(fields[1] != REJECT, fields[2], fields[3]),
            _ => null,
        };
    }

    private static int ParseInt(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
