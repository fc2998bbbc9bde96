namespace Ludo.Server.Rooms.Matches;

/// <summary>One seat of a finished match: the member's user id, its seat and its place (0 first).</summary>
public sealed record FinishedSeat(string UserId, int Seat, int Rank);

/// <summary>
/// Where the room service reports the matches it follows: who sat down when a match's dice started, and the
/// finishing order when it ended. Calls come from a room's actor and must not block it.
/// </summary>
public interface IMatchRecorder
{
    void Started(string commitment, string match, int players, IReadOnlyList<string> userIds);

    void Finished(string commitment, IReadOnlyList<FinishedSeat> seats);
}

/// <summary>Rooms without accounts: nothing is recorded.</summary>
internal sealed class NoMatchRecorder : IMatchRecorder
{
    public void Started(string commitment, string match, int players, IReadOnlyList<string> userIds)
    {
    }

    public void Finished(string commitment, IReadOnlyList<FinishedSeat> seats)
    {
    }
}
