using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Platform;
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Ludo.Desktop.Hosting;

/// <summary>
/// The normal run of the app: the server (embedded unless one is configured), one game client, the window loop. The
/// window opens at once; the embedded server, the sounds and the fonts start in the background behind the boot and
/// splash screens, which wait for the server before the first backend call.
/// </summary>
public static class DesktopGame
{
    public const int MIN_WIDTH = 480;
    public const int MIN_HEIGHT = 360;

    public static async Task<int> RunAsync(DesktopSettings settings, DesktopOptions window, IDesktopTour? tour = null)
    {
        using var log = LogFile.Open(settings.ProfileFolder);
        StartupWarmUp.Start();
        var embedded = settings.ServerUrl is null ? Task.Run(() => EmbeddedServer.StartOrJoinAsync(settings.DataRoot)) : null;
        var skin = GameSkinsLibrary.Load(settings.Skin).currentGameData;

        // The client (preferences, device identity, the game's types) is made on the thread pool while the window opens.
        var making = Task.Run(() => new GameClient(new GameClientOptions
        {
            Name = settings.Profile,
            ProfileFolder = settings.ProfileFolder,
            SkinIndex = settings.Skin,
            ServerAddress = settings.ServerUrl,
            FallbackServers = settings.FallbackServers,
            StartingServer = embedded?.ContinueWith(StartedAddress, TaskContinuationOptions.ExecuteSynchronously),
            FindServer = embedded is null ? null : async ct => await (await embedded).FindAgainAsync(ct),
            Platform = PlatformServices.Headless() with
            {
                App = AppInfo.FromAssembly(typeof(DesktopGame).Assembly, skin.bundleIdentifierAndroid, skin.gameTitle),
                // The embedded server answers on loopback whether or not the machine has a network.
                Reachability = embedded is null ? new OsNetworkReachability() : new FixedReachability(true),
            },
        }));
        var made = making.ContinueWith(t =>
        {
            var context = t.Result.Context;
            context.Set(settings.Store);
            context.Set(new OnlineSettings { FocusLossBackgroundSeconds = settings.FocusLossSeconds });
            return context;
        }, TaskContinuationOptions.ExecuteSynchronously);
        EngineLog.Info($"Profile '{settings.Profile}' in {settings.ProfileFolder}, skin {settings.Skin}, server {settings.ServerUrl?.ToString() ?? "embedded"}.");

        // Diagnostics stay quiet for the run; warnings and errors still reach the log because they report faults.
        EngineLog.MinimumLevel = LogLevel.Warning;
        // The window opens in the splash's colour, so the screens before the art is ready are not black. Every screen
        // fits any window shape from the minimum size up (the game's layouts are tested down to it).
        var backdrop = UiSkinPalette.ForSkin(settings.Skin).Backdrop;
        var host = new DesktopHost(made, window with
        {
            Title = skin.gameTitle, Background = backdrop, WindowPresence = Game.UpdateWindowPresence, MinWidth = MIN_WIDTH, MinHeight = MIN_HEIGHT,
        });
        host.FirstFrameShown += () => tour?.FirstFrameShown();
        host.Started += () =>
        {
            making.Result.Start();
            tour?.Attach(making.Result);
        };
        try
        {
            host.Run();
        }
        finally
        {
            if (making.IsCompletedSuccessfully)
            {
                var client = making.Result;
                client.Context.Run(client.Save);
                // A closing handshake, so that the server has every acknowledgement and nothing shown comes again.
                await client.Context.Run(() => PushNotificationManager.instance?.CloseAsync() ?? Task.CompletedTask);
            }
            if (embedded is not null) await StopAsync(embedded);
        }
        return tour?.Failed == true ? 1 : 0;
    }

    private static Uri? StartedAddress(Task<EmbeddedServer> starting)
    {
        if (starting.IsCompletedSuccessfully) return starting.Result.Address;
        EngineLog.Error($"The embedded server did not start ({starting.Exception?.GetBaseException().Message}); the game runs without a server.");
        return null;
    }

    // Waits for a server still starting, so that it is not left running; one that failed has nothing to stop.
    private static async Task StopAsync(Task<EmbeddedServer> embedded)
    {
        await ((Task)embedded).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (embedded.IsCompletedSuccessfully) await embedded.Result.DisposeAsync();
    }
}
