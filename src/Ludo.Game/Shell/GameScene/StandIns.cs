// Stand-in for the push manager the match scene calls before that class lands. It keeps the
// member names the real class will have; files name it through a file-level alias, and this file goes when it lands.
using Ludo.Engine.Core;

namespace Zorvik.Ludo.StandIns;

/// <summary>Stand-in: the push client; sends nothing.</summary>
public sealed class PushNotificationManager
{
    public static PushNotificationManager? instance => EngineContext.CurrentOrNull?.Get<PushNotificationManager>();

    /// <summary>Sends one push to <paramref name="toUseID"/> with the visible text and the data string.</summary>
    public void Invite(string toUseID, string message, string data)
    {
    }
}
