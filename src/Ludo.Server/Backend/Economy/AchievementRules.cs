using System.Data.Common;
using Dapper;
using Ludo.Server.Backend.Currency;

namespace Ludo.Server.Backend.Economy;

/// <summary>
/// The achievements and their coin rewards, held by the server: each counts something the server records itself
/// (matches it issued a ticket for, wins on those tickets, friends on the list), and is paid once, when its count
/// is reached, whether or not the game asks.
/// </summary>
internal static class AchievementRules
{
    public enum Counter
    {
        Friends,
        MatchesPlayed,
        MatchesWon,
    }

    public sealed record Definition(string Id, Counter Counter, int Steps, int Reward);

    public static readonly IReadOnlyList<Definition> All =
    [
        new("add1friend", Counter.Friends, 1, 50),
        new("add10friends", Counter.Friends, 10, 250),
        new("add25friends", Counter.Friends, 25, 750),
        new("play1game", Counter.MatchesPlayed, 1, 25),
        new("play25games", Counter.MatchesPlayed, 25, 300),
        new("play50games", Counter.MatchesPlayed, 50, 750),
        new("win1game", Counter.MatchesWon, 1, 50),
        new("win5games", Counter.MatchesWon, 5, 100),
        new("win10games", Counter.MatchesWon, 10, 300),
        new("win20games", Counter.MatchesWon, 20, 800),
    ];

    public static Definition? Find(string? id) => All.FirstOrDefault(a => a.Id == id);

    public static async Task<long> CountAsync(DbConnection connection, DbTransaction transaction, string playerId, Counter counter) => counter switch
    {
        Counter.Friends => await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM friends WHERE player_id = @playerId", new { playerId }, transaction),
        Counter.MatchesPlayed => await MatchTickets.PlayedAsync(connection, transaction, playerId),
        _ => await MatchTickets.WonAsync(connection, transaction, playerId),
    };

    /// <summary>Pays every achievement of <paramref name="counter"/> that the count has reached and that is not paid yet.</summary>
    public static async Task PayEarnedAsync(DbConnection connection, DbTransaction transaction, Storage.DatabaseKind kind, string playerId, Counter counter, long now)
    {
        var count = await CountAsync(connection, transaction, playerId, counter);
        foreach (var achievement in All.Where(a => a.Counter == counter && a.Steps <= count))
            await PayOnceAsync(connection, transaction, kind, playerId, achievement, now);
    }

    /// <summary>Pays the reward unless it was paid before; true when this call paid it.</summary>
    public static async Task<bool> PayOnceAsync(DbConnection connection, DbTransaction transaction, Storage.DatabaseKind kind, string playerId, Definition achievement, long now)
    {
        var (applied, _) = await Ledger.ApplyCoinsOnceAsync(connection, transaction, kind, playerId, CoinReasons.ACHIEVEMENT, achievement.Id, achievement.Reward, now);
        return applied;
    }
}
