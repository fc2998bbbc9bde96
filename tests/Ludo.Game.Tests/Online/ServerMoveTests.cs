using Zorvik;
using Zorvik.Ludo;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online;

/// <summary>The server a client used went away (the copy of the game hosting it was closed) and runs elsewhere now.</summary>
public sealed class ServerMoveTests
{
    [Fact]
    public async Task A_client_whose_server_went_away_plays_on_the_new_one_at_its_next_online_attempt()
    {
        await using var first = await OnlineHarness.StartAsync();
        Uri? current = null;
        var stranded = first.Client("stranded", PlayModes.OnlinePrivate, findServer: _ => Task.FromResult(current));
        var fixedAddress = first.Client("fixed", PlayModes.OnlinePrivate);
        await first.StopServerAsync();
        // Started anew on another port, over the same accounts and sessions.
        await using var second = await OnlineHarness.StartAsync(first.DataFolder);
        current = second.Address;

        foreach (var client in new[] { stranded, fixedAddress })
            client.Do(() =>
            {
                client.Game.CreateARoom();
                client.Game.SelectedBet();
            });
        first.PumpUntil(() => stranded.Get(() => stranded.Game.RoomCreated!.ActiveSelf) && fixedAddress.DialogBody is not null,
            "the room on the new server, and the alert of the client that cannot look");
        Assert.Null(stranded.DialogBody);
        Assert.True(stranded.Get(() => stranded.Room.IsInRoom()));
        Assert.Equal(second.Address, stranded.Get(() => stranded.Backend.client!.ServerAddress));
        Assert.Equal(second.Address.Port, stranded.Get(() => ((RoomServiceClient)stranded.Room.RoomService!).Settings.ServerAddress.Port));
        Assert.Equal(fixedAddress.Get(() => LudoPhotonManager.CANNOT_RECONNECT), fixedAddress.DialogBody);

        // Its backend calls reach the new server too, with the login it had.
        var backend = stranded.Get(() => stranded.Backend.client!);
        Assert.True((await backend.GetUserDataAsync(null, null)).Success);
    }
}
