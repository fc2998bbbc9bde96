/*
 * Holds the fixed English text of the rules and how-to-play windows as two read-only lists, one
 * paragraph per entry. AsText turns either list into a single string, putting a bullet before each
 * entry and a line break between entries, so an entry carries no bullet or line break of its own.
 */
namespace Zorvik;

/// <summary>The contents of the rules and how-to-play windows.</summary>
public static class MatchRulesText
{
    /// <summary>
    /// The numbers are written out as prose and not read from the game's settings, so a change to a
    /// rule needs its sentence changed here too. The stake line, for four players, promises 4, 3, 2
    /// and 1 stakes from first to last.
    /// </summary>
    public static readonly IReadOnlyList<string> Rules =
    [
        "Every player has four pawns, which start in their base.",
        "Roll a six to bring a pawn out of base onto your start square. With no pawn on the board, any other roll passes the turn.",
        "A six gives you another roll. Two sixes in a row are the limit: a third six never comes up, so the extra rolls end there.",
        "Pawns walk once round the board, then up their own coloured column to home in the centre.",
        "Land on a square held by other players' pawns and they all go back to their base, and you roll again. Start squares and star squares are safe: nobody is captured there, pawns simply share them.",
        "Your own pawns may share a square; they never block anyone.",
        "A pawn needs the exact number to reach home. Reaching home gives you another roll.",
        "Players are ranked in the order they bring all four pawns home. Against the computer the match ends as soon as you finish.",
        "The stake is paid at the start. Finishing first in a match of N players pays N stakes, second N - 1, and so on; the last player gets the stake back.",
    ];

    /// <summary>
    /// The keys and the times of 15 and ten seconds are literals as well, to be kept in step with
    /// the input and timer code by hand.
    /// </summary>
    public static readonly IReadOnlyList<string> HowToPlay =
    [
        "When it is your turn the arrow points at your die: click the die or press Space to roll.",
        "If only one pawn can use the roll, it moves by itself.",
        "If several can, they glow: click one, or press 1, 2, 3 or 4 to move the first, second, third or fourth glowing pawn.",
        "Escape opens the pause menu during a match, steps back through the setup screens and closes windows.",
        "Pass and Play: everyone shares this computer. The die of the player whose turn it is lights up.",
        "Online you have 15 seconds to roll and 15 more to choose a pawn; after that the game plays for you.",
        "A new match with the same players starts ten seconds after the result.",
    ];

    /// <summary>The lines as one text, each line a paragraph with a bullet.</summary>
    public static string AsText(IReadOnlyList<string> lines) => string.Join("\n", lines.Select(l => "\u2022 " + l));
}
