using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Scenes;
using Zorvik.Backend;
using Zorvik.Ludo;

namespace Zorvik;

/// <summary>
/// The app-wide push client on the backend's push channel: registers the device after each login and publishes its push
/// id as the public user data "pushid", sends invitations and their answers, and turns what arrives (while the game runs,
/// or stored while it was closed) into the intro's or the match's invitation dialog or a toast. Every notification
/// carries the sender the server authenticated; one whose fields claim another sender is dropped.
/// </summary>
public sealed class PushNotificationManager : Component
{
    public const string ALREADY_IN_SAME_GAME = "You are already in the same game.";
    public const float TOAST_SECONDS = 2f;

    private readonly HashSet<long> _received = [];
    private PushChannel? _channel;

    /// <summary>The live manager of the current client, or null.</summary>
    public static PushNotificationManager? instance => EngineContext.CurrentOrNull?.Get<PushNotificationManager>();

    /// <summary>This device's push id as the last registration reported it (empty until then).</summary>
    public string localUserID { get; private set; } = "";

    /// <summary>The push id once known to be non-empty.</summary>
    public string OneSignalPushID { get; private set; } = "";

    /// <summary>Whether the push channel is connected now.</summary>
    public bool IsConnected => _channel?.IsConnected == true;

    private static BackendClient? Client => PlayFabManager.instance?.client;

    protected override void Awake()
    {
        if (Context.Get<PushNotificationManager>() is { } existing && existing != this)
        {
            Node.Destroy();
            return;
        }
        Context.Set(this);
        SceneManager.For(Context).DontDestroyOnLoad(Node);
        if (Context.Get<GameClient>() is { } game) game.ServerMoved += OnServerMoved;
    }

    protected override void OnDestroy()
    {
        if (Context.Get<GameClient>() is { } game) game.ServerMoved -= OnServerMoved;
        if (Context.Get<PushNotificationManager>() != this) return;
        Context.Set<PushNotificationManager>(null);
        _ = CloseAsync();
    }

    /// <summary>Closes the push channel as the app does when it ends, so that every acknowledgement sent is applied.</summary>
    public async Task CloseAsync()
    {
        var channel = _channel;
        _channel = null;
        if (channel is not null) await channel.DisposeAsync();
    }

    /// <summary>Registers the device (after a backend login); failures end it silently.</summary>
    public void InitOneSignal()
    {
        if (Client is not { SessionTicket: not null } client || !Context.Platform.Reachability.IsReachable) return;
        var context = Context;
        _ = Task.Run(async () =>
        {
            var result = await client.RegisterPushAsync();
            context.Dispatcher.Post(() => OnRegistered(client, result));
        });
    }

    private void OnRegistered(BackendClient client, BackendResult<string> result)
    {
        if (Node.IsDestroyed) return;
        if (result.Value is not { } pushId)
        {
            EngineLog.Info("Push registration failed: " + result.Error?.ErrorMessage);
            return;
        }
        localUserID = pushId;
        if (pushId.Length == 0) return;
        OneSignalPushID = pushId;
        PlayerProfile.pushID = pushId;
        PlayFabManager.instance?.UpdateUserData(Game.PTD_PUSHID, pushId, isPrivateUserData: false);
        if (_channel is null) OpenChannel(client);
    }

    private void OpenChannel(BackendClient client)
    {
        var context = Context;
        _channel = new PushChannel(client.ServerAddress, () => client.SessionTicket);
        _channel.NotificationReceived += notification => context.Dispatcher.Post(() => OnReceived(notification));
        _channel.Start();
    }

    // The server was found again elsewhere (the backend manager has moved its client already): follow it there.
    private void OnServerMoved(Uri address)
    {
        if (_channel is not { } old || Client is not { } client) return;
        _ = old.DisposeAsync().AsTask();
        OpenChannel(client);
    }

    /// <summary>Sends one push to <paramref name="toUseID"/> with the visible text and the data string; returns at once.</summary>
    public void Invite(string toUseID, string message, string data)
    {
        if (toUseID.Length == 0 || Client is not { } client)
        {
            EngineLog.Info("A push was not sent: the addressee has no push id.");
            return;
        }
        var payload = new Dictionary<string, object>
        {
            ["contents"] = new Dictionary<string, string> { ["en"] = message },
            ["data"] = new Dictionary<string, string> { ["data"] = data },
            ["include_player_ids"] = new[] { toUseID },
        };
        _ = Task.Run(async () =>
        {
            var result = await client.SendPushAsync(payload);
            if (!result.Success) EngineLog.Info("A push was not delivered: " + result.Error!.ErrorMessage);
        });
    }

    /// <summary>Sends the local player's answer to the invitation whose answer address is <paramref name="toPushID"/>.</summary>
    public void AnswerInvitation(string toPushID, bool accepted)
    {
        var answer = new InvitationAnswer(accepted, PlayerProfile.playFabID, PlayerProfile.playerName);
        Invite(toPushID, InvitationData.AnswerText(answer), InvitationData.Write(answer));
    }

    // A notification the server sends again (its acknowledgement lost with a dropped connection) is handled once.
    private void OnReceived(PushNotification notification)
    {
        if (_received.Add(notification.Id)) HandleNotification(notification);
    }

    /// <summary>Shows what a notification asks for: an invitation dialog, or a toast for an answer or a room already joined.</summary>
    public void HandleNotification(PushNotification notification)
    {
        if (!notification.AdditionalData.TryGetValue("data", out var data)) return;
        switch (InvitationData.Read(data))
        {
            case Invitation invitation when Vouched(notification, invitation.PushId, sender => sender.PushId, invitation.Name):
                ShowInvitation(invitation);
                break;
            case InvitationAnswer answer when Vouched(notification, answer.PlayFabId, sender => sender.PlayFabId, answer.Name):
                DialogBox.ShowToastMessage(answer.Name + (answer.Accepted ? " accepted the invitation." : " rejected the invitation."), TOAST_SECONDS);
                break;
        }
    }

    // The server's stamp is the truth: a data string that names another sender is a forgery.
    private static bool Vouched(PushNotification notification, string claimedId, Func<PushSender, string?> stampedId, string claimedName)
    {
        if (notification.Sender is { } sender && stampedId(sender) == claimedId && sender.DisplayName == claimedName) return true;
        EngineLog.Warning($"Dropped push {notification.Id}: its data names {claimedName} ({claimedId}) but it was sent by "
                          + (notification.Sender is { } s ? $"{s.DisplayName} ({s.PlayFabId}, push id {s.PushId})" : "nobody the server vouched for") + ".");
        return false;
    }

    private static void ShowInvitation(Invitation invitation)
    {
        var holder = GameManager.instance;
        if (Game.uiScreen < UIScreens.PauseScreen)
        {
            (holder?.introScreenUIController as IntroScreenUIController)?.ShowInvite(invitation.PushId, invitation.RoomCode, invitation.Name, invitation.AvatarIndex, false);
        }
        else if (LudoPhotonManager.instance is { } room && room.IsInRoom() && room.GetRoomName() == invitation.RoomCode)
        {
            DialogBox.ShowToastMessage(ALREADY_IN_SAME_GAME, TOAST_SECONDS);
        }
        else
        {
            (holder?.gameSceneUIController as GameSceneUIController)?.ShowInvite(invitation.PushId, invitation.RoomCode, invitation.Name, invitation.AvatarIndex, false);
        }
    }
}
