using System.Security.Cryptography;
using Ludo.Rooms.Protocol.Dice;

namespace Ludo.Rooms.Protocol.Tests.Dice;

public class FairDiceTests
{
    // The worked example of docs/protocol.md, computed there with a stock HMAC tool.
    private static readonly byte[] ExampleSeed = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
    private static readonly byte[][] ExampleNonces = [Enumerable.Repeat((byte)0x11, 16).ToArray(), Enumerable.Repeat((byte)0x22, 16).ToArray()];

    private static List<int> RollsOf(byte[] seed, string match, byte[][] nonces, int count)
    {
        var rolls = new List<int>();
        for (var k = 0; k < count; k++) rolls.Add(FairDice.Roll(seed, match, nonces, rolls));
        return rolls;
    }

    [Fact]
    public void The_worked_example_gives_the_documented_commitment_message_and_rolls()
    {
        Assert.Equal("630dcd2966c4336691125448bbb25b4ff412a49c732db2c8abc1b8581bd710dd", FairDice.Commitment(ExampleSeed));
        Assert.Equal("343832312f31111111111111111111111111111111112222222222222222222222222222222200000000",
            Convert.ToHexStringLower(FairDice.Message("4821/1", ExampleNonces, 0)));
        var rolls = RollsOf(ExampleSeed, "4821/1", ExampleNonces, 132);
        Assert.Equal([3, 5, 5, 2, 1, 3, 6, 6, 5, 2], rolls.Take(10));
        // The documented third six, replaced by the byte after it.
        Assert.Equal([6, 6, 3], rolls[129..132]);
        Assert.Equal("8f611f7f", Convert.ToHexStringLower(HMACSHA256.HashData(ExampleSeed, FairDice.Message("4821/1", ExampleNonces, 131)))[..8]);
    }

    [Fact]
    public void Rolls_are_uniform_apart_from_the_third_six_rule()
    {
        const int N = 60_000;
        var seed = Enumerable.Range(0, 32).Select(i => (byte)(i * 7 + 3)).ToArray();
        var rolls = RollsOf(seed, "chi/1", [[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]], N);

        var counts = new double[7];
        var run = 0;
        foreach (var roll in rolls)
        {
            counts[roll]++;
            run = roll == 6 ? run + 1 : 0;
            Assert.True(run < 3, "three sixes in a row");
        }
        // A six after two sixes becomes 1..5, so six loses that share and the others gain a fifth of it. Runs of sixes
        // stop at two, so two sixes come before a roll 1/43 of the time (the run lengths 0, 1, 2 weigh 36:6:1), and
        // the share is 1/43 * 1/6 = 1/258 of the rolls.
        var sixAfterTwo = 1.0 / 258;
        var expected = new double[7];
        for (var v = 1; v <= 5; v++) expected[v] = N * (1.0 / 6 + sixAfterTwo / 5);
        expected[6] = N * (1.0 / 6 - sixAfterTwo);
        var chi = 0.0;
        for (var v = 1; v <= 6; v++) chi += (counts[v] - expected[v]) * (counts[v] - expected[v]) / expected[v];
        // 5 degrees of freedom: 20.5 is the 0.999 quantile. The seed is fixed, so this never flakes.
        Assert.True(chi < 20.5, $"chi-square {chi:F2}, counts {string.Join(",", counts.Skip(1))}");
    }

    [Fact]
    public void Verification_catches_a_wrong_seed_a_tampered_roll_and_a_changed_nonce()
    {
        var commitment = FairDice.Commitment(ExampleSeed);
        var rolls = RollsOf(ExampleSeed, "4821/1", ExampleNonces, 30);
        Assert.Null(FairDice.Verify(commitment, ExampleSeed, "4821/1", ExampleNonces, rolls));

        var otherSeed = (byte[])ExampleSeed.Clone();
        otherSeed[0] ^= 1;
        Assert.Contains("commitment", FairDice.Verify(commitment, otherSeed, "4821/1", ExampleNonces, rolls));

        var forged = rolls.ToList();
        forged[4] = forged[4] % 6 + 1;
        Assert.Equal($"roll 5 was {forged[4]}, the seed gives {rolls[4]}", FairDice.Verify(commitment, ExampleSeed, "4821/1", ExampleNonces, forged));

        byte[][] otherNonces = [ExampleNonces[1], ExampleNonces[0]];
        Assert.NotNull(FairDice.Verify(commitment, ExampleSeed, "4821/1", otherNonces, rolls));
        Assert.NotNull(FairDice.Verify(commitment, ExampleSeed, "4821/2", ExampleNonces, rolls));
    }
}
