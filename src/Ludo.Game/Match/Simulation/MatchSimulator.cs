using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// Plays complete matches in which every seat is a bot, through a real <see cref="GameManager"/> on its own engine
/// context, fast-forwarding game time from event to event (walks and jumps run as single timers of their full length).
/// </summary>
public sealed class MatchSimulator
{
    /// <summary>A match that needs more frames than this is stuck; the simulator gives up on it.</summary>
    public const int MAX_FRAMES_PER_MATCH = 200_000;

    // Longer than any single wait of a match (the bot's 3-second start), so each frame reaches the next event.
    private const float MAX_STEP = 10f;

    private readonly EngineContext _context;
    private readonly GameLoop _loop;
    private readonly RollRecord _record = new();
    private readonly int[] _ranks;
    private bool _rollOpen;
    private bool _over;
    private int _match;

    public MatchSimulator(int numberOfPlayers, int seed)
    {
        _context = new EngineContext($"sim-{seed}");
        _loop = new GameLoop(_context);
        _ranks = new int[numberOfPlayers];
        using var _ = _context.Enter();
        var root = new Node("GameScene");
        Game = GameManager.Build(root);
        // One empty frame lets the scene's first-frame set-up run before the seats are chosen.
        _loop.Tick(0f);
        Game.playMode = PlayModes.Offline;
        Game.animateMoves = false;
        Game.random = new Random(seed);
        Game.SeatBots(numberOfPlayers);
        Game.GameOverReached += _ => OnGameOver();
        Game.DiceRolled += OnDiceRolled;
        Game.PawnMoveStarted += OnPawnMoveStarted;
        Game.PawnCaptured += OnPawnCaptured;
        Game.TurnStarted += CloseRoll;
    }

    /// <summary>The match controller the matches are played on.</summary>
    public GameManager Game { get; }

    public EngineContext Context => _context;

    /// <summary>Matches played so far.</summary>
    public int MatchesPlayed => _match;

    /// <summary>Rolls played so far, over all matches.</summary>
    public long Rolls { get; private set; }

    /// <summary>When set, raised after each roll has played out (the record is reused: copy what you keep).</summary>
    public Action<RollRecord>? RollPlayed { get; set; }

    /// <summary>Sets the level of each seat's bot (seat order) for the matches that follow.</summary>
    public void SetLevels(ReadOnlySpan<BotLevel> levels)
    {
        for (var seat = 0; seat < _ranks.Length; seat++) Game.players[seat].botLevel = levels[seat];
    }

    /// <summary>Plays one match to its end and returns the seats' ranks (-1 for the seat that did not finish).</summary>
    public ReadOnlySpan<int> PlayMatch()
    {
        _match++;
        _over = false;
        _rollOpen = false;
        using (_context.Enter())
        {
            Game.BeginMatch();
            for (var frames = 0; !_over; frames++)
            {
                if (frames >= MAX_FRAMES_PER_MATCH)
                    throw new InvalidOperationException($"Match {_match} did not end within {MAX_FRAMES_PER_MATCH} frames.");
                _loop.StepToNextEvent(MAX_STEP);
            }
        }
        return _ranks;
    }

    private void OnGameOver()
    {
        // The simulator starts each match itself; the scene's rematch would reset the next one midway.
        Game.StopRematchCountdown();
        _over = true;
        CloseRoll(-1);
        var players = Game.players;
        for (var i = 0; i < _ranks.Length; i++) _ranks[i] = players[i].rank;
    }

    private void OnDiceRolled(int seat, int roll)
    {
        _record.Begin(_match, seat, roll);
        _rollOpen = true;
        Rolls++;
    }

    private void OnPawnMoveStarted(Pawn pawn, int from)
    {
        if (!_rollOpen) return;
        _record.PawnId = pawn.id;
        _record.From = from;
    }

    private void OnPawnCaptured(Pawn pawn)
    {
        if (_rollOpen) _record.Captured.Add(pawn.id);
    }

    private void CloseRoll(int nextSeat)
    {
        if (!_rollOpen) return;
        _rollOpen = false;
        if (RollPlayed is null) return;
        if (_record.PawnId >= 0)
        {
            var pawn = Game.GetPawn(_record.PawnId)!;
            _record.To = pawn.reachedHome ? BoardData.HOME_POSITION : pawn.indexOfPath;
            _record.Tile = pawn.reachedHome ? -1 : Game.Routes.TileAt(pawn.team, pawn.indexOfPath);
        }
        _record.NextSeat = nextSeat;
        RollPlayed?.Invoke(_record);
    }
}
