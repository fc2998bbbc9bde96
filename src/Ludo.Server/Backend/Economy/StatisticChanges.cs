using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Economy;

/// <summary>One statistic update as the game sends it; a checked statistic also names its reason and reference.</summary>
public sealed record StatisticChange(string Name, int Value, string? Reason, string? Reference);

/// <summary>
/// Applies statistic updates. A checked statistic (the leaderboards) changes only by 1 for a win on a match ticket of
/// the player, once per statistic and ticket; the other statistics add up as sent. A call with any update the server
/// cannot justify is refused as a whole, logged, and changes nothing.
/// </summary>
public sealed class StatisticChanges(BackendDatabase database, StatisticsStore statistics, IOptions<BackendOptions> options, TimeProvider time, ILogger<StatisticChanges> logger)
{
    /// <summary>The number of updates applied, or the reason the call was refused.</summary>
    public async Task<(int Applied, string? Refusal)> ApplyAsync(string playerId, IReadOnlyList<StatisticChange> changes, CancellationToken cancellationToken)
    {
        var checkedNames = options.Value.Economy.CheckedStatisticNames;
        var result = await database.WriteAsync<(int, string?)>(async (connection, transaction) =>
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            var apply = new List<(string Name, int Value)>();
            foreach (var change in changes)
            {
                if (!checkedNames.Contains(change.Name))
                {
                    apply.Add((change.Name, change.Value));
                    continue;
                }
                if (change.Reason != CoinReasons.WIN || change.Value != 1)
                    return (0, $"{change.Name} changes only by 1 for a win (reason \"{CoinReasons.WIN}\" with the match's ticket).");
                if (await MatchTickets.FindAsync(connection, transaction, playerId, change.Reference) is not { } ticket)
                    return (0, $"A win of {change.Name} refers to the ticket of the match's stake; this player has no such ticket.");
                if (!await Ledger.RecordAsync(connection, transaction, playerId, change.Name, CoinReasons.WIN, ticket.Id, 1, now))
                    continue;
                apply.Add((change.Name, 1));
                if (ticket.Won == 0)
                {
                    await MatchTickets.MarkWonAsync(connection, transaction, ticket.Id);
                    await AchievementRules.PayEarnedAsync(connection, transaction, database.Kind, playerId, AchievementRules.Counter.MatchesWon, now);
                }
            }
            await statistics.AddAsync(connection, transaction, playerId, apply);
            return (apply.Count, null);
        }, cancellationToken);
        if (result.Item2 is { } refusal)
            logger.LogWarning("Refused a statistics update for player {PlayerId}: {Message}", playerId, refusal);
        return result;
    }
}
