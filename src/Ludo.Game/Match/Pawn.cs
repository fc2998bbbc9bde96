using System.Numerics;
using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Ludo.Engine.Timing;
using Ludo.Engine.UI;

namespace Zorvik.Ludo;

/// <summary>
/// One token on the board: in base, on the board (route positions 0..55) or home (56). It walks a roll tile by tile,
/// jumps home, and walks back to its base when captured. Positions are board pixels (<see cref="Node.AnchoredPosition"/>
/// with the board's top-left corner as anchor).
/// </summary>
public sealed class Pawn : Node
{
    /// <summary>Seconds per step of the walk back to base after a capture.</summary>
    public const float SEND_HOME_STEP_TIME = 0.075f;

    public const float STEP_SCALE = 1.3f;

    private readonly Action _stepArrived;
    private readonly Action _walkFinished;
    private readonly Action _homeArrived;
    private readonly Action _backStepArrived;
    private readonly Action _backInBase;
    private Vector2 _basePosition;
    private Action<Pawn, Tile?>? _callback;
    private Action? _onCompleteMovement;
    private GameManager? _game;
    private bool _tapEnabled;
    private bool _isPlayable;
    private Color _teamColor = Color.White;

    public Pawn() : base("Pawn")
    {
        _stepArrived = OnStepArrived;
        _walkFinished = OnWalkFinished;
        _homeArrived = OnHomeArrived;
        _backStepArrived = OnBackStepArrived;
        _backInBase = OnBackInBase;
        AnchorMin = AnchorMax = Vector2.Zero;
        SizeDelta = new Vector2(BoardData.CELL_SIZE * 0.8f);
        playableIndicator = AddChild(new Node("playableIndicator"));
        playableIndicator.SetActive(false);
    }

    /// <summary>0..15, equal to 4 x seat + slot; the same on every device of a match.</summary>
    public int id { get; private set; }

    /// <summary>The pawn's corner.</summary>
    public Team team { get; private set; }

    /// <summary>The pawn's colour (the renderer tints its sprite with it).</summary>
    public Color teamColor => _teamColor;

    /// <summary>Route position: 0..55 on the board, 56 home; stale while in base.</summary>
    public int indexOfPath
    {
        get;
        set
        {
            field = value;
            _game?.OnPawnStateChanged(this);
        }
    }

    /// <summary>Has left its base (stays true at home).</summary>
    public bool isAlive
    {
        get;
        set
        {
            field = value;
            _game?.OnPawnStateChanged(this);
        }
    }

    public bool reachedHome
    {
        get;
        set
        {
            field = value;
            _game?.OnPawnStateChanged(this);
        }
    }

    /// <summary>The marker shown while the pawn may be tapped.</summary>
    public Node playableIndicator { get; }

    /// <summary>Draw order (higher draws on top).</summary>
    public int sortingGroup
    {
        get => SortingOrder;
        set => SortingOrder = value;
    }

    /// <summary>The tap area the scene gives the pawn's sprite, if any; it follows <see cref="IsTapEnabled"/>.</summary>
    public TapArea? boxCollider
    {
        get;
        set
        {
            if (field is not null) field.Tapped -= OnTapped;
            field = value;
            if (value is null) return;
            value.Interactable = _tapEnabled;
            value.Tapped += OnTapped;
        }
    }

    /// <summary>Whether tapping the pawn is possible at all (its tap area is enabled).</summary>
    public bool IsTapEnabled => _tapEnabled;

    /// <summary>The step being animated.</summary>
    public int currentIndex;

    /// <summary>The tiles of the walk being animated (in fast-forward only the tile a walk ends on).</summary>
    public List<Tile> moves { get; } = new(6);

    /// <summary>Added to every tile position the pawn stands on (a fifth of a cell up).</summary>
    public Vector2 offSet = new(0, -0.2f * BoardData.CELL_SIZE);

    /// <summary>Seconds per walking step; also the time of the jump back to base.</summary>
    public float timer = 0.5f;

    public Ease entryCurve = Ease.OutQuad;
    public Ease exitCurve = Ease.InQuad;

    /// <summary>Fractions of <see cref="timer"/> of the bounce played on each step.</summary>
    public float entryTime = 0.4f;

    public float exitTime = 0.6f;

    /// <summary>The pawn may be tapped to play the current roll.</summary>
    public bool isPlayable
    {
        get => _isPlayable;
        set
        {
            if (_isPlayable == value) return;
            _isPlayable = value;
            if (value) _game?.MarkOffered();
            Changed?.Invoke(this);
        }
    }

