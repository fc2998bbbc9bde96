using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Statistics;

/// <summary>
/// Which period a statistic's value counts in. All-time statistics have the single period 0; weekly ones count
/// in the week that began at the most recent weekly reset, so a reset needs no job: a new week starts empty.
/// </summary>
public sealed class StatisticPeriods(IOptions<BackendOptions> options, TimeProvider time)
{
    public const long ALL_TIME = 0;

    private LeaderboardOptions Settings => options.Value.Leaderboards;

    public bool IsWeekly(string statisticName) => Settings.WeeklyStatistics.Contains(statisticName, StringComparer.Ordinal);

    /// <summary>The current period of the statistic: <see cref="ALL_TIME"/>, or the start of this week in Unix milliseconds.</summary>
    public long Current(string statisticName) => IsWeekly(statisticName) ? WeekStart(time.GetUtcNow()).ToUnixTimeMilliseconds() : ALL_TIME;

    /// <summary>When the current week of a weekly statistic ends; null for all-time statistics.</summary>
    public DateTimeOffset? NextReset(string statisticName) => IsWeekly(statisticName) ? WeekStart(time.GetUtcNow()).AddDays(7) : null;

    /// <summary>The latest reset instant at or before <paramref name="now"/>.</summary>
    public DateTimeOffset WeekStart(DateTimeOffset now)
    {
        var utc = now.UtcDateTime;
        var candidate = new DateTimeOffset(utc.Date + Settings.WeeklyResetTimeUtc, TimeSpan.Zero);
        var daysBack = ((int)utc.DayOfWeek - (int)Settings.WeeklyResetDay + 7) % 7;
        candidate = candidate.AddDays(-daysBack);
        return candidate > now ? candidate.AddDays(-7) : candidate;
    }
}
