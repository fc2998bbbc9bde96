using Ludo.Engine.Core;
using Ludo.Engine.Desktop.Window;
using Ludo.Engine.Platform;
using Zorvik;
using Zorvik.Ludo;

namespace Ludo.Desktop.Hosting;

/// <summary>The normal run of the app: the server (embedded unless one is configured), one game client, the window loop.</summary>
public static class DesktopGame
{
    public const int MIN_WIDTH = 480;
    public const int MIN_HEIGHT = 360;

    public static async Task<int> RunAsync(DesktopSettings settings, DesktopOptions window, IDesktopTour? tour = null)
    {
        using var log = LogFile.Open(settings.ProfileFolder);
        await using var embedded = settings.ServerUrl is null ? await EmbeddedServer.StartOrJoinAsync(settings.DataRoot) : null;
        var server = settings.ServerUrl ?? embedded!.Address;
        var skin = GameSkinsLibrary.Load(settings.Skin).currentGameData;

        var client = new GameClient(new GameClientOptions
        {
            Name = settings.Profile,
            ProfileFolder = settings.ProfileFolder,
            SkinIndex = settings.Skin,
            ServerAddress = server,
            FindServer = embedded is null ? null : async ct => await embedded.FindAgainAsync(ct),
            Platform = PlatformServices.Headless() with
            {
                App = AppInfo.FromAssembly(typeof(DesktopGame).Assembly, skin.bundleIdentifierAndroid, skin.gameTitle),
                // The embedded server answers on loopback whether or not the machine has a network.
                Reachability = embedded is null ? new OsNetworkReachability() : new FixedReachability(true),
            },
        });
        client.Context.Set(settings.Store);
        client.Context.Set(new OnlineSettings { FocusLossBackgroundSeconds = settings.FocusLossSeconds });
        EngineLog.Info($"Profile '{settings.Profile}' in {settings.ProfileFolder}, skin {settings.Skin}, server {server}.");

        // Diagnostics stay quiet for the run; warnings and errors still reach the log because they report faults.
        EngineLog.MinimumLevel = LogLevel.Warning;
        // Every screen fits any window shape from this size up (the game's layouts are tested down to it).
        var host = new DesktopHost(client.Context, window with
        {
            Title = skin.gameTitle, WindowPresence = Game.UpdateWindowPresence, MinWidth = MIN_WIDTH, MinHeight = MIN_HEIGHT,
        });
        host.Started += () =>
        {
            client.Start();
            tour?.Attach(client);
        };
        try
        {
            host.Run();
        }
        finally
        {
            client.Context.Run(client.Save);
            // A closing handshake, so that the server has every acknowledgement and nothing shown comes again.
            await client.Context.Run(() => PushNotificationManager.instance?.CloseAsync() ?? Task.CompletedTask);
        }
        return tour?.Failed == true ? 1 : 0;
    }
}
