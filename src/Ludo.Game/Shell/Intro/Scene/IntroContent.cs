/*
 * Holds the two long English help texts as compile-time constants, with no logic of their own.
 * They describe behaviour that is implemented elsewhere, so a change to the game's rules, keys or
 * menus must be repeated here by hand.
 */
namespace Zorvik;

/// <summary>The pages of the rules and how-to-play windows.</summary>
internal static class IntroContent
{
    /// <summary>
    /// A single \n ends a heading and a double one leaves a blank line between sections; within a
    /// paragraph the pieces are joined with + and need their trailing space, or two words run
    /// together. Figures such as the 15 seconds are plain text and follow no setting.
    /// </summary>
    public const string GAME_RULES =
        "THE RACE\n" +
        "Two to four players race their four pawns from their base, once around the board and up their own coloured " +
        "column into home. The first player to bring all four pawns home wins; the others are ranked in the order they finish.\n\n" +
        "LEAVING BASE\n" +
        "A pawn leaves its base only on a roll of 6, and steps onto its starting square.\n\n" +
        "TURNS AND SIXES\n" +
        "A 6 gives another turn. A third 6 in a row never comes up. A roll that no pawn can use passes the turn.\n\n" +
        "CAPTURES\n" +
        "Ending a move on a square held by an opponent sends all of their pawns there back to their base, and gives " +
        "you another turn. Squares marked with a star and every starting square are safe: nobody is captured there, and " +
        "pawns of different colours can share them.\n\n" +
        "HOME\n" +
        "A pawn needs the exact number to reach home; a roll that would overshoot cannot move it. Bringing a pawn " +
        "home gives another turn, unless it was your last one.\n\n" +
        "STAKES\n" +
        "Matches against the computer and online matches are played for coins: the stake is taken when the match " +
        "starts and a good finish pays a prize. Matches with friends on one computer are free.\n\n" +
        "ONLINE\n" +
        "Online, each player has 15 seconds to roll and 15 seconds to choose a pawn; when the time runs out, the game " +
        "plays for them.";

    /// <summary>
    /// Uses the same heading and paragraph layout as the rules. The key names (Space, 1 to 4,
    /// Escape) and the four-digit room code are typed in here, so rebinding a key or changing the
    /// code's length leaves this text out of date until it is edited.
    /// </summary>
    public const string HOW_TO_PLAY =
        "CHOOSE A GAME\n" +
        "Single Player: you against the computer.\n" +
        "Online: meet random opponents over the network.\n" +
        "Friends: open a private room and share its four-digit code, or join a friend's room with theirs.\n" +
        "Pass & Play: two to four people take turns on this computer.\n\n" +
        "ROLL THE DIE\n" +
        "When your die lights up, click it or press Space to roll.\n\n" +
        "MOVE A PAWN\n" +
        "When more than one pawn can move, the movable pawns pulse: click one, or press 1 to 4 to pick it. When only " +
        "one move is possible, it is played for you.\n\n" +
        "KEYS\n" +
        "Escape goes back or closes the open window. In the main menu it asks whether you want to quit.\n\n" +
        "COINS AND LEVELS\n" +
        "Winning earns coins; every match earns experience points that raise your level. Your profile shows your " +
        "games played, won and lost.";
}