    /// <summary>The base position (slot position plus <see cref="offSet"/>).</summary>
    public Vector2 basePosition => _basePosition;

    /// <summary>A walk, a jump home or a way back to base is running.</summary>
    public bool IsAnimating { get; private set; }

    /// <summary>Raised when the colour, the playable flag or the marker change, for the renderer.</summary>
    public event Action<Pawn>? Changed;

    /// <summary>Initialises a new pawn in base.</summary>
    public void SetProperties(int id, Team team, Color color, Vector2 basePosition, bool isLocal)
    {
        this.id = id;
        this.team = team;
        _game?.OnPawnStateChanged(this);
        _teamColor = color;
        indexOfPath = 0;
        isAlive = false;
        _basePosition = basePosition + offSet;
        AnchoredPosition = _basePosition;
        Name = $"{team}{id}";
        sortingGroup = id + 5;
        ToggleTurn(isLocal);
        Changed?.Invoke(this);
    }

    internal void Attach(GameManager game) => _game = game;

    /// <summary>Enables or disables the tap area.</summary>
    public void ToggleTurn(bool flag)
    {
        _tapEnabled = flag;
        if (boxCollider is not null) boxCollider.Interactable = flag;
    }

    public void UpdateColor(Color color)
    {
        _teamColor = color;
        Changed?.Invoke(this);
    }

    /// <summary>Shows or hides the "can be tapped" marker.</summary>
    public void ShowIndicator(bool show)
    {
        if (playableIndicator.ActiveSelf == show) return;
        playableIndicator.SetActive(show);
        if (show) _game?.MarkOffered();
        Changed?.Invoke(this);
    }

    /// <summary>Brings the pawn out of base onto <paramref name="tile"/>, its route position 0.</summary>
    public void WakeUp(Tile tile, Action<Pawn, Tile?>? callback)
    {
        Game.PawnStarting(this);
        Game.PlayedAPawn();
        _callback = callback;
        isAlive = true;
        indexOfPath = 0;
        moves.Clear();
        moves.Add(tile);
        MoveAcrossTiles(null, 1);
    }

    /// <summary>Walks <paramref name="roll"/> steps along <paramref name="path"/> (the corner's route), or into home.</summary>
    public void OnMove(int roll, IReadOnlyList<int> path, Action<Pawn, Tile?>? callback)
    {
        var game = Game;
        game.PawnStarting(this);
        game.PlayedAPawn();
        game.LeftTile(indexOfPath == -1 ? -1 : TileOn(path, indexOfPath), this);
        _callback = callback;
        if (indexOfPath + roll >= BoardData.HOME_POSITION)
        {
            if (indexOfPath + roll != BoardData.HOME_POSITION) throw new InvalidOperationException("Shouldn't be able to come here at all.");
            reachedHome = true;
            MoveToHome(roll);
            return;
        }
        // In fast-forward the walk is a single timer and only the tile it ends on is kept.
        moves.Clear();
        if (game.animateMoves)
            for (var i = 1; i <= roll; i++) moves.Add(game.GetTile(TileOn(path, indexOfPath + i))!);
        else moves.Add(game.GetTile(TileOn(path, indexOfPath + roll))!);
        var start = game.GetTile(TileOn(path, indexOfPath));
        indexOfPath += roll;
        MoveAcrossTiles(start, roll);
    }

    /// <summary>Sends a captured pawn back to its base along its own route, then calls <paramref name="then"/>.</summary>
    public void SendHome(Action? then)
    {
        _onCompleteMovement = then;
        isAlive = false;
        var game = Game;
        var route = game.GetAllMoves(team);
        var steps = indexOfPath + 1;
        moves.Clear();
        if (game.animateMoves)
            for (var i = indexOfPath; i >= 0; i--) moves.Add(game.GetTile(TileOn(route, i))!);
        AnchoredPosition = game.GetTile(TileOn(route, indexOfPath))!.AnchoredPosition + offSet;
        IsAnimating = true;
        currentIndex = 0;
        if (game.animateMoves) StepBack();
        else Context.Timers.Schedule(this, steps * SEND_HOME_STEP_TIME + timer, _backInBase);
    }

    /// <summary>Clears the state to "in base" with route position 0.</summary>
    public void ResetPawn()
    {
        indexOfPath = 0;
        isAlive = false;
        reachedHome = false;
        isPlayable = false;
        ShowIndicator(false);
    }

    /// <summary>Puts the pawn on its base position at once.</summary>
    public void ResetPawnPosition()
    {
        StopAnimations();
        AnchoredPosition = _basePosition;
        sortingGroup = id + 5;
    }

