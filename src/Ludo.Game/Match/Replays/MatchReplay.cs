namespace Zorvik.Ludo;

/// <summary>One seat of a replay: who sat there (backend id empty offline) and how it played.</summary>
public sealed record ReplaySeat(string Name, int PhotoId, string PlayerId, bool IsLocal, bool IsBot, BotLevel Level, int Color);

/// <summary>One roll of a replay: the seat, the die value and the pawn it moved (-1 when none moved).</summary>
public readonly record struct ReplayPlay(int Seat, int Roll, int Pawn);

/// <summary>
/// What an online match's device knew of its dice (docs/protocol.md, Match dice): the room's commitment, every member's
/// nonce, every roll the room drew and, once the room revealed it, the seed, so the rolls can be checked by hand.
/// </summary>
public sealed record ReplayDice(string Match, string Commitment, IReadOnlyList<(int Member, string Nonce)> Nonces, IReadOnlyList<int> Rolls, string? Seed);

/// <summary>
/// A finished match as a replay: the seats, the board it started from (a match snapshot text; a continued match starts
/// mid-way), every roll and choice in order, the ranks and the final board; online, the dice record when the room kept one.
/// </summary>
public sealed record MatchReplay(
    PlayModes Mode,
    DateTime FinishedAt,
    IReadOnlyList<ReplaySeat> Seats,
    string StartBoard,
    IReadOnlyList<ReplayPlay> Plays,
    IReadOnlyList<int> Ranks,
    string FinalBoard,
    ReplayDice? Dice = null)
{
    public int NumberOfPlayers => Seats.Count;
}
