/*
 * Two interchangeable ways to play all-bot matches, one through the match simulator and one
 * directly on the rules core. Both count rolls and, when a log is set, write a start line, one
 * line per roll and an end line with the ranks, in the same format. Each keeps one line builder
 * and one seeded source across matches, so a runner is for one thread.
 */
using System.Text;
using Zorvik.Ludo;

namespace Ludo.Sim;

/// <summary>Plays one all-bot match after another and writes the optional log.</summary>
internal interface IMatchRunner
{
    long Rolls { get; }

    TextWriter? Log { set; }

    /// <summary>Plays match <paramref name="match"/> with a bot of each level by seat; returns the seats' ranks.</summary>
    int[] PlayMatch(int match, BotLevel[] levels);
}

/// <summary>Matches through the real match controller in fast-forward.</summary>
internal sealed class SceneRunner : IMatchRunner
{
    private readonly MatchSimulator _simulator;
    private readonly StringBuilder _line = new(256);
    private readonly int[] _corners;
    private TextWriter? _log;

    public SceneRunner(int players, int seed)
    {
        _simulator = new MatchSimulator(players, seed);
        _corners = new int[players];
    }

    public long Rolls => _simulator.Rolls;

    public TextWriter? Log
    {
        set
        {
            _log = value;
            // Roll lines are written from inside PlayMatch through this callback; clearing the log
            // also removes it, so no line is built for nothing.
            _simulator.RollPlayed = value is null ? null : r =>
                value.WriteLine(Json.RollLine(_line, r.Match, r.Seat, r.Roll, r.PawnId, r.From, r.To, r.Tile, r.Captured, r.NextSeat));
        }
    }

    public int[] PlayMatch(int match, BotLevel[] levels)
    {
        _simulator.SetLevels(levels);
        if (_log is not null)
        {
            // Corners are read anew for each match, after the levels are set and before play
            // begins, so the start line precedes the rolls.
            for (var s = 0; s < _corners.Length; s++) _corners[s] = (int)_simulator.Game.players[s].team;
            _log.WriteLine(Json.MatchStartLine(_line, match, _corners.Length, _corners));
        }
        var ranks = _simulator.PlayMatch().ToArray();
        _log?.WriteLine(Json.MatchEndLine(_line, match, ranks));
        return ranks;
    }
}

/// <summary>Matches on the rules core.</summary>
internal sealed class CoreRunner(int players, int seed) : IMatchRunner
{
    /// <summary>
    /// Seeded once and carried from match to match, so a match's rolls depend on those played
    /// before it, not on its number.
    /// </summary>
    private readonly Random _random = new(seed);
    private readonly StringBuilder _line = new(256);
    /// <summary>
    /// Refilled and returned by each PlayMatch, so a caller that keeps ranks must copy them before
    /// the next match.
    /// </summary>
    private readonly int[] _ranks = new int[players];
    private MatchState _state;

    public long Rolls { get; private set; }

    public TextWriter? Log { private get; set; }

    public int[] PlayMatch(int match, BotLevel[] levels)
    {
        _state = CoreMatch.StartAllBots(players, _state);
        if (Log is { } log)
        {
            var corners = new int[players];
            for (var s = 0; s < players; s++) corners[s] = (int)_state.CornerOf(s);
            log.WriteLine(Json.MatchStartLine(_line, match, players, corners));
        }
        var r = new PlayedRoll();
        while (!_state.IsOver)
        {
            // The same record is passed in by reference for each roll, so it has to be logged
            // before the next one is played.
            CoreMatch.PlayRoll(ref _state, levels, _random, RouteTable.Standard, ref r);
            Rolls++;
            Log?.WriteLine(Json.RollLine(_line, match, r.Seat, r.Roll, r.PawnId, r.From, r.To, r.Tile, r.CapturedIds.ToArray(), r.NextSeat));
        }
        for (var s = 0; s < players; s++) _ranks[s] = _state.Ranks[s];
        Log?.WriteLine(Json.MatchEndLine(_line, match, _ranks));
        return _ranks;
    }
}
