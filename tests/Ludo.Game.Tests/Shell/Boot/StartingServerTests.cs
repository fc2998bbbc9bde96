using Ludo.Engine.Platform;
using Zorvik;

namespace Ludo.Game.Tests.Shell.Boot;

using Game = Zorvik.Game;

/// <summary>A host that starts its server in the background: the boot scene waits for it before the intro.</summary>
public class StartingServerTests
{
    private const float FRAME = 1f / 60f;

    [Theory]
    [InlineData("http://127.0.0.1:5999/")]
    [InlineData(null)] // the server failed to start: the game goes on without one
    public void The_intro_waits_for_the_server_and_the_backend_then_calls_it(string? started)
    {
        var starting = new TaskCompletionSource<Uri?>();
        var client = new GameClient(new GameClientOptions
        {
            StartingServer = starting.Task,
            BootDelay = 0.1f,
            Platform = PlatformServices.Headless() with { Reachability = new FixedReachability(true) },
        });
        client.Start();

        Advance(client, 2f);
        Assert.Null(client.Scenes.GetScene(Game.INTROSCENENAME));
        Assert.Null(client.ServerAddress);
        Assert.False(client.IsServerSettled);

        starting.SetResult(started is null ? null : new Uri(started));
        Advance(client, 0.5f);
        Assert.NotNull(client.Scenes.GetScene(Game.INTROSCENENAME));
        Assert.Equal(started, client.Context.Run(() => PlayFabManager.instance?.client?.ServerAddress.ToString()));
    }

    private static void Advance(GameClient client, float seconds)
    {
        for (var t = 0f; t < seconds; t += FRAME) client.Tick(FRAME);
    }
}
