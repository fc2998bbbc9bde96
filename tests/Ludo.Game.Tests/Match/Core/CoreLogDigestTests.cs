using System.Security.Cryptography;
using System.Text;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Core;

/// <summary>
/// Pins the roll-by-roll log of fixed-seed matches, on the rules core and through the match scene, with the
/// framework's seeded generator (the simulator's) and with <see cref="MatchRandom"/> (the game's, whose sequence saved
/// matches and replays rely on). A changed digest means the rules, a bot or the die now play differently.
/// </summary>
public class CoreLogDigestTests
{
    public static TheoryData<BotLevel[], bool, string> Digests => new()
    {
        { [BotLevel.Normal, BotLevel.Normal], false, "849E91C65263B70C" },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], false, "BED4F07E46E7DE81" },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], false, "ADD8A9ED75EFF9B3" },
        { [BotLevel.Hard, BotLevel.Easy, BotLevel.Normal, BotLevel.Hard], false, "28D407541E011C7E" },
        { [BotLevel.Normal, BotLevel.Normal], true, "3E29FB020257243D" },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], true, "C8F20A5AFBB73033" },
        { [BotLevel.Normal, BotLevel.Normal, BotLevel.Normal, BotLevel.Normal], true, "7E64DB1280C57A8D" },
        { [BotLevel.Hard, BotLevel.Easy, BotLevel.Normal, BotLevel.Hard], true, "6C320A7744BB1B09" },
    };

    [Theory]
    [MemberData(nameof(Digests))]
    public void Fixed_seed_logs_stay_the_same(BotLevel[] levels, bool matchRandom, string expected)
    {
        const int seed = 2323;
        const int matches = 40;
        Random Source() => matchRandom ? new MatchRandom(seed) : new Random(seed);
        Assert.Equal(expected, Digest(RulesCoreAgreementTests.CoreLog(levels, Source(), matches)));
        Assert.Equal(expected, Digest(RulesCoreAgreementTests.SceneLog(levels, Source(), matches)));
    }

    private static string Digest(List<string> log) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", log))))[..16];
}
