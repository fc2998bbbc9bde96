using System.Globalization;
using System.Text;
using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;

namespace Zorvik.Ludo.RoomService;

/// <summary>What a device knows of a match's dice: commitment, nonces once fixed, every roll the room drew, the seed once revealed.</summary>
public sealed class MatchDiceRecord
{
    public MatchDiceRecord(string match, string commitment)
    {
        Match = match;
        Commitment = commitment;
    }

    internal MatchDiceRecord(DiceState state) : this(state.Match, state.Commitment)
    {
        Nonces = state.Nonces;
        Rolls.AddRange(state.Rolls);
        Seed = state.Seed;
    }

    public string Match { get; }

    public string Commitment { get; }

    public List<DiceNonce>? Nonces { get; internal set; }

    public List<int> Rolls { get; } = [];

    public string? Seed { get; internal set; }

    /// <summary>
    /// Set when this device played rolls of these dice in a match that had begun on other dice: the master started
    /// the dice again in the middle of the match, which lets it throw away rolls it did not like.
    /// </summary>
    public bool StartedMidMatch { get; internal set; }

    /// <summary>Null while the seed is secret; then true when every roll and the commitment check out.</summary>
    public bool? Verified => Seed is null ? null : Problem() is null;

    /// <summary>What does not check out once the seed is revealed, or null.</summary>
    public string? Problem()
    {
        if (Seed is null) return null;
        if (StartedMidMatch) return "the dice were started again in the middle of the match";
        if (Seed.Length != FairDice.SEED_BYTES * 2 || !Seed.All(char.IsAsciiHexDigit)) return "the revealed seed is not 32 bytes in hexadecimal";
        var nonces = (Nonces ?? []).Select(n => Convert.FromHexString(n.Nonce)).ToList();
        return FairDice.Verify(Commitment, Convert.FromHexString(Seed), Match, nonces, Rolls);
    }

    /// <summary>The record as text a player can check by hand with any HMAC-SHA-256 tool.</summary>
    public string ToText()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"match: {Match}");
        text.AppendLine(CultureInfo.InvariantCulture, $"commitment (SHA-256 of the seed): {Commitment}");
        foreach (var nonce in Nonces ?? []) text.AppendLine(CultureInfo.InvariantCulture, $"nonce of member {nonce.Member}: {nonce.Nonce}");
        text.AppendLine(CultureInfo.InvariantCulture, $"seed: {Seed ?? "(not revealed yet)"}");
        text.AppendLine(CultureInfo.InvariantCulture, $"rolls: {string.Join(' ', Rolls)}");
        text.AppendLine(Verified switch
        {
            true => "Dice verified",
            false => "Warning: " + Problem(),
            null => "Not checked yet: the seed is still secret",
        });
        text.AppendLine("roll k = first byte b < 252 of HMAC-SHA-256(key seed, match id || nonces || k as 4 bytes big-endian), b mod 6 + 1;");
        text.AppendLine("a six after two sixes is replaced by the first later byte b < 250, b mod 5 + 1 (docs/protocol.md, Match dice).");
        return text.ToString();
    }
}
