namespace Zorvik.Ludo;

/// <summary>A board corner, counted from the local viewer: corner 0 is always the local player's.</summary>
public enum Team
{
    Blue = 0,
    Red = 1,
    Green = 2,
    Yellow = 3,
}
