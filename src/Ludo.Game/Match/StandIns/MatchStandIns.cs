// Smallest stand-ins, with the signatures the match engine calls, for classes other subsystems are still building.
// They live in a namespace of their own so that they never hide the real types; the files that use them name them
// through file-level aliases, and each goes away when the real one lands.
using Ludo.Engine.Core;

namespace Zorvik.Ludo.StandIns
{
    /// <summary>Stand-in: the room side of an online match; not connected, so never the master and sends nothing.</summary>
    public sealed class LudoPhotonManager
    {
        public static LudoPhotonManager? instance => EngineContext.CurrentOrNull?.Get<LudoPhotonManager>();

        public bool IsMasterClient() => false;

        public void OnRollDice(int roll, bool makeItUnplayable, bool autoPlay, int playerid)
        {
        }

        public void OnPlayPawn(int pawnId)
        {
        }

        public void SwitchTurn()
        {
        }

        public void OnRealPlayersTurn()
        {
        }
    }
}
