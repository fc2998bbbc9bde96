using Ludo.Engine.Core;

namespace Zorvik.Ludo;

/// <summary>One seat of a match: its corner, its four pawns, who plays it and its finishing place.</summary>
public sealed class Player
{
    private readonly Action<bool> _playBetterAI;
    private GameManager? _game;
    private int _rank = -1;

    public Player(int id)
    {
        this.id = id;
        team = (Team)id;
        _playBetterAI = PlayBetterAI;
    }

    /// <summary>The seat number, the same on every device.</summary>
    public int id { get; }

    /// <summary>The seat's corner as seen by the local player.</summary>
    public Team team;

    /// <summary>Empty until the match starts, then the seat's four pawns in slot order.</summary>
    public List<Pawn> pawns { get; } = new(4);

    public string Name = "";

    /// <summary>Avatar index.</summary>
    public int PhotoID;

    /// <summary>The profile panel of the seat's corner.</summary>
    public ProfileController? profileController;

    /// <summary>The seat is played on this device (in pass-and-play every seat is).</summary>
    public bool IsLocalPlayer;

    /// <summary>The seat colour 0..3 (blue, red, green, yellow).</summary>
    public int selectedTeamColor;

    public bool IsProfileSet { get; internal set; }
    public string PlayfabID { get; internal set; } = "";

    /// <summary>A bot plays this seat.</summary>
    public bool IsAI { get; internal set; }

    /// <summary>How well the bot plays this seat while <see cref="IsAI"/> offline (online bots play at the level the title data sets).</summary>
    public BotLevel botLevel = BotLevel.Normal;

    public bool ReadyForMatch { get; internal set; }
    public bool IsDisconnected { get; internal set; }
    public bool IsReconnecting { get; internal set; }
    public bool IsMinimized { get; internal set; }
    public bool RequestedLatestState { get; internal set; }

    /// <summary>Finishing place, 0 for the winner; -1 while the seat has not finished.</summary>
    public int rank => _rank;

    public void SetRank(int value) => _rank = value;

    internal void Attach(GameManager game) => _game = game;

    /// <summary>The seat's panel or pawns may show turn state (indicator, bright die, buttons, taps) that a new turn must clear.</summary>
    internal bool turnShown = true;

    /// <summary>No pawn has left base (true for a seat without pawns).</summary>
    public bool AllPawnsAtBase()
    {
        foreach (var p in pawns)
            if (p.isAlive) return false;
        return true;
    }

    public bool HasAnyPawnAtBase()
    {
        foreach (var p in pawns)
            if (!p.isAlive) return true;
        return false;
    }

    /// <summary>The first pawn in base, in slot order, or null.</summary>
    public Pawn? GetPawnAtBase()
    {
        foreach (var p in pawns)
            if (!p.isAlive) return p;
        return null;
    }

    /// <summary>Some pawn is alive and its position plus the roll stays below 57.</summary>
    public bool HasPlayablePawns(int roll)
    {
        foreach (var p in pawns)
            if (p.isAlive && p.indexOfPath + roll < BoardData.HOME_POSITION + 1) return true;
        return false;
    }

    /// <summary>Exactly one pawn is movable: on the board, not home, and position + roll at most 56.</summary>
    public bool HasOnlyOnePlayablePawn(int roll)
    {
        var n = 0;
        foreach (var p in pawns)
            if (IsMovable(p, roll)) n++;
        return n == 1;
    }

    /// <summary>The first movable pawn in slot order, or null.</summary>
    public Pawn? GetOnlyActivePawn(int roll)
    {
        foreach (var p in pawns)
            if (IsMovable(p, roll)) return p;
        return null;
    }

    /// <summary>Offers the pawns on the board that the roll can move; the marker follows.</summary>
    public void ToggleActiveToMove(int roll)
    {
        foreach (var p in pawns)
        {
            p.isPlayable = p.isAlive && p.indexOfPath + roll < BoardData.HOME_POSITION + 1;
            p.ShowIndicator(p.isPlayable);
        }
    }

    /// <summary>On a six: offers the pawns in base and those on the board at position 50 or lower.</summary>
    public void ToggleActiveToMoveAndWake()
    {
        foreach (var p in pawns)
        {
            p.isPlayable = !p.isAlive || (!p.reachedHome && p.indexOfPath + 6 <= BoardData.HOME_POSITION);
            p.ShowIndicator(p.isPlayable);
        }
    }

    /// <summary>No pawn may be tapped any more; the markers stay as they are.</summary>
    public void LockPawns()
    {
        foreach (var p in pawns) p.isPlayable = false;
    }

    /// <summary>All pawns are home (false for a seat without pawns).</summary>
    public bool DidFinishGame()
    {
        if (pawns.Count == 0) return false;
        foreach (var p in pawns)
            if (!p.reachedHome) return false;
        return true;
    }

