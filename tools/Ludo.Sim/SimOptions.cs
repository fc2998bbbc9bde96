/*
 * Turns the command line into one settings record, or null when an argument is unknown, incomplete
 * or out of range, in which case the caller prints the usage text and exits with code 2. Parse
 * walks the arguments once and hands the bot list to ParseBots. Checks between options wait until
 * the walk ends, so option order does not matter.
 */
using System.Globalization;
using Zorvik.Ludo;

namespace Ludo.Sim;

/// <summary>
/// Parse keeps Bots exactly Players long, which the caller relies on when it indexes Bots by seat
/// count.
/// </summary>
internal sealed record SimOptions(int Matches, int Players, int Seed, string? LogFile, bool Board, BotLevel[] Bots, bool BotsGiven, bool Rotate, bool Core)
{
    public const string USAGE =
        "usage: Ludo.Sim --matches N --players 2|3|4 --seed S [--bots easy|normal|hard,...] [--rotate] [--core] [--log FILE] [--board]";

    public static SimOptions? Parse(string[] args)
    {
        int matches = 1, players = 4, seed = 1;
        string? log = null;
        BotLevel[]? bots = null;
        bool board = false, rotate = false, core = false, playersGiven = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--board":
                    board = true;
                    break;
                case "--rotate":
                    rotate = true;
                    break;
                case "--core":
                    core = true;
                    break;
                // A failed guard may already have overwritten players, but control then reaches
                // default and returns null, so the value is never used.
                case "--players" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out players) && players is >= 2 and <= 4:
                    playersGiven = true;
                    i++;
                    break;
                case "--matches" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out matches) && matches >= 0:
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seed):
                    i++;
                    break;
                case "--log" when i + 1 < args.Length:
                    // Takes the next argument verbatim, even one that starts with dashes.
                    log = args[++i];
                    break;
                case "--bots" when i + 1 < args.Length && ParseBots(args[i + 1]) is { } list:
                    bots = list;
                    i++;
                    break;
                default:
                    return null;
            }
        }
        if (bots is not null)
        {
            // The list length sets the seat count: easy,hard gives 2 players, and adding --players
            // 3 is rejected.
            if (playersGiven && players != bots.Length) return null;
            players = bots.Length;
        }
        return new SimOptions(matches, players, seed, log, board, bots ?? Enumerable.Repeat(BotLevel.Normal, players).ToArray(), bots is not null, rotate, core);
    }

    private static BotLevel[]? ParseBots(string list)
    {
        var names = list.Split(',');
        // Same 2 to 4 range as --players, since the length replaces that value.
        if (names.Length is < 2 or > 4) return null;
        var levels = new BotLevel[names.Length];
        for (var i = 0; i < names.Length; i++)
            if (!Zorvik.Ludo.Bots.TryParseLevel(names[i], out levels[i])) return null;
        return levels;
    }
}
