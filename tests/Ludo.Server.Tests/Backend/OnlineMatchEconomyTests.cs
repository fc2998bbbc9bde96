/*
 * Plays one full two-seat match through the room protocol against a running server and checks who
 * gets paid. Two room clients connect with their login tickets, take seats, commit the dice and
 * stake coins over the HTTP API. The test then plays the server's rolls on its own board, which
 * tells it which plays to send and who won. Once that board is over, it waits for the balances to
 * reach the expected sums and tries the payout claims a device could make. A player's index in the
 * arrays is the seat, and the room's member number is the seat plus one.
 */
using Ludo.Rooms.Protocol;
using Ludo.Server.Backend.Economy;
using Ludo.Server.Backend.Storage;
using Ludo.Server.Tests.Backend.Support;
using Ludo.Server.Tests.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Zorvik.Ludo;

namespace Ludo.Server.Tests.Backend;

/// <summary>An online match pays from the room service's own record of it, whatever the devices claim.</summary>
public sealed class OnlineMatchEconomyTests
{
    /// <summary>
    /// A stake passes players and match, while a payout passes the stake's ticket as reference;
    /// whatever a call leaves out stays null.
    /// </summary>
    private static object Coins(int amount, string reason, string? reference = null, int? players = null, string? match = null) =>
        new { virtualCurrency = "CN", amount, reason, reference, players, match };

    /// <summary>
    /// Turns off the client's own greeting so that the hello sent here can carry the player's login
    /// ticket. Waiting for the welcome means no caller sends a room operation before the server has
    /// accepted that player.
    /// </summary>
    private static async Task<RawRoomClient> ConnectAsync(BackendTestServer server, TestPlayer player)
    {
        var client = await RawRoomClient.ConnectAsync(new UriBuilder(server.Address) { Scheme = "ws", Path = RoomsProtocol.PATH }.Uri, player.Id, greet: false);
        await client.SendAsync(new HelloOp(player.Id, RoomsProtocol.VERSION, player.Ticket));
        await client.ExpectAsync<WelcomeEvent>();
        return client;
    }

    private static RpcOp Call(string method, params RpcArg[] args) => new(method, RpcTarget.All, 0, [.. args]);

    /// <summary>
    /// Reads the balance by logging in again, so it is the server's current figure and not one
    /// remembered by the test. The custom id must be one used before.
    /// </summary>
    private static async Task<int> BalanceAsync(BackendTestServer server, string customId) =>
        (await server.LoginAsync(customId)).Login["info"]!["virtualCurrency"]!["CN"]!.GetValue<int>();

