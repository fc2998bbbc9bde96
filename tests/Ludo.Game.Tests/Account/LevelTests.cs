/*
 * Checks how experience turns into a level and how a level is reported. FindMyLevel works from its
 * argument alone, while GetPlayerLevel reads PlayerProfile and compares with the level it reported
 * before, so its tests run inside an AccountFixture.
 */
using Zorvik;

namespace Ludo.Game.Tests.Account;

public class LevelTests
{
    /// <summary>
    /// Totals rise in steps of 50, 75, 100 and so on: level 1 starts at 50, level 2 at 125, level 3
    /// at 225. The pairs 49/50 and 124/125 test both sides of a threshold, and negative experience
    /// counts as level 0.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, 0, 50)]
    [InlineData(0, 0, 0, 50)]
    [InlineData(49, 0, 0, 50)]
    [InlineData(50, 1, 50, 125)]
    [InlineData(124, 1, 50, 125)]
    [InlineData(125, 2, 125, 225)]
    [InlineData(1000, 7, 875, 1100)]
    [InlineData(1625, 10, 1625, 1925)]
    public void Level_is_the_largest_whose_total_fits_the_experience(int xp, int level, int levelMin, int nextLevelMax)
    {
        Assert.Equal(level, Zorvik.Game.FindMyLevel(xp, out var min, out var max));
        Assert.Equal((levelMin, nextLevelMax), (min, max));
    }

    [Fact]
    public void The_largest_experience_does_not_overflow_the_totals()
    {
        var level = Zorvik.Game.FindMyLevel(int.MaxValue, out var min, out var max);

        Assert.InRange(min, 0, int.MaxValue);
        // A total that wrapped round to a negative number would fail here.
        Assert.True(max > min);
        // The lower bound is itself the first experience of that level, so it must give the same
        // level back.
        Assert.Equal(level, Zorvik.Game.FindMyLevel(min, out _, out _));
    }

    [Theory]
    [InlineData(125, 2, 0f)]
    [InlineData(175, 2, 0.5f)]
    public void Progress_is_the_share_of_the_way_to_the_next_level(int xp, int level, float progress)
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        PlayerProfile.playerXP = xp;
        (int level, float progress, bool up, float xp, float next)? reported = null;

        Zorvik.Game.GetPlayerLevel((l, p, up, x, n) => reported = (l, p, up, x, n));

        // Level 2 runs from 125 to 225, so 175 gives (175 - 125) / 100 = 0.5.
        Assert.Equal((level, progress, false, (float)xp, 225f), reported);
    }

    [Fact]
    public void A_level_up_is_reported_once_when_the_level_rises_but_never_on_the_first_report_or_from_level_zero()
    {
        using var client = new AccountFixture(AccountFixture.OFFLINE_SKIN);
        var ups = new List<bool>();
        void Report() => Zorvik.Game.GetPlayerLevel((_, _, up, _, _) => ups.Add(up));

        Report();                        // level 0
        PlayerProfile.playerXP = 60;
        Report();                        // level 1, but 0 means "not set yet"
        PlayerProfile.playerXP = 130;
        Report();                        // level 2
        Report();                        // still 2

        Assert.Equal([false, false, true, false], ups);
    }
}
