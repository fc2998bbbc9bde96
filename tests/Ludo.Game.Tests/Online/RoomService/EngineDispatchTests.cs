/*
 * Checks that a client made with RoomServiceClient.ForEngine delivers its callbacks inside the
 * engine context it was given. The test connects to a loopback server, ticks a GameLoop by hand
 * and compares the context the probe saw with its own, by reference.
 */
using Ludo.Engine.Core;
using Zorvik.Ludo.RoomService;

namespace Ludo.Game.Tests.Online.RoomService;

public class EngineDispatchTests
{
    private sealed class ContextProbe : RoomServiceCallbacks
    {
        public EngineContext? SeenIn { get; private set; }

        public override void OnConnectedToMaster() => SeenIn = EngineContext.CurrentOrNull;
    }

    [Fact]
    public async Task A_client_made_for_an_engine_context_runs_its_callbacks_in_that_contexts_frame_loop()
    {
        await using var harness = await RoomServiceHarness.StartAsync();
        var context = new EngineContext("room-client");
        var loop = new GameLoop(context);
        var client = RoomServiceClient.ForEngine(new RoomServiceSettings { ServerAddress = harness.RoomsAddress, UserId = "engine" }, context);
        var probe = new ContextProbe();
        client.AddCallbackTarget(probe);

        client.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The test itself has to tick the loop while it waits; after ten seconds it gives up, and
        // the null SeenIn fails the assertion.
        while (probe.SeenIn is null && DateTime.UtcNow < deadline)
        {
            await Task.Delay(5);
            loop.Tick(1f / 60f);
        }

        Assert.Same(context, probe.SeenIn);
        loop.Tick(0);
        client.Disconnect();
    }
}
