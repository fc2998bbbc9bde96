namespace Ludo.Server.Backend.Economy;

/// <summary>
/// What the server pays for, bound from "Backend:Economy". The defaults are the game's own tables, so a client
/// that pays what the game shows is always within them. A configured table replaces its default whole (the
/// configuration binder would append to a default list, hence the nullable tables).
/// </summary>
public sealed class EconomyOptions
{
    private static readonly string[] DEFAULT_CHECKED_STATISTICS = ["WeeklyLeaderboard", "HighScoreLeaderboard"];
    private static readonly int[] DEFAULT_DAILY_REWARDS = [100, 150, 200, 250, 300, 400, 1000];
    private static readonly WheelSector[] DEFAULT_WHEEL =
        [new(100, 20), new(500, 8), new(50, 25), new(1000, 6), new(150, 15), new(2000, 4), new(200, 12), new(300, 10)];

    /// <summary>Statistics that change only for a reason the server checks (a win of a match it issued a ticket for).</summary>
    public string[]? CheckedStatistics { get; set; }

    /// <summary>Coins of the daily reward of day d (from 1) at index d - 1.</summary>
    public int[]? DailyRewards { get; set; }

    /// <summary>Time between two daily reward claims; a claim two intervals or more after the last restarts at day 1.</summary>
    public TimeSpan DailyRewardInterval { get; set; } = TimeSpan.FromHours(24);

    /// <summary>The fortune wheel's sectors in order around the wheel: coins and weight of each.</summary>
    public WheelSector[]? WheelSectors { get; set; }

    public IReadOnlyList<string> CheckedStatisticNames => CheckedStatistics ?? DEFAULT_CHECKED_STATISTICS;

    public IReadOnlyList<int> DailyRewardCoins => DailyRewards is { Length: > 0 } d ? d : DEFAULT_DAILY_REWARDS;

    public IReadOnlyList<WheelSector> Wheel => WheelSectors is { Length: > 0 } w ? w : DEFAULT_WHEEL;

    /// <summary>Coins a paid spin costs.</summary>
    public int WheelSpinCost { get; set; } = 300;

    /// <summary>Time between two free spins.</summary>
    public TimeSpan WheelFreeSpinInterval { get; set; } = TimeSpan.FromHours(4);

    /// <summary>Coins a rewarded video watched to its end pays.</summary>
    public int RewardedVideoCoins { get; set; } = 100;

    /// <summary>Experience one match earns (the game's own figure).</summary>
    public int ExperiencePerMatch { get; set; } = 100;

    /// <summary>
    /// Least time between two matches the server cannot witness (pass-and-play) that raise the game counters: a
    /// little under the shortest real match.
    /// </summary>
    public TimeSpan UnwitnessedMatchInterval { get; set; } = TimeSpan.FromMinutes(2);
}

public sealed class WheelSector
{
    public WheelSector()
    {
    }

    public WheelSector(int coins, int weight)
    {
        Coins = coins;
        Weight = weight;
    }

    public int Coins { get; set; }

    public int Weight { get; set; }
}
