using System.Data.Common;
using System.Globalization;
using Dapper;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Storage;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Economy;

/// <summary>A coin change as the game asks for it: the amount and the reason with what it refers to.</summary>
/// <param name="Match">For a stake of an online match: the commitment of the match's dice, which names it.</param>
public sealed record CoinChange(int Amount, string? Reason, string? Reference, int? Players, string? Match = null);

/// <summary>What became of a change: applied (or already applied before), or refused; with the balance after it.</summary>
public sealed record CoinChangeOutcome(bool Applied, int Balance, string? Ticket, ApiErrorCode? Refusal = null, string? Message = null);

/// <summary>
/// Applies a coin change only for a reason the server can check against its own records, once per reason and
/// reference, in the same transaction as the ledger entry that records it. A change it cannot justify is refused,
/// logged, and changes nothing.
/// </summary>
public sealed class CoinChanges(BackendDatabase database, IOptions<BackendOptions> options, TimeProvider time, ILogger<CoinChanges> logger)
{
    private EconomyOptions Rules => options.Value.Economy;

    private DatabaseKind Kind => database.Kind;

    public async Task<CoinChangeOutcome> ApplyAsync(string playerId, bool add, CoinChange change, CancellationToken cancellationToken)
    {
        var outcome = await database.WriteAsync((connection, transaction) =>
            new Work(this, connection, transaction, playerId, time.GetUtcNow().ToUnixTimeMilliseconds()).RunAsync(add, change), cancellationToken);
        if (outcome.Refusal is not null)
            logger.LogWarning("Refused a coin {Direction} of {Amount} for player {PlayerId}: reason {Reason}, reference {Reference}: {Message}",
                add ? "add" : "subtract", change.Amount, playerId, change.Reason ?? "(none)", change.Reference ?? "(none)", outcome.Message);
        return outcome;
    }

    private sealed class Work(CoinChanges owner, DbConnection connection, DbTransaction transaction, string playerId, long now)
    {
        private DatabaseKind Kind => owner.Kind;

        private EconomyOptions Rules => owner.Rules;

        public Task<CoinChangeOutcome> RunAsync(bool add, CoinChange change)
        {
            var reasons = add ? CoinReasons.Adding : CoinReasons.Subtracting;
            if (change.Reason is null || !reasons.Contains(change.Reason))
                return RefuseAsync($"A coin {(add ? "add" : "subtract")} needs a reason the server checks: one of {string.Join(", ", reasons)}.");
            return (add, change.Reason) switch
            {
                (false, CoinReasons.STAKE) => StakeAsync(change),
                (true, CoinReasons.PAYOUT) => PayoutAsync(change),
                (true, CoinReasons.ACHIEVEMENT) => AchievementAsync(change),
                (true, CoinReasons.DAILY_REWARD) => DailyRewardAsync(change),
                (true, CoinReasons.WHEEL_PRIZE) => WheelPrizeAsync(change),
                (false, CoinReasons.WHEEL_SPIN) => WheelSpinAsync(change),
                (true, CoinReasons.REWARDED_VIDEO) => RewardedVideoAsync(change),
                (false, CoinReasons.RECONCILE) => ReconcileDecreaseAsync(change),
                _ => RefuseAsync("The server cannot check coins the device gained while offline; the server's balance stands."),
            };
        }

