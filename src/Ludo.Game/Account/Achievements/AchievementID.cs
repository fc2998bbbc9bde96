namespace Zorvik;

/// <summary>The achievements; a member's name is the achievement's text id.</summary>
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
