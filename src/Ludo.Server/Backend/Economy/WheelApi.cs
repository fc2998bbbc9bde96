/*
 * Answers a call to spin the fortune wheel. Within one database write the handler checks that the
 * requested kind of spin is due, earned or affordable, then draws a sector, stores the spin and,
 * for a paid one, charges its cost. A refusal leaves before anything is drawn, and the caller gets
 * an error answer while a warning is logged. The prize is stored with the spin and reported, but
 * this call does not add it to the balance.
 */
using System.Security.Claims;
using Dapper;
using Ludo.Server.Backend.Currency;
using Ludo.Server.Backend.Http;
using Ludo.Server.Backend.Storage;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;

namespace Ludo.Server.Backend.Economy;

public sealed record WheelSpinRequest(string? Kind, string? ViewId) : IApiRequest
{
    /// <summary>
    /// Kinds match by exact case. A "video" request without a viewId fails here, which is what lets
    /// the handler pass ViewId! to the ledger; for the other kinds a viewId is ignored.
    /// </summary>
    public string? Validate() => Check.First(
        Kind is not null && WheelSpins.Kinds.Contains(Kind) ? null : $"kind must be one of {string.Join(", ", WheelSpins.Kinds)}.",
        Kind != WheelSpins.VIDEO || ViewId is { Length: > 0 } ? null : "A video spin names the viewId of the rewarded video watched for it.");
}

public sealed record WheelSpinResponse(string SpinId, int Sector, int Coins, int Balance);

/// <summary>The fortune wheel's spins, drawn by the server: the game turns the wheel to the sector it is answered.</summary>
public static class WheelApi
{
    public static RouteGroupBuilder MapWheelApi(this RouteGroupBuilder api)
    {
        api.MapPost("/wheel/spin", async Task<Results<Ok<WheelSpinResponse>, JsonHttpResult<ApiError>>> (JsonBody<WheelSpinRequest> body, ClaimsPrincipal user,
            BackendDatabase database, IOptions<BackendOptions> options, TimeProvider time, ILoggerFactory loggers, CancellationToken ct) =>
        {
            var playerId = user.PlayerId();
            var rules = options.Value.Economy;
            var request = body.Value;
            // A null spin marks a refusal: only then are the error code and message meaningful,
            // and only otherwise the balance.
            var (spin, balance, refusal, message) = await database.WriteAsync<(WheelSpins.Spin?, int, ApiErrorCode, string?)>(async (connection, transaction) =>
            {
                var now = time.GetUtcNow().ToUnixTimeMilliseconds();
                switch (request.Kind)
                {
                    case WheelSpins.FREE:
                        var last = await WheelSpins.LastFreeAsync(connection, transaction, playerId);
                        // A player with no free spin yet gets a due time far in the past, so the
                        // first one passes. With a last spin at 1,000,000 and an interval of
                        // 60,000 ms, 1,059,999 is refused and 1,060,000 is accepted.
                        var nextAt = (last ?? long.MinValue / 2) + (long)rules.WheelFreeSpinInterval.TotalMilliseconds;
                        if (now < nextAt)
                            return (null, 0, ApiErrorCode.NotYetDue, $"The next free spin is due at {DateTimeOffset.FromUnixTimeMilliseconds(nextAt):O}.");
                        break;
                    case WheelSpins.VIDEO:
                        // Counts only a completed rewarded view that belongs to this player, so
                        // another player's view id gives 0 and the ledger is not touched.
                        var completed = await connection.ExecuteScalarAsync<long>(
                            "SELECT COUNT(*) FROM ad_views WHERE id = @id AND player_id = @playerId AND kind = 'rewarded' AND completed = 1",
                            new { id = request.ViewId, playerId }, transaction);
                        // A watched video earns one reward: this spin, or its coins.
                        if (completed == 0 || !await Ledger.RecordAsync(connection, transaction, playerId, CurrencyStore.COINS, CoinReasons.REWARDED_VIDEO, request.ViewId!, 0, now))
                            return (null, 0, ApiErrorCode.ChangeNotJustified, "A video spin needs a rewarded video of this player, watched to its end and not yet rewarded.");
                        break;
                    default:
                        // Validate leaves only the paid kind for this branch. A balance equal to
                        // the cost is enough.
                        if (await CurrencyStore.BalanceAsync(connection, transaction, database.Kind, playerId) < rules.WheelSpinCost)
                            return (null, 0, ApiErrorCode.ChangeNotJustified, $"A paid spin costs {rules.WheelSpinCost} coins.");
                        break;
                }
                var sector = WheelSpins.Draw(rules.Wheel);
                var drawn = await WheelSpins.RecordAsync(connection, transaction, playerId, request.Kind!, sector, rules.Wheel[sector].Coins, now);
                if (request.Kind == WheelSpins.PAID)
                {
                    // The new spin's id is the ledger reference, so the spin has to be recorded
                    // before it is charged.
                    await Ledger.ApplyCoinsOnceAsync(connection, transaction, database.Kind, playerId, CoinReasons.WHEEL_SPIN, drawn.Id, -rules.WheelSpinCost, now);
                }
                // Read after the charge, so a paid spin's answer shows the reduced balance.
                return (drawn, (int)await CurrencyStore.BalanceAsync(connection, transaction, database.Kind, playerId), default, null);
            }, ct);
            if (spin is null)
            {
                loggers.CreateLogger(typeof(WheelApi)).LogWarning("Refused a {Kind} wheel spin for player {PlayerId}: {Message}", request.Kind, playerId, message);
                return ApiErrors.Result(refusal, message!);
            }
            return TypedResults.Ok(new WheelSpinResponse(spin.Id, (int)spin.Sector, (int)spin.Coins, balance));
        });
        return api;
    }
}
