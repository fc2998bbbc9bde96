using Ludo.Engine.Core;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;

namespace Zorvik.Ludo;

/// <summary>
/// The match controller of a game scene: the board and routes, the seats and their pawns, the turn cycle with the die
/// and the turn timer, the landing rules, ranks and game over, and the match snapshot. One per game scene, reachable as
/// <see cref="instance"/> in its client's context. Decisions are taken by the pure rules (<see cref="RollRules"/>,
/// <see cref="LandingRules"/>, <see cref="BotRules"/>, <see cref="SnapshotCodec"/>); this class applies them to the
/// pawns, timers and tweens.
/// </summary>
public sealed partial class GameManager : Component
{
    public enum GameState
    {
        PreGame = 0,
        InGame = 1,
        PostGame = 2,
    }

    /// <summary>Seconds after a bot seat's turn starts before the bot plays it.</summary>
    public const float BOT_TURN_DELAY = 3f;

    private GameSpeed _gameSpeed;

    private readonly PawnSpot[] _spots = new PawnSpot[16];
    private uint[] _tileCounts = [];
    private readonly Pawn?[] _pawnById = new Pawn?[16];
    private int _spotCount = -1;

    /// <summary>The match controller of the current client, or null.</summary>
    public static GameManager? instance => EngineContext.CurrentOrNull?.Get<GameManager>();

    /// <summary>The four seat records, ids 0..3 at positions 0..3.</summary>
    public List<Player> players { get; } = [new(0), new(1), new(2), new(3)];

    /// <summary>Seats in play (2, 3 or 4): seats 0..N-1.</summary>
    public int NumberOfPlayers = 2;

    /// <summary>The play mode of this match (set by the match setup from the main menu's choice).</summary>
    public PlayModes playMode = PlayModes.Offline;

    public GameState currentGameState = GameState.PreGame;

    /// <summary>The stake of the match.</summary>
    public int BetAmount;

    /// <summary>The seat that had the first turn of the current match.</summary>
    public int lastMatchFirstTurn;

    /// <summary>
    /// Source of every die roll and bot choice. Replace it with a seeded one for a reproducible match; a
    /// <see cref="MatchRandom"/> lets a saved match resume with the same die sequence ahead.
    /// </summary>
    public Random random = new MatchRandom();

    /// <summary>
    /// Whether walks, jumps and captures are animated step by step. Off, each one is a single timer of the same length
    /// (simulations and tests in fast-forward, where nothing is drawn).
    /// </summary>
    public bool animateMoves = true;

    /// <summary>How fast this match runs (the bots' delay and the pawns' walk); Normal unless an offline match asks for Fast.</summary>
    public GameSpeed gameSpeed
    {
        get => _gameSpeed;
        set
        {
            _gameSpeed = value;
            foreach (var pawn in players.SelectMany(p => p.pawns)) pawn.timer = GameSpeeds.StepTime(value);
        }
    }

    /// <summary>The local seat, or null while none is seated (a match watched without playing, as in the simulator).</summary>
    public Player? GetLocalPlayer() => _localPlayer;

    private Player? _localPlayer;

    public bool IsOnline => playMode.IsOnline();

    /// <summary>Raised when a roll has been shown and is about to be decided (seat, roll).</summary>
    public event Action<int, int>? DiceRolled;

    /// <summary>Raised when a pawn starts a walk, a wake-up or its way home (pawn, route position it starts from, -1 for base).</summary>
    public event Action<Pawn, int>? PawnMoveStarted;

    /// <summary>Raised for each pawn sent back to base by a capture.</summary>
    public event Action<Pawn>? PawnCaptured;

    /// <summary>Raised when a seat's turn starts (or starts again), after the turn state was reset.</summary>
    public event Action<int>? TurnStarted;

    /// <summary>Raised when the match is over (the loser's seat), after results, payouts and the start of the rematch countdown.</summary>
    public event Action<Player>? GameOverReached;

    /// <summary>The routes and safe tiles as the rules read them (built by <see cref="ParseMoves"/>).</summary>
    public RouteTable Routes { get; private set; } = RouteTable.Standard;

    protected override void Awake()
    {
        Context.Set(this);
        foreach (var p in players) p.Attach(this);
        CreateHeadlessDie();
        ParseMoves();
    }

    protected override void OnDestroy()
    {
        if (Context.Get<GameManager>() == this) Context.Set<GameManager>(null);
    }

    protected override void Update()
    {
        if (_enableTimer) TickTimer(Context.Time.DeltaTime);
        if (canRoll && InputState.Current.GetKeyDown(Key.Space)) OnRollTheDice();
    }

