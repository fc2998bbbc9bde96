/*
 * Checks that a room connection is bound to the backend account whose session ticket it shows. The
 * tests drive whole game clients from an OnlineHarness that xunit starts before and disposes after
 * each test, and they reach into a client through Do or Get. One test plays a three-seat match,
 * expires the sessions and pauses two clients until their connections lapse; the other replaces
 * the credentials a client presents. Both use the Fragile settings and collect disconnect causes
 * through a CauseRecorder.
 */
using Zorvik;
using Zorvik.Ludo;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online;

/// <summary>Players meet in rooms as their backend accounts, each proving itself with its login's session ticket.</summary>
public sealed class RoomLoginTests : IAsyncLifetime
{
    private OnlineHarness _net = null!;

    public async Task InitializeAsync() => _net = await OnlineHarness.StartAsync();

    public async Task DisposeAsync() => await _net.DisposeAsync();

    // A keep-alive of one second: a client whose loop stops for about two seconds loses its connection.
    private static OnlineSettings Fragile(Action<RoomServiceSettings>? configure = null) => new()
    {
        PlayerRejoinTtlMs = 30000,
        EmptyRoomTtlMs = 30000,
        BackgroundKeepAliveSeconds = 1,
        ConfigureRoomService = s =>
        {
            s.PingInterval = TimeSpan.FromMilliseconds(200);
            // Runs last, so a test's own callback can override the ping interval and sees the
            // settings already filled in.
            configure?.Invoke(s);
        },
    };

    [Fact]
    public async Task Players_meet_as_their_backend_ids_and_after_their_tickets_expire_only_a_new_login_gets_back_into_the_room()
    {
        var clients = OnlineMatchTests.StartPrivateMatch(_net, 3, Fragile());
        var (host, relogged, stale) = (clients[0], clients[1], clients[2]);
        foreach (var c in clients)
        {
            var id = c.Session!.PlayerId;
            // With three clients this makes six checks: each account as the two others see it.
            // Single fails if no member, or more than one, carries the seat in its PLAYER_ID
            // property; a missing or non-int property becomes null and matches no seat.
            Assert.All(clients.Where(o => o != c), o => o.Do(() =>
            {
                Assert.Equal(id, o.Room.RoomService!.Members.Single(m => o.Room.GetCustomProperties(LudoPhotonManager.PLAYER_ID, m) as int? == c.LocalSeat).UserId);
                Assert.Equal(id, o.Game.players[c.LocalSeat].PlayfabID);
            }));
        }

        await _net.ExpireSessionsAsync();
        // Read before LogIn replaces the session, so the comparison below proves that a different
        // ticket was issued.
        var oldTicket = relogged.Session!.Ticket;
        _net.LogIn(relogged);
        Assert.NotEqual(oldTicket, relogged.Session!.Ticket);
        var (reloggedSeat, staleSeat) = (relogged.LocalSeat, stale.LocalSeat);

        var causes = new List<DisconnectCause>();
        // Added before the pause, so the list starts with the loss itself and must end with
        // exactly two causes: the timeout, then the refused ticket.
        stale.Do(() => stale.Room.RoomService!.AddCallbackTarget(new CauseRecorder(causes)));
        relogged.Paused = stale.Paused = true;
        // Both clients stay paused until the host counts two inactive players; resuming sooner
        // could let a connection survive, and nothing would have to be rejoined.
        _net.PumpUntil(() => host.Get(() => host.Room.InactivePlayerCount()) == 2, "both connections lost");
        relogged.Paused = stale.Paused = false;

        // The new ticket takes the same account back to its seat; the expired one is refused at once, not retried.
        _net.PumpUntil(() => host.Get(() => host.Game.players[reloggedSeat] is { IsDisconnected: false, IsAI: false }), "the re-logged seat given back");
        Assert.Equal(reloggedSeat, relogged.LocalSeat);
        Assert.Contains("guest1 reconnected.", host.Toasts);

        _net.PumpUntil(() => stale.DialogBody is not null, "the alert for the expired ticket");
        // Runs past a whole reconnect interval, so a repeated attempt would show up as a third
        // cause in the list.
        _net.Run(LudoPhotonManager.RECONNECT_INTERVAL + 1);
        Assert.Equal(stale.Get(() => LudoPhotonManager.CANNOT_RECONNECT), stale.DialogBody);
        Assert.Equal([DisconnectCause.ClientTimeout, DisconnectCause.AuthenticationTicketExpired], causes);
        stale.Do(() =>
        {
            Assert.False(stale.Room.RejoiningRoom || stale.Room.IsInRoom());
            Assert.False(stale.Game.LoadingScreen!.ActiveSelf);
        });
        Assert.True(host.Get(() => host.Game.players[staleSeat] is { IsDisconnected: true, IsAI: true }));
    }

    private const string FORGED_TICKET = "a forged ticket";

    /// <summary>
    /// The test compares with FORGED_TICKET alone; the other entry selects the swapped id.
    /// </summary>
    public static TheoryData<string> Impostors => ["another player's id", FORGED_TICKET];

    [Theory]
    [MemberData(nameof(Impostors))]
    public void A_room_client_showing_another_players_id_or_a_forged_ticket_is_refused_with_the_alert(string impostor)
    {
        var ownerId = _net.Client("owner", PlayModes.OnlineRandom).Session!.PlayerId;
        var client = _net.Client("impostor", PlayModes.OnlineRandom, Fragile(s =>
        {
            // The original delegate is captured before it is replaced, since the new one calls it
            // for the genuine pair. The swapped case then sends the owner's id with the impostor's
            // own, genuine ticket, so the ticket's validity alone must not be enough.
            var real = s.Credentials!;
            s.Credentials = () =>
            {
                var (id, ticket) = real();
                return impostor == FORGED_TICKET ? (id, "forged") : (ownerId, ticket);
            };
        }));
        var causes = new List<DisconnectCause>();
        client.Do(() => client.Room.RoomService!.AddCallbackTarget(new CauseRecorder(causes)));

        client.Do(client.Game.SelectedBet);
        _net.PumpUntil(() => client.DialogBody is not null, "the refusal's alert");

        Assert.Equal([DisconnectCause.AuthenticationTicketExpired], causes);
        Assert.Equal(client.Get(() => LudoPhotonManager.CANNOT_RECONNECT), client.DialogBody);
        Assert.False(client.Get(() => client.Room.IsInRoom()));
    }

    private sealed class CauseRecorder(List<DisconnectCause> causes) : RoomServiceCallbacks
    {
        public override void OnDisconnected(DisconnectCause cause) => causes.Add(cause);
    }
}
