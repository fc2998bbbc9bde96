using Ludo.Game.Tests.Account.Backend;
using Ludo.Game.Tests.Shell.Intro;
using Zorvik;
using Zorvik.Backend;

namespace Ludo.Game.Tests.Online.Push;

using Game = Zorvik.Game;

/// <summary>Returning players of the online skin, each a complete client from boot on, logged in and on the push channel.</summary>
internal static class SocialPlayers
{
    /// <summary>A player on the main menu with a push channel open; the same <paramref name="device"/> is the same account again.</summary>
    public static IntroHarness Start(TestBackendServer server, string name, int avatar = 1, string? device = null, bool matchScenes = false)
    {
        var player = new IntroHarness(0, server.Address, deviceId: device ?? Guid.NewGuid().ToString("N"), realMatchScenes: matchScenes, seed: _ =>
        {
            PlayerPreference.isLoggedIn = true;
            PlayerPreference.loginType = LoginType.Guest;
            PlayerPreference.playerName = name;
            PlayerProfile.guestAvatarIndex = avatar;
        }).PassSplash();
        player.WaitFor(() => PushNotificationManager.instance is { IsConnected: true } && Game.uiScreen == UIScreens.MainMenuScreen,
            $"{name} on the menu with push");
        return player;
    }

    public static string Id(this IntroHarness player) => player.Run(() => PlayerProfile.playFabID);

    public static string PushId(this IntroHarness player) => player.Run(() => PushNotificationManager.instance!.OneSignalPushID);

    public static PushNotificationManager Push(this IntroHarness player) => player.Run(() => PushNotificationManager.instance!);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IntroHarness, List<string>> ToastLogs = new();

    /// <summary>Every toast <paramref name="player"/> showed while pumped, in order.</summary>
    public static List<string> Toasts(this IntroHarness player) => ToastLogs.GetOrCreateValue(player);

    /// <summary>Runs every player's frames until <paramref name="done"/> holds, giving the network real time.</summary>
    public static void PumpUntil(Func<bool> done, string what, params IntroHarness[] players) => PumpUntil(done, what, players, null);

    /// <summary>As above; a failure also says what <paramref name="describe"/> tells of the players' state.</summary>
    public static void PumpUntil(Func<bool> done, string what, IntroHarness player, Func<string> describe) => PumpUntil(done, what, [player], describe);

    private static void PumpUntil(Func<bool> done, string what, IntroHarness[] players, Func<string>? describe)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"Waited in vain for {what}.{(describe is null ? "" : " " + describe())}");
            foreach (var player in players)
            {
                player.Frame();
                var log = player.Toasts();
                if (player.Toast() is { Length: > 0 } toast && (log.Count == 0 || log[^1] != toast)) log.Add(toast);
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time (to show that nothing arrives).</summary>
    public static void PumpFor(TimeSpan seconds, params IntroHarness[] players)
    {
        var end = DateTime.UtcNow + seconds;
        PumpUntil(() => DateTime.UtcNow > end, "the time to pass", players);
    }

    /// <summary>The text of the last toast, or null before any.</summary>
    public static string? Toast(this IntroHarness player) => player.Run(() =>
        player.Client.Stage.Root.SelfAndDescendants().Select(n => n.GetComponent<Dialog>()).FirstOrDefault(d => d is not null)?.toastText?.Text);

    /// <summary>Sends an invitation from <paramref name="from"/> to <paramref name="to"/>, as the invite panel does.</summary>
    public static void Invite(this IntroHarness from, IntroHarness to, string roomCode)
    {
        var pushId = to.PushId();
        from.Run(() =>
        {
            var invitation = new Invitation(roomCode, PlayerProfile.playerName, PlayerProfile.guestAvatarIndex, PlayerProfile.pushID);
            PushNotificationManager.instance!.Invite(pushId, InvitationData.InvitationText(invitation.Name), InvitationData.Write(invitation));
        });
    }

    /// <summary>A logged-in backend client of its own, for sending what no game client would.</summary>
    public static async Task<BackendClient> RawClientAsync(TestBackendServer server, string displayName)
    {
        var client = new BackendClient(server.Address);
        Assert.True((await client.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true)).Success);
        Assert.True((await client.UpdateDisplayNameAsync(displayName)).Success);
        Assert.True((await client.RegisterPushAsync()).Success);
        return client;
    }

    public static Task<BackendResult<PushSendResult>> SendAsync(this BackendClient client, string toPushId, string data) =>
        client.SendPushAsync(new Dictionary<string, object>
        {
            ["contents"] = new Dictionary<string, string> { ["en"] = "push" },
            ["data"] = new Dictionary<string, string> { ["data"] = data },
            ["include_player_ids"] = new[] { toPushId },
        });
}
