using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Statistics;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Rooms.Matches;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// The record of the online matches the room service follows: the players seated when a match's dice started, and
/// each seat's place when it ended. When a match ends, every ticket staked on it is paid from this record (its
/// place's payout, and a win on the leaderboards for every place but the last), once per ticket, whatever the
/// devices send. Writes run one after another off the rooms' actors.
/// </summary>
public sealed class OnlineMatches(BackendDatabase database, StatisticsStore statistics, IOptions<BackendOptions> options, TimeProvider time,
    ILogger<OnlineMatches> logger) : IMatchRecorder
{
    private readonly Lock _lock = new();
    private Task _writes = Task.CompletedTask;

    /// <summary>A player's seat in a recorded match: the match's size, whether it is over, and the player's place.</summary>
    public sealed record Seat(long Players, bool Finished, bool Seated, long? Place);

    public void Started(string commitment, string match, int players, IReadOnlyList<string> userIds) =>
        Enqueue($"start of {match}", (connection, transaction, now) => StartAsync(connection, transaction, commitment, match, players, userIds, now));

    public void Finished(string commitment, IReadOnlyList<FinishedSeat> seats) =>
        Enqueue($"end of {commitment}", (connection, transaction, now) => FinishAsync(connection, transaction, commitment, seats, now));

    /// <summary>Waits for the writes reported so far (tests).</summary>
    public Task FlushAsync()
    {
        lock (_lock) return _writes;
    }

    /// <summary>The player's seat in the recorded match, or null when no such match is recorded.</summary>
    public static async Task<Seat?> FindSeatAsync(DbConnection connection, DbTransaction transaction, string commitment, string playerId)
    {
        var match = await connection.QuerySingleOrDefaultAsync<(long Players, long Finished)?>(
            "SELECT players, finished FROM online_matches WHERE commitment = @commitment", new { commitment }, transaction);
        if (match is not { } m) return null;
        var place = await connection.QuerySingleOrDefaultAsync<(string Id, long? Place)?>(
            "SELECT player_id, place FROM online_match_seats WHERE commitment = @commitment AND player_id = @playerId", new { commitment, playerId }, transaction);
        return new Seat(m.Players, m.Finished == 1, place is not null, place?.Place);
    }

    private static async Task StartAsync(DbConnection connection, DbTransaction transaction, string commitment, string match, int players, IReadOnlyList<string> userIds, long now)
    {
        await connection.ExecuteAsync(
            "INSERT INTO online_matches (commitment, name, players, finished, created_at) VALUES (@commitment, @match, @players, 0, @now) ON CONFLICT (commitment) DO NOTHING",
            new { commitment, match, players, now }, transaction);
        await connection.ExecuteAsync(
            "INSERT INTO online_match_seats (commitment, player_id) VALUES (@commitment, @playerId) ON CONFLICT (commitment, player_id) DO NOTHING",
            userIds.Distinct().Select(playerId => new { commitment, playerId }), transaction);
    }

    private async Task FinishAsync(DbConnection connection, DbTransaction transaction, string commitment, IReadOnlyList<FinishedSeat> seats, long now)
    {
        var started = await connection.ExecuteAsync("UPDATE online_matches SET finished = 1 WHERE commitment = @commitment AND finished = 0", new { commitment }, transaction);
        if (started == 0) return;
        var players = await connection.ExecuteScalarAsync<long>("SELECT players FROM online_matches WHERE commitment = @commitment", new { commitment }, transaction);
        foreach (var seat in seats)
        {
            // Only players seated when the dice started hold a place.
            await connection.ExecuteAsync(
                "UPDATE online_match_seats SET seat = @Seat, place = @Rank WHERE commitment = @commitment AND player_id = @UserId",
                new { commitment, seat.Seat, seat.Rank, seat.UserId }, transaction);
        }
        var tickets = await connection.QueryAsync<(string Id, string PlayerId, long Stake, long? Place)>(
            """
            SELECT t.id, t.player_id, t.stake, s.place FROM match_tickets t
            JOIN online_match_seats s ON s.commitment = t.match_commitment AND s.player_id = t.player_id
            WHERE t.match_commitment = @commitment
            """, new { commitment }, transaction);
        foreach (var ticket in tickets)
        {
            if (ticket.Place is not { } place) continue;
            var payout = PayoutTable.Of(ticket.Stake, (int)players, (int)place);
            if (payout > 0)
                await Ledger.ApplyCoinsOnceAsync(connection, transaction, database.Kind, ticket.PlayerId, CoinReasons.PAYOUT, ticket.Id, payout, now);
            if (place < players - 1)
                await RecordWinAsync(connection, transaction, ticket.PlayerId, ticket.Id, now);
        }
    }

    /// <summary>A win of the ticket's match on every checked statistic, once each, and one match won for the achievements.</summary>
    internal async Task RecordWinAsync(DbConnection connection, DbTransaction transaction, string playerId, string ticketId, long now)
    {
        var wins = new List<(string, int)>();
        foreach (var name in options.Value.Economy.CheckedStatisticNames)
            if (await Ledger.RecordAsync(connection, transaction, playerId, name, CoinReasons.WIN, ticketId, 1, now))
                wins.Add((name, 1));
        await statistics.AddAsync(connection, transaction, playerId, wins);
        if (await connection.ExecuteAsync("UPDATE match_tickets SET won = 1 WHERE id = @ticketId AND won = 0", new { ticketId }, transaction) == 1)
            await AchievementRules.PayEarnedAsync(connection, transaction, database.Kind, playerId, AchievementRules.Counter.MatchesWon, now);
    }

    private void Enqueue(string what, Func<DbConnection, DbTransaction, long, Task> write)
    {
        lock (_lock)
        {
            _writes = _writes.ContinueWith(async _ =>
            {
                try
                {
                    await database.WriteAsync((connection, transaction) => write(connection, transaction, time.GetUtcNow().ToUnixTimeMilliseconds()));
                }
                catch (Exception exception)
                {
                    logger.LogError(exception, "Could not record the {What}", what);
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }
}
