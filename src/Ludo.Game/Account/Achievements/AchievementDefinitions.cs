/*
 * Holds the fixed table of achievements that progress records are created from and checked
 * against.
 */
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>The authored achievements, in the order of <see cref="AchievementID"/>.</summary>
public static class AchievementDefinitions
{
    /// <summary>
    /// Progress is stored under the id's name, so renaming an id detaches the records saved under
    /// it. A stored goal of 1 or more wins over the step count here, so a changed count reaches
    /// only players without such a record, while the title shows the new number at once.
    /// </summary>
    public static IReadOnlyList<Achievement> All { get; } =
    [
        new(AchievementID.add1friend, GameTexts.ACHADDFRIEND, "Add a player you met to your friends.", 1, 50),
        new(AchievementID.add10friends, GameTexts.ACHADDFRIENDS, "Have ten players among your friends.", 10, 250),
        new(AchievementID.add25friends, GameTexts.ACHADDFRIENDS, "Have twenty-five players among your friends.", 25, 750),
        new(AchievementID.play1game, GameTexts.ACHPLAYGAME, "Start your first match.", 1, 25),
        new(AchievementID.play25games, GameTexts.ACHPLAYGAMES, "Start twenty-five matches.", 25, 300),
        new(AchievementID.play50games, GameTexts.ACHPLAYGAMES, "Start fifty matches.", 50, 750),
        new(AchievementID.win1game, GameTexts.ACHWINGAME, "Finish a match in any place but last.", 1, 50),
        new(AchievementID.win5games, GameTexts.ACHWINGAMES, "Win five matches.", 5, 100),
        new(AchievementID.win10games, GameTexts.ACHWINGAMES, "Win ten matches.", 10, 300),
        new(AchievementID.win20games, GameTexts.ACHWINGAMES, "Win twenty matches.", 20, 800),
    ];
}
