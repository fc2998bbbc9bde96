namespace Zorvik;

/// <summary>The game's sound effects. The member name is also the clip's asset name (FX/{name}).</summary>
public enum AudioClips
{
    ButtonTap = 0,
    CashRegister = 1,
    CoinJingle = 2,
    coinSlide = 3,
    CoinTick = 4,
    Dice_Roll = 5,
    Level_Win = 6,
    LevelLose = 7,
    LevelWin = 8,
    MessagePing = 9,
    PawnHitsOpponent = 10,
    PawnMove = 11,
    PawnMovesToHouse = 12,
    Slide = 13,
}
