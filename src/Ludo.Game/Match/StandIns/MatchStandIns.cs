// Smallest stand-ins, with the signatures the match engine calls, for classes other subsystems are still building.
// They live in a namespace of their own so that they never hide the real types; the files that use them name them
// through file-level aliases, and each goes away when the real one lands.
using Ludo.Engine.Core;

namespace Zorvik.Ludo.StandIns
{
    /// <summary>Stand-in: achievement ids.</summary>
    public enum AchievementID
    {
        add1friend = 0,
        add10friends = 1,
        add25friends = 2,
        play1game = 3,
        play25games = 4,
        play50games = 5,
        win1game = 6,
        win5games = 7,
        win10games = 8,
        win20games = 9,
    }

    /// <summary>Stand-in: counts nothing.</summary>
    public sealed class AchievementsHandler
    {
        public void IncrementAchievement(AchievementID achievementName, int count)
        {
        }
    }

    /// <summary>Stand-in: the backend client; sends nothing.</summary>
    public sealed class PlayFabManager
    {
        public static PlayFabManager? instance => EngineContext.CurrentOrNull?.Get<PlayFabManager>();

        public AchievementsHandler achievements { get; } = new();

        public void SubmitStatistic(string statisticName, int statisticValue)
        {
        }
    }
}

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
