using Ludo.Engine.Core;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// Plays a replay through the match scene it is added to: the board starts from the replay's start board, then each
/// recorded roll is shown and its recorded pawn moved as a room's play would be, on the scene's own game time. Play,
/// pause, step one roll, speed 1x/2x/4x (the scene's time scale) and the progress. Every seat is watched, none is local
/// and none is a bot, so nothing rolls by itself and no coins, statistics or achievements change; the match is neither
/// saved nor recorded again, and no rematch follows.
/// </summary>
public sealed class ReplayViewer(GameManager game, MatchReplay replay) : Component
{
    /// <summary>Seconds (at 1x) between the start of a turn and its roll.</summary>
    public const float ROLL_DELAY = 0.8f;

    /// <summary>Seconds (at 1x) between a roll that leaves a choice and the recorded pawn's move.</summary>
    public const float CHOICE_DELAY = 0.5f;

    public static readonly float[] Speeds = [1f, 2f, 4f];

    private int _next;
    private bool _awaitingRoll;
    private bool _stepping;
    private bool _stepRolled;
    private float _wait;
    private float _speed = 1f;
    private int _choice = -1;

    public MatchReplay Replay => replay;

    public bool Playing { get; private set; }

    public float Speed => _speed;

    /// <summary>Rolls shown so far.</summary>
    public int PlaysShown => _next;

    /// <summary>0 at the start board, 1 once every roll has been shown.</summary>
    public float Progress => replay.Plays.Count == 0 ? 1f : (float)_next / replay.Plays.Count;

    /// <summary>The replay has reached its end (the match's result is on the board).</summary>
    public bool Finished { get; private set; }

    /// <summary>Whether <paramref name="game"/> is showing a replay (the match is not a real one).</summary>
    public static bool IsReplaying(GameManager game) => game.Node.GetComponent<ReplayViewer>() is not null;

    protected override void Awake()
    {
        game.TurnStarted += OnTurnStarted;
        game.GameOverReached += OnGameOver;
        game.playMode = PlayModes.Offline;
        game.SeatBots(replay.NumberOfPlayers);
        for (var i = 0; i < replay.NumberOfPlayers; i++)
        {
            var (p, s) = (game.players[i], replay.Seats[i]);
            p.IsAI = false;
            p.Name = s.Name;
            p.PhotoID = s.PhotoId;
            p.botLevel = s.Level;
            p.profileController?.SetProperties(s.PhotoId, s.Name);
            p.profileController?.SetActive(true);
        }
        game.BeginMatch();
        if (!game.TryReadGameState(replay.StartBoard, out var start))
        {
            EngineLog.Warning("The replay's start board does not fit this match.");
            Finished = true;
            return;
        }
        game.ApplyGameState(start);
        game.ResetScreens();
        game.betScreen?.SetActive(false);
        game.GameplayScreen?.SetActive(true);
        game.GameplayScreenx2?.SetActive(true);
        _awaitingRoll = true;
    }

    protected override void OnDestroy()
    {
        game.TurnStarted -= OnTurnStarted;
        game.GameOverReached -= OnGameOver;
        Context.Time.TimeScale = 1f;
    }

    public void Play()
    {
        if (Finished) return;
        Playing = true;
        _stepping = false;
        Context.Time.TimeScale = _speed;
    }

    public void Pause()
    {
        Playing = false;
        _stepping = false;
        Context.Time.TimeScale = 0f;
    }

    /// <summary>While paused: shows the next roll and its move, then stops at the next turn.</summary>
    public void Step()
    {
        if (Playing || Finished || _stepping) return;
        _stepping = true;
        _stepRolled = false;
        _wait = 0f;
        Context.Time.TimeScale = _speed;
    }

    /// <summary>Sets the speed: 1, 2 or 4 times the game's own.</summary>
    public void SetSpeed(float speed)
    {
        if (!Speeds.Contains(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A replay plays at 1x, 2x or 4x.");
        _speed = speed;
        if (Playing || _stepping) Context.Time.TimeScale = speed;
    }

    /// <summary>The next of 1x, 2x, 4x (after 4x, 1x again).</summary>
    public void CycleSpeed() => SetSpeed(Speeds[(Array.IndexOf(Speeds, _speed) + 1) % Speeds.Length]);

    protected override void Update()
    {
        if (Finished || !(Playing || _stepping)) return;
        // Game time here is already scaled by the chosen speed.
        var dt = Context.Time.DeltaTime;
        if (_choice >= 0)
        {
            if ((_wait += dt) < CHOICE_DELAY) return;
            var pawn = _choice;
            _choice = -1;
            game.OnRemotePlayPawn(pawn, null);
            return;
        }
        if (!_awaitingRoll) return;
        // A step rolls at once (after the play in progress, if any, has finished).
        if (_stepping ? _stepRolled : (_wait += dt) < ROLL_DELAY) return;
        RollNext();
    }

    private void RollNext()
    {
        if (_next >= replay.Plays.Count)
        {
            Finish();
            return;
        }
        var play = replay.Plays[_next++];
        _awaitingRoll = false;
        _stepRolled = true;
        _wait = 0f;
        game.OnRemoteRolledDice(play.Roll, false, false, play.Seat, choose =>
        {
            // A roll that leaves a choice waits for the recorded pawn; any other played itself out.
            if (choose && play.Pawn >= 0 && !game.alreadyPlayedThisRound && game.currentTurnId == play.Seat)
            {
                _wait = 0f;
                _choice = play.Pawn;
            }
        });
    }

    private void OnTurnStarted(int seat)
    {
        _awaitingRoll = true;
        _wait = 0f;
        if (!_stepping || !_stepRolled) return;
        _stepping = false;
        Context.Time.TimeScale = 0f;
    }

    private void OnGameOver(Player loser)
    {
        game.StopRematchCountdown();
        // The replay ends on the final board, not on a result screen that would offer a rematch.
        game.ResultScreen?.SetActive(false);
        Finish();
    }

    private void Finish()
    {
        Finished = true;
        Playing = false;
        _stepping = false;
        Context.Time.TimeScale = 1f;
    }
}