        private async Task<CoinChangeOutcome> StakeAsync(CoinChange change)
        {
            if (change.Players is not (>= PayoutTable.MIN_PLAYERS and <= PayoutTable.MAX_PLAYERS))
                return await RefuseAsync($"A stake names the match's number of players, {PayoutTable.MIN_PLAYERS} to {PayoutTable.MAX_PLAYERS}.", ApiErrorCode.InvalidParams);
            // An online match the room service follows pays from its record; a stake for one the player is not seated in
            // is refused. A match it has no running record of (finished, or not followed) is staked as any other.
            string? linked = null;
            long players = change.Players.Value;
            if (change.Match is { } match && await OnlineMatches.FindSeatAsync(connection, transaction, match, playerId) is { Finished: false } seat)
            {
                if (!seat.Seated)
                    return await RefuseAsync("This player is not seated in that online match.");
                if (await MatchTickets.StakedOnAsync(connection, transaction, playerId, match))
                    return await RefuseAsync("This player's stake for that online match was taken already.");
                (linked, players) = (match, seat.Players);
            }
            // The ticket holds the stake actually taken, so a stake above the balance cannot raise the payout.
            var (before, after) = await CurrencyStore.ChangeAsync(connection, transaction, Kind, playerId, -change.Amount);
            var ticket = await MatchTickets.IssueAsync(connection, transaction, playerId, before - after, players, linked, now);
            await Ledger.RecordAsync(connection, transaction, playerId, CurrencyStore.COINS, CoinReasons.STAKE, ticket, after - before, now);
            await AchievementRules.PayEarnedAsync(connection, transaction, Kind, playerId, AchievementRules.Counter.MatchesPlayed, now);
            return new CoinChangeOutcome(true, await BalanceAsync(), ticket);
        }

        private async Task<CoinChangeOutcome> PayoutAsync(CoinChange change)
        {
            if (await MatchTickets.FindAsync(connection, transaction, playerId, change.Reference) is not { } ticket)
                return await RefuseAsync("A payout refers to the ticket its stake was answered with; this player has no such ticket.");
            if (ticket.MatchCommitment is { } match)
            {
                // The room's record of the match decides the place; it pays the ticket itself when the match ends.
                var seat = await OnlineMatches.FindSeatAsync(connection, transaction, match, playerId);
                if (seat is not { Finished: true, Place: { } place })
                    return await RefuseAsync("The room service has not recorded this online match's end yet; it pays the ticket when it does.", ApiErrorCode.NotYetDue);
                var due = PayoutTable.Of(ticket.Stake, (int)seat.Players, (int)place);
                if (change.Amount != due)
                    return await RefuseAsync($"The room service recorded place {place + 1} of {seat.Players} for this player, which pays {due}.");
                return await OnceAsync(CoinReasons.PAYOUT, ticket.Id, due);
            }
            if (PayoutTable.RankPaying(ticket.Stake, (int)ticket.Players, change.Amount) is null)
                return await RefuseAsync($"No place of a {ticket.Players}-player match with a stake of {ticket.Stake} pays {change.Amount}.");
            return await OnceAsync(CoinReasons.PAYOUT, ticket.Id, change.Amount);
        }

        private async Task<CoinChangeOutcome> AchievementAsync(CoinChange change)
        {
            if (AchievementRules.Find(change.Reference) is not { } achievement)
                return await RefuseAsync("The reference names no achievement.");
            if (change.Amount != achievement.Reward)
                return await RefuseAsync($"The achievement {achievement.Id} pays {achievement.Reward}.");
            if (await Ledger.HasAsync(connection, transaction, playerId, CurrencyStore.COINS, CoinReasons.ACHIEVEMENT, achievement.Id))
                return new CoinChangeOutcome(false, await BalanceAsync(), null);
            if (await AchievementRules.CountAsync(connection, transaction, playerId, achievement.Counter) < achievement.Steps)
                return await RefuseAsync($"The server's records do not complete the achievement {achievement.Id}.");
            await AchievementRules.PayOnceAsync(connection, transaction, Kind, playerId, achievement, now);
            return new CoinChangeOutcome(true, await BalanceAsync(), null);
        }

