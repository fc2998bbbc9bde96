/*
 * Moves a player from one server to a second one at another address and checks that pushes still
 * reach the same push id. The second harness starts on the first one's data folder after the first
 * server has stopped, so the player's account and push id are known there. The player is pumped
 * through the first harness throughout, which owns the client even when its server is down.
 */
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik;
using Zorvik.Backend;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Online.Push;

/// <summary>The push channel follows the game server when it is found again at another address.</summary>
public sealed class PushServerMoveTests
{
    [Fact]
    public async Task After_the_server_moved_pushes_arrive_through_the_new_one()
    {
        await using var first = await OnlineHarness.StartAsync();
        Uri? current = null;
        // The lambda reads the variable at each call, so setting it later is enough to announce
        // the new address.
        var player = first.Client("Bala", PlayModes.OnlinePrivate, findServer: _ => Task.FromResult(current));
        var push = player.Get(() => Stage.For(player.Context).Root.AddChild(new Node("Push")).AddComponent(new PushNotificationManager()));
        player.Do(push.InitOneSignal);
        first.PumpUntil(() => player.Get(() => push.IsConnected), "the push channel");
        var pushId = player.Get(() => push.OneSignalPushID);

        await first.StopServerAsync();
        await using var second = await OnlineHarness.StartAsync(first.DataFolder);
        current = second.Address;
        player.Do(() => player.Client.FindServerAgain(_ => { }));
        // Both conditions are needed, because the channel could still report the old connection
        // before the client has switched.
        first.PumpUntil(() => player.Get(() => player.Backend.client!.ServerAddress == second.Address && push.IsConnected), "the channel on the new server");

        using var asha = new BackendClient(second.Address);
        Assert.True((await asha.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true)).Success);
        Assert.True((await asha.UpdateDisplayNameAsync("Asha")).Success);
        // Uses the id read before the move.
        Assert.True((await asha.SendAsync(pushId, $"InvitationResponse@Accept@{asha.Session!.PlayerId}@Asha")).Success);
        first.PumpUntil(() => player.Toasts.Contains("Asha accepted the invitation."), "the answer through the new server");
    }
}
