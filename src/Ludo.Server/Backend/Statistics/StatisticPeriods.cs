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
    public long Current(string statisticName) => Past(statisticName, 0);

    /// <summary>The period <paramref name="weeksAgo"/> weeks before the current one (a weekly statistic's earlier weeks stay stored).</summary>
    public long Past(string statisticName, int weeksAgo) =>
        IsWeekly(statisticName) ? WeekStart(time.GetUtcNow()).AddDays(-7 * weeksAgo).ToUnixTimeMilliseconds() : ALL_TIME;

    /// <summary>When that week of a weekly statistic ends (for the current week, the next reset); null for all-time statistics.</summary>
    public DateTimeOffset? EndOf(string statisticName, int weeksAgo) =>
        IsWeekly(statisticName) ? WeekStart(time.GetUtcNow()).AddDays(7 - 7 * weeksAgo) : null;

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