    /// <summary>
    /// Starts a match with the seats as they are set up: creates the pawns on the first call (a rematch reuses them and
    /// puts them back in base), recolours the board for the local seat colour, and starts <paramref name="firstTurn"/>'s turn.
    /// </summary>
    public void BeginMatch(int firstTurn = 0)
    {
        currentGameState = GameState.InGame;
        _currentFinishingRank = 0;
        if (players[0].pawns.Count == 0)
        {
            InitBoard();
            LocalizeColor(_localPlayer?.selectedTeamColor ?? 0);
        }
        else
        {
            for (var i = 0; i < NumberOfPlayers; i++)
            {
                var p = players[i];
                p.SetRank(-1);
                foreach (var pawn in p.pawns)
                {
                    pawn.ResetPawn();
                    pawn.ResetPawnPosition();
                }
            }
        }
        lastMatchFirstTurn = firstTurn;
        _currentTurnId = firstTurn;
        SetTurn();
    }

    /// <summary>
    /// Seats <paramref name="numberOfPlayers"/> bots with nobody local (the simulator's match): seat colours as online,
    /// corners as seen from colour 0, names "Bot 1".."Bot N".
    /// </summary>
    public void SeatBots(int numberOfPlayers)
    {
        if (numberOfPlayers is < 2 or > 4) throw new ArgumentOutOfRangeException(nameof(numberOfPlayers), numberOfPlayers, "A match has two to four seats.");
        NumberOfPlayers = numberOfPlayers;
        _localPlayer = null;
        for (var i = 0; i < 4; i++)
        {
            var p = players[i];
            p.team = (Team)i;
            p.IsLocalPlayer = false;
            p.IsAI = false;
            p.profileController = null;
            p.turnShown = true;
        }
        for (var seat = 0; seat < numberOfPlayers; seat++)
        {
            var p = players[seat];
            p.selectedTeamColor = SeatColors.Online(seat, numberOfPlayers);
            p.team = SeatColors.CornerOf(p.selectedTeamColor, 0);
            p.IsAI = true;
            p.IsProfileSet = true;
            p.Name = $"Bot {seat + 1}";
            p.profileController = ProfileFor(p.team);
        }
    }

    /// <summary>Makes <paramref name="seat"/> the local seat: corner 0, its colour drawn there, other seats placed by colour.</summary>
    public void SeatLocalPlayer(int seat, int seatColor)
    {
        _localPlayer = players[seat];
        _localPlayer.IsLocalPlayer = true;
        _localPlayer.IsProfileSet = true;
        _localPlayer.selectedTeamColor = seatColor;
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            var p = players[i];
            p.team = i == seat ? Team.Blue : SeatColors.CornerOf(p.selectedTeamColor, seatColor);
            p.profileController = ProfileFor(p.team);
            p.turnShown = true;
        }
    }

    /// <summary>Marks a seat as played by the bot (or not).</summary>
    public void SetAI(int seat, bool isAI) => players[seat].IsAI = isAI;

    /// <summary>
    /// The pawns of the seats in play as the rules see them, seat then slot order. Kept until a pawn's state changes;
    /// read it before anything that moves a pawn.
    /// </summary>
    internal ReadOnlySpan<PawnSpot> Spots()
    {
        if (_spotCount < 0 || _spotsFor != NumberOfPlayers)
        {
            if (_tileCounts.Length != Routes.TileCount) _tileCounts = new uint[Routes.TileCount];
            else Array.Clear(_tileCounts);
            var n = 0;
            for (var s = 0; s < NumberOfPlayers; s++)
                foreach (var pawn in players[s].pawns)
                {
                    _spots[n] = SpotOf(pawn, Routes);
                    TileCountView.Add(_tileCounts, _spots[n++]);
                }
            _spotCount = n;
            _spotsFor = NumberOfPlayers;
        }
        return _spots.AsSpan(0, _spotCount);
    }

    private int _spotsFor;

    /// <summary>The pawns of <see cref="Spots"/> counted by tile, as the bots and the landing read the board.</summary>
    internal TileCountView Board()
    {
        Spots();
        return new TileCountView(_tileCounts);
    }

    internal void OnPawnStateChanged(Pawn pawn)
    {
        // Pawn ids are 4 x seat + slot, so a pawn's entry sits at its id; it is refreshed in place.
        if (_spotCount >= 0 && pawn.id < _spotCount && _spots[pawn.id].Id == pawn.id)
        {
            TileCountView.Remove(_tileCounts, _spots[pawn.id]);
            _spots[pawn.id] = SpotOf(pawn, Routes);
            TileCountView.Add(_tileCounts, _spots[pawn.id]);
        }
        else _spotCount = -1;
    }

    internal static PawnSpot SpotOf(Pawn pawn, RouteTable routes) =>
        PawnSpot.Of(pawn.id, pawn.team, pawn.indexOfPath, pawn.isAlive, pawn.reachedHome, routes);

    private ProfileController? ProfileFor(Team corner) => corner switch
    {
        Team.Blue => blueProfileController,
        Team.Red => redProfileController,
        Team.Green => greenProfileController,
        _ => yellowProfileController,
    };
}