        private async Task<CoinChangeOutcome> DailyRewardAsync(CoinChange change)
        {
            var due = await DailyRewardClaims.DueAsync(connection, transaction, playerId, Rules, now);
            if (due.Day == 0)
                return await RefuseAsync($"The next daily reward is due at {DateTimeOffset.FromUnixTimeMilliseconds(due.NextAt):O}.", ApiErrorCode.NotYetDue);
            var coins = Rules.DailyRewardCoins[due.Day - 1];
            if (change.Reference != due.Day.ToString(CultureInfo.InvariantCulture) || change.Amount != coins)
                return await RefuseAsync($"The daily reward due now is day {due.Day}, paying {coins}.");
            // The claim's number keys the entry, so two devices racing one claim pay it once.
            var outcome = await OnceAsync(CoinReasons.DAILY_REWARD, DailyRewardClaims.Reference(due.ClaimNumber, due.Day), coins);
            return outcome.Applied ? outcome : await RefuseAsync("This daily reward was just claimed.", ApiErrorCode.NotYetDue);
        }

        private async Task<CoinChangeOutcome> WheelPrizeAsync(CoinChange change)
        {
            if (await WheelSpins.FindAsync(connection, transaction, playerId, change.Reference) is not { } spin)
                return await RefuseAsync("A wheel prize refers to a spin the server drew for this player; there is no such spin.");
            if (change.Amount != spin.Coins)
                return await RefuseAsync($"That spin stopped on {spin.Coins} coins.");
            return await OnceAsync(CoinReasons.WHEEL_PRIZE, spin.Id, spin.Coins);
        }

        // The spin itself took its price; the game's subtraction only confirms it.
        private async Task<CoinChangeOutcome> WheelSpinAsync(CoinChange change)
        {
            if (await WheelSpins.FindAsync(connection, transaction, playerId, change.Reference) is not { Kind: WheelSpins.PAID } spin)
                return await RefuseAsync("A spin's price refers to a paid spin the server drew for this player; there is no such spin.");
            if (change.Amount != Rules.WheelSpinCost)
                return await RefuseAsync($"A paid spin costs {Rules.WheelSpinCost}.");
            return new CoinChangeOutcome(false, await BalanceAsync(), null);
        }

        private async Task<CoinChangeOutcome> RewardedVideoAsync(CoinChange change)
        {
            var completed = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM ad_views WHERE id = @id AND player_id = @playerId AND kind = 'rewarded' AND completed = 1",
                new { id = change.Reference ?? "", playerId }, transaction);
            if (completed == 0)
                return await RefuseAsync("A rewarded video pays only for a view of this player that the ad service recorded as watched to its end.");
            if (change.Amount != Rules.RewardedVideoCoins)
                return await RefuseAsync($"A rewarded video pays {Rules.RewardedVideoCoins}.");
            return await OnceAsync(CoinReasons.REWARDED_VIDEO, change.Reference!, change.Amount);
        }

        // The device spent coins while it could not reach the server: the player's own loss, accepted once per reference.
        private async Task<CoinChangeOutcome> ReconcileDecreaseAsync(CoinChange change)
        {
            if (string.IsNullOrEmpty(change.Reference))
                return await RefuseAsync("A reconciliation names a reference of its own, so a retry applies once.", ApiErrorCode.InvalidParams);
            return await OnceAsync(CoinReasons.RECONCILE, change.Reference, -(long)change.Amount);
        }

        /// <summary>Applies the change unless the same reason and reference was applied before.</summary>
        private async Task<CoinChangeOutcome> OnceAsync(string reason, string reference, long amount)
        {
            var (applied, balance) = await Ledger.ApplyCoinsOnceAsync(connection, transaction, Kind, playerId, reason, reference, amount, now);
            return new CoinChangeOutcome(applied, balance, null);
        }

        private async Task<CoinChangeOutcome> RefuseAsync(string message, ApiErrorCode code = ApiErrorCode.ChangeNotJustified) =>
            new(false, await BalanceAsync(), null, code, message);

        private async Task<int> BalanceAsync() => (int)await CurrencyStore.BalanceAsync(connection, transaction, Kind, playerId);
    }
}
