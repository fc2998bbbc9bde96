namespace Zorvik.Ludo;

/// <summary>
/// How fast a match on this device runs: Normal keeps the game's own timings; Fast shortens the bots' thinking time and
/// the pawns' walk. Online matches always run at Normal, so every device of a room stays in step.
/// </summary>
public enum GameSpeed
{
    Normal = 0,
    Fast = 1,
}

/// <summary>The timings of each <see cref="GameSpeed"/>.</summary>
public static class GameSpeeds
{
    /// <summary>Seconds per walking step at Normal speed.</summary>
    public const float NORMAL_STEP_TIME = 0.5f;

    public const float FAST_BOT_TURN_DELAY = 0.8f;
    public const float FAST_STEP_TIME = 0.2f;

    /// <summary>Seconds after a bot seat's turn starts before the bot plays it.</summary>
    public static float BotTurnDelay(GameSpeed speed) => speed == GameSpeed.Fast ? FAST_BOT_TURN_DELAY : GameManager.BOT_TURN_DELAY;

    /// <summary>Seconds per step of a pawn's walk.</summary>
    public static float StepTime(GameSpeed speed) => speed == GameSpeed.Fast ? FAST_STEP_TIME : NORMAL_STEP_TIME;
}
