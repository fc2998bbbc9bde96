// Stand-ins for the parts of the room service and chat the match scene calls before those classes land. They add
// the missing calls to the match engine's room stand-in as extension methods (the real class's own methods win over
// them the moment it exists) and keep the member names the real classes will have; this file goes when they land.
using Ludo.Engine.Core;

namespace Zorvik.Ludo.StandIns
{
    /// <summary>Stand-in calls of the room side: not connected, so nothing is sent and no room ever forms.</summary>
    public static class LudoPhotonManagerSetupCalls
    {
        /// <summary>Connects to the room service; the room side then creates, joins or finds a room.</summary>
        public static void Connect(this LudoPhotonManager manager)
        {
        }

        /// <summary>Tells the room this device's seat is ready for the match.</summary>
        public static void OnStartMatch(this LudoPhotonManager manager, int seat)
        {
        }

        /// <summary>The master fills the empty seats with bots and starts the match.</summary>
        public static void ForceStartMatch(this LudoPhotonManager manager)
        {
        }

        /// <summary>Leaves the room for good and disconnects.</summary>
        public static void Disconnect(this LudoPhotonManager manager)
        {
        }

        /// <summary>Tells the room that <paramref name="addingFriendID"/> follows <paramref name="addedFriendID"/>.</summary>
        public static void AddedFriend(this LudoPhotonManager manager, int addedFriendID, int addingFriendID)
        {
        }
    }

    /// <summary>Stand-in: the match's chat screen controller; holds the preset lines every device shares.</summary>
    public sealed class ChatController
    {
        public static ChatController? instance => EngineContext.CurrentOrNull?.Get<ChatController>();

        /// <summary>The preset lines; a line's index is what travels between devices.</summary>
        public List<string> chatStrings { get; } =
        [
            "Hello!", "Good luck!", "Well played!", "Nice move!", "Oops!", "Hurry up!", "Good game!", "Thanks!", "Bye!",
        ];
    }

    /// <summary>Stand-in: the desktop has no ad networks, so no interstitial is ever ready.</summary>
    public sealed class AdsManager
    {
        public static AdsManager? instance => EngineContext.CurrentOrNull?.Get<AdsManager>();

        public bool interstitialAdReady => false;

        public void ShowInterstitial(bool isExitAd, Action? onClosed) => onClosed?.Invoke();
    }
}

namespace Zorvik.Ludo.StandIns
{
    /// <summary>Stand-in: the push client; sends nothing.</summary>
    public sealed class PushNotificationManager
    {
        public static PushNotificationManager? instance => EngineContext.CurrentOrNull?.Get<PushNotificationManager>();

        /// <summary>Sends one push to <paramref name="toUseID"/> with the visible text and the data string.</summary>
        public void Invite(string toUseID, string message, string data)
        {
        }
    }
}
