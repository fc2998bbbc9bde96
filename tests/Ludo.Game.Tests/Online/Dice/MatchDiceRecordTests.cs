/*
 * Checks what players are told about the fairness of a match's dice, on the result screen and in
 * the exported text. Record builds a finished match from a fixed seed and nonce, and the tests
 * spoil one part of it at a time.
 */
using Ludo.Rooms.Protocol;
using Ludo.Rooms.Protocol.Dice;
using Zorvik.Ludo;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online.Dice;

public class MatchDiceRecordTests
{
    private static readonly byte[] Seed = Enumerable.Range(0, 32).Select(i => (byte)(255 - i)).ToArray();
    private static readonly byte[] Nonce = Enumerable.Repeat((byte)0x5a, 16).ToArray();

    private static MatchDiceRecord Record(Action<List<int>>? tamperRolls = null, string? seed = null)
    {
        var rolls = new List<int>();
        // Each roll is computed from the ones before it, so the growing list is passed back in.
        for (var k = 0; k < 20; k++) rolls.Add(FairDice.Roll(Seed, "r/1", [Nonce], rolls));
        // Tampering comes after the drawing and leaves the commitment alone, so the check has
        // something to contradict.
        tamperRolls?.Invoke(rolls);
        return new MatchDiceRecord(new DiceState("r/1", FairDice.Commitment(Seed), rolls, [new DiceNonce(1, Convert.ToHexStringLower(Nonce))],
            seed ?? Convert.ToHexStringLower(Seed)));
    }

    [Fact]
    public void The_result_line_says_verified_or_warns_about_a_tampered_roll_or_seed()
    {
        Assert.Equal("Dice verified", ResultScreenView.DiceText(Record()));
        // The remainder plus one yields a different valid face, 6 becoming 1; index 2 is reported
        // as roll 3.
        Assert.StartsWith("Warning: the dice could not be verified: roll 3 was", ResultScreenView.DiceText(Record(r => r[2] = r[2] % 6 + 1)));
        // 64 hex digits make 32 bytes, so this seed passes the length check and fails on the
        // commitment.
        Assert.Equal("Warning: the dice could not be verified: the revealed seed does not match the commitment",
            ResultScreenView.DiceText(Record(seed: new string('0', 64))));
        Assert.Contains("not 32 bytes", ResultScreenView.DiceText(Record(seed: "zz")));
        Assert.Equal("Checking the dice...", ResultScreenView.DiceText(new MatchDiceRecord("r/1", "ab")));
        Assert.Equal("", ResultScreenView.DiceText(null));
    }

    [Fact]
    public void The_exported_record_holds_what_a_player_needs_to_check_it_by_hand()
    {
        var text = Record().ToText();
        Assert.Contains($"commitment (SHA-256 of the seed): {FairDice.Commitment(Seed)}", text);
        Assert.Contains($"nonce of member 1: {Convert.ToHexStringLower(Nonce)}", text);
        Assert.Contains($"seed: {Convert.ToHexStringLower(Seed)}", text);
        Assert.Contains("Dice verified", text);
    }
}
