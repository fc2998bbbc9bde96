using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Rooms.Protocol.Dice;

/// <summary>
/// The die of online matches: roll k of a match is read from HMAC-SHA-256 keyed by the match's secret seed over
/// the match id, the members' nonces (by member number) and k; the commitment published before the nonces is
/// SHA-256 of the seed. Server and clients run this same code, and any HMAC tool can redo it.
/// </summary>
public static class FairDice
{
    public const int SEED_BYTES = 32;
    public const int NONCE_BYTES = 16;

    /// <summary>SHA-256 of the seed, lower-case hexadecimal.</summary>
    public static string Commitment(byte[] seed) => Convert.ToHexStringLower(SHA256.HashData(seed));

    /// <summary>The HMAC message of roll <paramref name="k"/>: UTF-8 match id, each nonce's bytes in order, k as 4 bytes big-endian.</summary>
    public static byte[] Message(string matchId, IReadOnlyList<byte[]> nonces, int k)
    {
        var id = Encoding.UTF8.GetBytes(matchId);
        var length = id.Length + 4;
        foreach (var nonce in nonces) length += nonce.Length;
        var message = new byte[length];
        id.CopyTo(message, 0);
        var at = id.Length;
        foreach (var nonce in nonces)
        {
            nonce.CopyTo(message, at);
            at += nonce.Length;
        }
        BinaryPrimitives.WriteInt32BigEndian(message.AsSpan(at), k);
        return message;
    }

    /// <summary>
    /// Roll <paramref name="k"/>, 1..6. The first byte below 252 gives <c>byte % 6 + 1</c>. When that is a six and
    /// the two rolls before it in the match were sixes, the following bytes give the value instead: the first one below
    /// 250 gives <c>byte % 5 + 1</c> (1..5), so a third six in a row never comes. Should the 32 bytes run out, the next 32
    /// are HMAC-SHA-256 keyed by the seed over the 32 before.
    /// </summary>
    public static int Roll(byte[] seed, string matchId, IReadOnlyList<byte[]> nonces, int k, bool twoSixesBefore)
    {
        var block = HMACSHA256.HashData(seed, Message(matchId, nonces, k));
        var at = 0;
        int value;
        while (true)
        {
            var b = Next(seed, ref block, ref at);
            if (b < 252)
            {
                value = b % 6 + 1;
                break;
            }
        }
        if (value != 6 || !twoSixesBefore) return value;
        while (true)
        {
            var b = Next(seed, ref block, ref at);
            if (b < 250) return b % 5 + 1;
        }
    }

    /// <summary>Roll k given the rolls 0..k-1 before it.</summary>
    public static int Roll(byte[] seed, string matchId, IReadOnlyList<byte[]> nonces, IReadOnlyList<int> before) =>
        Roll(seed, matchId, nonces, before.Count, TwoSixesAtEnd(before));

    public static bool TwoSixesAtEnd(IReadOnlyList<int> rolls) =>
        rolls.Count >= 2 && rolls[^1] == 6 && rolls[^2] == 6;

    /// <summary>Recomputes every roll from the revealed seed; null when all agree, else what is wrong.</summary>
    public static string? Verify(string commitment, byte[] seed, string matchId, IReadOnlyList<byte[]> nonces, IReadOnlyList<int> rolls)
    {
        if (!string.Equals(Commitment(seed), commitment, StringComparison.OrdinalIgnoreCase))
            return "the revealed seed does not match the commitment";
        var before = new List<int>(rolls.Count);
        for (var k = 0; k < rolls.Count; k++)
        {
            var expected = Roll(seed, matchId, nonces, before);
            if (expected != rolls[k]) return $"roll {k + 1} was {rolls[k]}, the seed gives {expected}";
            before.Add(rolls[k]);
        }
        return null;
    }

    private static byte Next(byte[] seed, ref byte[] block, ref int at)
    {
        if (at == block.Length)
        {
            block = HMACSHA256.HashData(seed, block);
            at = 0;
        }
        return block[at++];
    }
}