    /// <summary>Plays this seat's turn from wherever it stands: rolls if it has not, otherwise decides.</summary>
    internal void PlayBot()
    {
        var game = Game;
        if (game.currentGameState != GameManager.GameState.InGame) return;
        if (!game.rolledThisRound) game.OnRollDice(true, _playBetterAI);
        else if (!game.alreadyPlayedThisRound) PlayBetterAI(true);
    }

    /// <summary>The bot's decision on the roll just applied.</summary>
    public void PlayBetterAI(bool canPlay)
    {
        var game = Game;
        if (game.alreadyPlayedThisRound && (game.IsOnline || !canPlay)) return;
        var all = game.Spots();
        var level = game.IsOnline ? Zorvik.Game.onlineBotLevel : botLevel;
        var choice = Bots.Decide(level, SeatSpots(all), all, game.Board(), game.roll, game.Routes, game.random);
        Play(choice);
    }

    /// <summary>With no capture: a pawn that gets home exactly, otherwise a random movable one; passes when none can move.</summary>
    public void MoveBestPawnThatCantKill(List<Pawn> alivePawns)
    {
        Span<PawnSpot> candidates = stackalloc PawnSpot[alivePawns.Count];
        for (var i = 0; i < alivePawns.Count; i++) candidates[i] = GameManager.SpotOf(alivePawns[i], Game.Routes);
        Play(BotRules.MoveBestPawnThatCantKill(candidates, Game.roll, Game.random));
    }

    /// <summary>The first pawn whose move ends exactly at home, or null.</summary>
    public Pawn? FindPawnThatCanGoHome(List<Pawn> alivePawns)
    {
        foreach (var p in alivePawns)
            if (p.indexOfPath + Game.roll == BoardData.HOME_POSITION) return p;
        return null;
    }

    /// <summary>Plays a uniformly random one of <paramref name="alivePawns"/>.</summary>
    public void MoveFarthestPawn(List<Pawn> alivePawns)
    {
        Span<PawnSpot> candidates = stackalloc PawnSpot[alivePawns.Count];
        for (var i = 0; i < alivePawns.Count; i++) candidates[i] = GameManager.SpotOf(alivePawns[i], Game.Routes);
        Play(new BotChoice(BotAction.Move, BotRules.MoveFarthestPawn(candidates, Game.random)));
    }

    /// <summary>The seat's pawns as snapshot text.</summary>
    public string GetPawnsData() => SnapshotCodec.WritePawns(ToPawnsData());

    /// <summary>Applies a seat's snapshot pawns; text that does not read is refused and changes nothing.</summary>
    public bool ParsePlayerData(string pawnData)
    {
        if (!SnapshotCodec.TryReadPawns(pawnData, out var data, out var error))
        {
            EngineLog.Warning($"Seat {id}: snapshot pawns refused: {error}");
            return false;
        }
        ApplyPawnsData(data);
        return true;
    }

    internal AllPawnsData ToPawnsData()
    {
        var list = new List<PawnData>(4);
        foreach (var p in pawns) list.Add(new PawnData(p.id, p.indexOfPath, p.isAlive, p.reachedHome));
        return new AllPawnsData(list);
    }

    internal void ApplyPawnsData(AllPawnsData data)
    {
        for (var k = 0; k < data.pawnDatas.Count && k < pawns.Count; k++)
        {
            var entry = data.pawnDatas[k];
            var pawn = pawns[k];
            pawn.StopAnimations();
            pawn.indexOfPath = entry.indexOfPath;
            pawn.isAlive = entry.isAlive;
            pawn.reachedHome = entry.reachedHome;
            pawn.isPlayable = false;
            pawn.ShowIndicator(false);
            if (!pawn.isAlive && !pawn.reachedHome) pawn.ResetPawnPosition();
        }
    }

    private ReadOnlySpan<PawnSpot> SeatSpots(ReadOnlySpan<PawnSpot> all) =>
        id * 4 + 4 <= all.Length ? all.Slice(id * 4, 4) : ReadOnlySpan<PawnSpot>.Empty;

    private void Play(BotChoice choice)
    {
        var game = Game;
        switch (choice.Action)
        {
            case BotAction.Move:
            case BotAction.Wake:
                var pawn = game.GetPawn(choice.PawnId)!;
                if (game.IsOnline) LudoPhotonManager.instance?.OnPlayPawn(pawn.id);
                else game.StartMove(pawn);
                break;
            case BotAction.Pass:
                if (game.IsOnline) LudoPhotonManager.instance?.SwitchTurn();
                else game.SwitchTurn();
                break;
        }
    }

    private static bool IsMovable(Pawn p, int roll) => p.isAlive && !p.reachedHome && p.indexOfPath + roll <= BoardData.HOME_POSITION;

    // The message is built out of line, so the getter stays small enough to be inlined at every use.
    private GameManager Game => _game ?? throw NotInMatch();

    private InvalidOperationException NotInMatch() => new($"Seat {id} is not in a match.");
}
