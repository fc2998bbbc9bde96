namespace Zorvik.Ludo;

/// <summary>The die: uniform 1..6, except that a third six in a row is never rolled.</summary>
public static class DiceRules
{
    /// <summary>
    /// Draws a roll given the two latest rolls generated on this device (<paramref name="previousRoll"/> the older one).
    /// After two sixes a drawn six is replaced by a second draw from 1..5.
    /// </summary>
    public static int Draw(Random random, int previousRoll, int previousRollx2)
    {
        var roll = random.Next(1, 7);
        if (roll == 6 && previousRoll == 6 && previousRollx2 == 6) roll = random.Next(1, 6);
        return roll;
    }
}
