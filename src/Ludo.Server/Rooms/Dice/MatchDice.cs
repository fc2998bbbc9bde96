using System.Security.Cryptography;
using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;

namespace Ludo.Server.Rooms;

/// <summary>
/// One match's dice in a room: a fresh secret seed committed to at start, the members' nonces (taken until the first
/// roll), the rolls drawn so far, and the seed once revealed. Touched only by its room's actor.
/// </summary>
internal sealed class MatchDice
{
    private readonly byte[] _seed;
    private readonly SortedDictionary<int, byte[]> _nonces = new();
    private List<DiceNonce>? _fixed;
    private byte[][] _nonceBytes = [];

    public MatchDice(string match) : this(match, RandomNumberGenerator.GetBytes(FairDice.SEED_BYTES))
    {
    }

    private MatchDice(string match, byte[] seed)
    {
        Match = match;
        _seed = seed;
        Commitment = FairDice.Commitment(_seed);
    }

    /// <summary>The dice as a room saves them, seed included (the saved room never leaves the server).</summary>
    public SavedDice Save() =>
        new(Match, Convert.ToHexStringLower(_seed), _nonces.Select(n => new DiceNonce(n.Key, Convert.ToHexStringLower(n.Value))).ToList(),
            _fixed is not null, Rolls.ToList(), Revealed);

    public static MatchDice Restore(SavedDice saved)
    {
        var dice = new MatchDice(saved.Match, Convert.FromHexString(saved.Seed)) { Revealed = saved.Revealed };
        foreach (var nonce in saved.Nonces) dice._nonces[nonce.Member] = Convert.FromHexString(nonce.Nonce);
        if (saved.Fixed) dice.FixNonces();
        dice.Rolls.AddRange(saved.Rolls);
        return dice;
    }

    public string Match { get; }

    public string Commitment { get; }

    public List<int> Rolls { get; } = [];

    public bool Revealed { get; private set; }

    public (int Code, string Message) AddNonce(int member, string hex)
    {
        if (Revealed || _fixed is not null) return (ReturnCode.NOT_ALLOWED_NOW, "the nonces are fixed once the first roll is drawn");
        if (_nonces.ContainsKey(member)) return (ReturnCode.NOT_ALLOWED_NOW, "this member's nonce is already given");
        if (hex.Length != FairDice.NONCE_BYTES * 2 || !IsHex(hex))
            return (ReturnCode.INVALID_ARGUMENT, $"a nonce is {FairDice.NONCE_BYTES} bytes in hexadecimal");
        _nonces[member] = Convert.FromHexString(hex);
        return (ReturnCode.OK, "");
    }

    /// <summary>Fixes the nonces before the first roll; returns them the one time they become fixed.</summary>
    public List<DiceNonce>? FixNonces()
    {
        if (_fixed is not null) return null;
        _fixed = _nonces.Select(n => new DiceNonce(n.Key, Convert.ToHexStringLower(n.Value))).ToList();
        _nonceBytes = _nonces.Values.ToArray();
        return _fixed;
    }

    public int Draw()
    {
        var value = FairDice.Roll(_seed, Match, _nonceBytes, Rolls);
        Rolls.Add(value);
        return value;
    }

    public string Reveal()
    {
        Revealed = true;
        return Convert.ToHexStringLower(_seed);
    }

    public DiceState State() =>
        new(Match, Commitment, Rolls.ToList(), _fixed?.ToList(), Revealed ? Convert.ToHexStringLower(_seed) : null);

    private static bool IsHex(string text)
    {
        foreach (var c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }
}