    /// <summary>Stops a walk, a jump or a way back where it is, without calling its completion.</summary>
    public void StopAnimations()
    {
        if (!IsAnimating && LocalScale == Vector2.One) return;
        this.KillTweens();
        CancelTimers();
        IsAnimating = false;
        LocalScale = Vector2.One;
    }

    /// <summary>The tap handler: plays the current roll with this pawn if it may be tapped.</summary>
    public void OnTapped()
    {
        if (!_tapEnabled || !isPlayable) return;
        Game.DisablePawns();
        Game.OnPlayPawn(this);
    }

    // The route table's routes are arrays behind the interface; reading the array skips an interface call per tile.
    private static int TileOn(IReadOnlyList<int> path, int position) => path is int[] ids ? ids[position] : path[position];

    // The message is built out of line, so the getter stays small enough to be inlined at every use.
    private GameManager Game => _game ?? throw NotOnBoard();

    private InvalidOperationException NotOnBoard() => new($"Pawn {id} is not on a board.");

    // A walk of so many steps over the tiles in moves (only the last one in fast-forward).
    private void MoveAcrossTiles(Tile? start, int steps)
    {
        currentIndex = 0;
        if (start is not null) AnchoredPosition = start.AnchoredPosition + offSet;
        IsAnimating = true;
        if (moves.Count == 0)
        {
            OnWalkFinished();
            return;
        }
        if (Game.animateMoves) Step();
        else Context.Timers.Schedule(this, steps * timer, _walkFinished);
    }

    private void Step()
    {
        if (currentIndex >= moves.Count)
        {
            OnWalkFinished();
            return;
        }
        var tile = moves[currentIndex];
        sortingGroup = tile.sortingOrder + id % 4 + 25;
        this.TweenAnchoredPosition(tile.AnchoredPosition + offSet, timer).SetEase(Ease.Linear).OnComplete(_stepArrived);
        SoundManager.instance?.PlayOneShot(AudioClips.PawnMove, 1);
        this.TweenScale(new Vector2(STEP_SCALE), timer * entryTime).SetEase(entryCurve)
            .OnComplete(() => this.TweenScale(Vector2.One, timer * exitTime).SetEase(exitCurve));
        tile.TweenScale(new Vector2(Tile.PULSE_SCALE), timer * 0.35f).SetDelay(entryTime * 0.5f).SetEase(entryCurve)
            .OnComplete(() => tile.TweenScale(new Vector2(Tile.REST_SCALE), timer * 0.25f));
    }

    private void OnStepArrived()
    {
        currentIndex++;
        Step();
    }

    private void OnWalkFinished()
    {
        IsAnimating = false;
        currentIndex = moves.Count;
        var callback = _callback;
        if (moves.Count == 0)
        {
            callback?.Invoke(this, null);
            return;
        }
        var last = moves[^1];
        AnchoredPosition = last.AnchoredPosition + offSet;
        sortingGroup = last.sortingOrder + id % 4 + 5;
        callback?.Invoke(this, last);
    }

    private void MoveToHome(int roll)
    {
        var game = Game;
        sortingGroup = id % 4 + (team == Team.Blue ? 18 : 50);
        indexOfPath = BoardData.HOME_POSITION;
        IsAnimating = true;
        var duration = timer * roll;
        if (game.animateMoves) this.TweenAnchoredPosition(game.GetHomeBasePoint(team), duration).SetEase(Ease.Linear).OnComplete(_homeArrived);
        else Context.Timers.Schedule(this, duration, _homeArrived);
    }

    private void OnHomeArrived()
    {
        IsAnimating = false;
        var game = Game;
        AnchoredPosition = game.GetHomeBasePoint(team);
        game.AdjustHome(team);
        SoundManager.instance?.PlayOneShot(AudioClips.PawnMovesToHouse, 1);
        game.PawnReachedHome(team);
    }

    private void StepBack()
    {
        if (currentIndex >= moves.Count)
        {
            this.TweenAnchoredPosition(_basePosition, timer).SetEase(Ease.Linear).OnComplete(_backInBase);
            return;
        }
        var tile = moves[currentIndex];
        sortingGroup = tile.sortingOrder + id % 4 + 25;
        this.TweenAnchoredPosition(tile.AnchoredPosition + offSet, SEND_HOME_STEP_TIME).SetEase(Ease.Linear).OnComplete(_backStepArrived);
    }

    private void OnBackStepArrived()
    {
        currentIndex++;
        StepBack();
    }

    private void OnBackInBase()
    {
        IsAnimating = false;
        AnchoredPosition = _basePosition;
        sortingGroup = id + 5;
        var then = _onCompleteMovement;
        then?.Invoke();
    }
}