    [SkippableTheory, MemberData(nameof(Databases.Both), MemberType = typeof(Databases))]
    public async Task The_room_follows_the_match_and_pays_its_places_once_whatever_the_devices_claim(DatabaseKind kind)
    {
        // The test plays a whole match at once, far above a person's pace.
        await using var server = await BackendTestServer.StartAsync(kind, new Dictionary<string, string?>
        {
            ["Backend:StartingCoins"] = "500", ["Rooms:OperationsPerSecond"] = "100000", ["Rooms:OperationsBurst"] = "100000",
        });
        // The custom ids end in the seat number because the balance checks below rebuild them from
        // the winner's and loser's seats.
        TestPlayer[] players = [await server.LoginAsync("seat-0"), await server.LoginAsync("seat-1")];
        var outsider = await server.LoginAsync("outsider");
        await using var master = await ConnectAsync(server, players[0]);
        await using var guest = await ConnectAsync(server, players[1]);
        // Indexed by seat. The master creates the room and is member 1, and the guest joins as
        // member 2, hence the seat + 1 in the sender checks.
        RawRoomClient[] devices = [master, guest];
        await master.CreateAsync("4821", new RoomOptions(2, Visible: false, MemberTtlMs: 30000, EmptyRoomTtlMs: 30000));
        await guest.JoinAsync("4821");
        await master.SendAsync(new SetPropsOp(1, new Dictionary<string, byte[]> { ["PlayerID"] = GameSeat.Property(0) }));
        await guest.SendAsync(new SetPropsOp(2, new Dictionary<string, byte[]> { ["PlayerID"] = GameSeat.Property(1) }));
        // Seeing the guest's seat arrive here ensures that both seats are set before the dice
        // start; the master's own was sent earlier on the same connection.
        await master.ExpectAsync<PropsChangedEvent>(e => e.Member == 2);

        await master.SendAsync(new DiceStartOp());
        // The commitment is announced before either player's nonce is sent, and it later serves as
        // the match's name in the stakes.
        var commitment = (await master.ExpectAsync<DiceCommittedEvent>()).Commitment;
        await master.SendAsync(new DiceNonceOp(new string('1', 32)));
        await guest.SendAsync(new DiceNonceOp(new string('2', 32)));
        await master.ExpectAsync<DiceNonceTakenEvent>(e => e.Member == 2);
        // Awaited before the stakes, which name the match by its commitment and so need the
        // backend to know it already.
        await server.Services.GetRequiredService<OnlineMatches>().FlushAsync();

        // Both seats stake 100 on the match; a player who is not seated in it cannot.
        string[] tickets = new string[2];
        // Each stake's ticket is kept by seat, since the payout claims further down refer to it.
        for (var seat = 0; seat < 2; seat++)
            tickets[seat] = (await players[seat].OkAsync("/api/currency/subtract", Coins(100, "stake", players: 2, match: commitment)))["ticket"]!.GetValue<string>();
        ApiAssert.Error(await outsider.PostAsync("/api/currency/subtract", Coins(100, "stake", players: 2, match: commitment)), 403, "ChangeNotJustified");
        // The amount is right for a winner, two stakes of 100, but the match has not been played,
        // so the answer is 409 and not 403.
        ApiAssert.Error(await players[0].PostAsync("/api/currency/add", Coins(200, "payout", tickets[0])), 409, "NotYetDue");

        // The match, played through the room as the game plays it; the test keeps its own board to know the moves.
        var state = MatchState.Start([SeatColors.CornerOf(SeatColors.Online(0, 2), 0), SeatColors.CornerOf(SeatColors.Online(1, 2), 0)]);
        var played = new PlayedRoll();
        var moves = new int[4];
        // k numbers the rolls from 0 without gaps, passes included. The loop ends only through the
        // local board, so each outcome below must change that board just as the room changes its
        // own.
        for (var k = 0; !state.IsOver; k++)
        {
            var seat = state.Turn;
            await master.SendAsync(new DiceRollOp(k));
            // The server chooses the value, so the winner can differ from run to run. The made-up
            // roll below, roll % 6 + 1, is another face each time: 2 becomes 3 and 6 becomes 1.
            var roll = (await master.ExpectAsync<DiceRolledEvent>(e => e.K == k)).Value;
            // Plays the room must drop as every device does: a made-up roll, and a move for a seat its sender does not hold.
            if (k == 3) await devices[1 - seat].SendAsync(Call("RollDice", RpcArg.Int(roll % 6 + 1), RpcArg.Bool(false), RpcArg.Bool(false), RpcArg.Int(1 - seat)));
            await devices[seat].SendAsync(Call("RollDice", RpcArg.Int(roll), RpcArg.Bool(false), RpcArg.Bool(false), RpcArg.Int(seat)));
            // As a device does, the next roll is asked for only once this play has come back.
            await master.ExpectAsync<RpcEvent>(e => e.Method == "RollDice" && e.Sender == seat + 1 && e.Args[0].Number == roll);
            var decision = RollRules.Decide(state.SeatPawns(seat), roll, makeItUnplayable: false, isLocal: false);
            switch (decision.Outcome)
            {
                // A forced move is applied locally without sending PlayPawn, so the room has to
                // work it out from the roll alone. Pawns are numbered across seats: slot 2 of seat
                // 1 is 4 * 1 + 2 = 6.
                case RollOutcome.AutoMove or RollOutcome.AutoWake:
                    MatchRules.Apply(ref state, roll, 4 * seat + decision.PawnSlot, RouteTable.Standard, ref played);
                    break;
                case RollOutcome.Choose:
                    MatchRules.LegalMoves(state, roll, moves);
                    // Pawn 0 belongs to seat 0, so the guest may not move it. It goes out ahead of
                    // the guest's real move on the same connection, and a room that accepted it
                    // would drift from the board kept here.
                    if (seat == 1) await guest.SendAsync(Call("PlayPawn", RpcArg.Int(4 * 0)));
                    // Any legal move would do; taking the first keeps the choice simple, and the
                    // same number goes to the room and to the local board.
                    await devices[seat].SendAsync(Call("PlayPawn", RpcArg.Int(moves[0])));
                    await master.ExpectAsync<RpcEvent>(e => e.Method == "PlayPawn" && e.Sender == seat + 1 && e.Args[0].Number == moves[0]);
                    MatchRules.Apply(ref state, roll, moves[0], RouteTable.Standard, ref played);
                    break;
                default:
                    MatchRules.Pass(ref state, ref played);
                    break;
            }
        }
        // With two seats, a 0 in Ranks[0] means that seat 0 won, and anything else means seat 1.
        var winner = state.Ranks[0] == 0 ? 0 : 1;
        var loser = 1 - winner;

        // Paid by the room's record: the winner 2 stakes and win1game (50), the loser its stake back; both got play1game (25).
        var expected = new[] { 0, 0 };
        // Comes to 675 for the winner and 525 for the loser.
        expected[winner] = 500 - 100 + 25 + 200 + 50;
        expected[loser] = 500 - 100 + 25 + 100;
        // Payment follows the last play at its own pace, so both balances are polled, with 50 ms
        // between tries, and the test fails after 100 tries.
        for (var tries = 0; await BalanceAsync(server, $"seat-{winner}") != expected[winner] || await BalanceAsync(server, $"seat-{loser}") != expected[loser]; tries++)
        {
            Assert.True(tries < 100, "the room's record never paid the match");
            await Task.Delay(50);
        }
        // Read by a player outside the match. The board must hold the winner alone, so the loser
        // may not appear on it even with a zero.
        var board = (await outsider.OkAsync("/api/leaderboard/get", new { statisticName = "HighScoreLeaderboard", startPosition = 0, maxResultsCount = 10 }))["leaderboard"]!.AsArray();
        Assert.Equal(players[winner].Id, Assert.Single(board)!["playFabId"]!.GetValue<string>());

        // The devices' own claims: the winner's changes nothing, the loser's for the winner's place or a win is refused.
        Assert.False((await players[winner].OkAsync("/api/currency/add", Coins(200, "payout", tickets[winner])))["applied"]!.GetValue<bool>());
        // The ticket is the loser's own, but 200 is the winner's payout; the loser's place pays
        // 100.
        ApiAssert.Error(await players[loser].PostAsync("/api/currency/add", Coins(200, "payout", tickets[loser])), 403, "ChangeNotJustified");
        ApiAssert.Error(await players[loser].PostAsync("/api/statistics/update",
            new { statistics = new[] { new { statisticName = "WeeklyLeaderboard", value = 1, reason = "win", reference = tickets[loser] } } }), 403, "ChangeNotJustified");
        // A ticket is good only for the player who staked with it, even when the amount matches.
        ApiAssert.Error(await outsider.PostAsync("/api/currency/add", Coins(200, "payout", tickets[winner])), 403, "ChangeNotJustified");
        // Still 525, so the refused claims moved no coins.
        Assert.Equal(expected[loser], await BalanceAsync(server, $"seat-{loser}"));
    }
}
