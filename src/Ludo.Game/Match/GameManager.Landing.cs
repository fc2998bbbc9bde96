using System.Numerics;
using Ludo.Engine.Core;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    private readonly List<Pawn> _tilePawns = new(16);
    private readonly Team[] _tileCorners = new Team[16];
    private readonly Vector2[] _tileOffsets = new Vector2[16];
    private readonly int[] _victims = new int[16];
    private int _capturedOnTheirWay;
    private Action? _capturedPawnBackCallback;
    private int _currentFinishingRank;

    /// <summary>The rank the next seat to finish will get.</summary>
    public int currentFinishingRank => _currentFinishingRank;

    /// <summary>The end of every walk and wake-up: spread, capture or nothing, then the turn goes on.</summary>
    public void OnMovementComplete(Pawn pawn, Tile? currentTile)
    {
        if (!IsOnline) CompletePending(false);
        var t = currentTile?.id ?? -1;
        var board = Board();
        var outcome = t >= 0
            ? LandingRules.Resolve(board.PawnsOn(t), board.OpponentsOn(t, GetCurrentPlayer().team), Routes.IsSafe(t))
            : LandingOutcome.Spread;
        if (outcome == LandingOutcome.Spread) ArrangePawnsAtTile(t);
        else if (outcome == LandingOutcome.Capture)
        {
            SendOthersHome(t, pawn);
            return;
        }
        if (_roll == 6) SetTurn();
        else SwitchTurn();
        CompletePending(false);
    }

    /// <summary>The number of pawns on the tile is not one.</summary>
    public bool HasMultiplePawnsAtTile(int tileId) => LandingRules.CountOnTile(Spots(), tileId) != 1;

    /// <summary>Every pawn on the tile belongs to the current seat's corner.</summary>
    public bool IsFriendlyPawn(int tileId)
    {
        var corner = GetCurrentPlayer().team;
        foreach (var p in Spots())
            if (LandingRules.IsOn(p, tileId) && p.Corner != corner) return false;
        return true;
    }

    /// <summary>Captures every pawn of another corner on the tile; when the last is back in base the seat plays again.</summary>
    public void SendOthersHome(int tileId, Pawn pawn)
    {
        SoundManager.instance?.PlayOneShot(AudioClips.PawnHitsOpponent, 1);
        var count = LandingRules.CollectVictims(Spots(), tileId, pawn.team, _victims);
        _capturedOnTheirWay = count;
        _capturedPawnBackCallback ??= CapturedPawnBack;
        for (var i = 0; i < count; i++)
        {
            var victim = GetPawn(_victims[i])!;
            PawnCaptured?.Invoke(victim);
            victim.SendHome(_capturedPawnBackCallback);
        }
    }

    /// <summary>Places every pawn on the tile on it and spreads them.</summary>
    public void ArrangePawnsAtTile(int tileId) => ArrangePawnsAtTile(tileId, null);

    /// <summary>The same without <paramref name="leaving"/>, the pawn that starts a walk from the tile.</summary>
    public void ArrangePawnsAtTile(int tileId, Pawn? leaving)
    {
        var tile = GetTile(tileId);
        if (tile is null) return;
        // Most walks leave a tile where nobody else stands.
        var leavingHere = leaving is not null && SpotOf(leaving, Routes).TileId == tileId ? 1 : 0;
        if (Board().PawnsOn(tileId) == leavingHere) return;
        _tilePawns.Clear();
        var spots = Spots();
        var skip = leaving?.id ?? -1;
        for (var i = 0; i < spots.Length; i++)
            if (spots[i].TileId == tileId && spots[i].Id != skip) _tilePawns.Add(GetPawn(spots[i].Id)!);
        foreach (var p in _tilePawns) p.AnchoredPosition = tile.AnchoredPosition + p.offSet;
        var n = _tilePawns.Count;
        if (n is >= 2 and <= 4)
        {
            var table = n == 2 ? board.TwoPawnPosition : n == 3 ? board.ThreePawnPosition : board.FourPawnPosition;
            SetPawnPosition(_tilePawns, table);
        }
        else if (n >= 5) GroupAndSetPawnPositions(_tilePawns);
    }

    /// <summary>Five or more pawns on one tile: one offset per corner, so a corner's pawns stand on top of each other.</summary>
    public void GroupAndSetPawnPositions(List<Pawn> pawns)
    {
        var n = pawns.Count;
        var corners = n <= _tileCorners.Length ? _tileCorners.AsSpan(0, n) : new Team[n];
        var offsets = n <= _tileOffsets.Length ? _tileOffsets.AsSpan(0, n) : new Vector2[n];
        for (var i = 0; i < n; i++) corners[i] = pawns[i].team;
        SpreadRules.Offsets(corners, board, offsets);
        for (var i = 0; i < n; i++) pawns[i].AnchoredPosition += offsets[i];
    }

    /// <summary>Moves pawn k by <paramref name="offsets"/>[k].</summary>
    public void SetPawnPosition(List<Pawn> pawns, IReadOnlyList<Vector2> offsets)
    {
        for (var k = 0; k < pawns.Count && k < offsets.Count; k++) pawns[k].AnchoredPosition += offsets[k];
    }

    /// <summary>Moves every pawn by the same offset.</summary>
    public void SetPawnPosition(List<Pawn> pawns, Vector2 offset)
    {
        foreach (var p in pawns) p.AnchoredPosition += offset;
    }

    /// <summary>A pawn of <paramref name="team"/> has entered home: a rank when its seat has finished, otherwise another turn.</summary>
    public void PawnReachedHome(Team team)
    {
        _onComplete?.Invoke(false);
        var seat = FirstSeatOf(team);
        if (seat is null) return;
        if (seat.DidFinishGame())
        {
            seat.SetRank(_currentFinishingRank);
            _currentFinishingRank++;
            CheckGameOver(seat);
            return;
        }
        _currentTurnId = seat.id;
        SetTurn();
    }

    public void AdjustBlueHome() => AdjustHome(Team.Blue);
    public void AdjustRedHome() => AdjustHome(Team.Red);
    public void AdjustGreenHome() => AdjustHome(Team.Green);
    public void AdjustYellowHome() => AdjustHome(Team.Yellow);

    /// <summary>
    /// Lays out the corner's home pawns: they take the corner's home spots in slot order, smaller than on the track, so
    /// that they stay inside the corner's triangle of the centre instead of covering its neighbours and the squares next to it.
    /// </summary>
    internal void AdjustHome(Team team)
    {
        var seat = FirstSeatOf(team);
        if (seat is null) return;
        var home = 0;
        foreach (var p in seat.pawns)
            if (p.reachedHome) home++;
        if (home == 0) return;
        var spots = board.HomePositions((int)team, home);
        var k = 0;
        foreach (var p in seat.pawns)
        {
            if (!p.reachedHome) continue;
            p.AnchoredPosition = spots[k++];
            p.LocalScale = new System.Numerics.Vector2(BoardData.HOME_PAWN_SCALE);
        }
    }

    /// <summary>After a seat finished: over when one seat in play is left, or offline when the local player finished.</summary>
    public void CheckGameOver(Player homePlayer)
    {
        var finished = 0;
        foreach (var p in players)
            if (p.DidFinishGame()) finished++;
        if (NumberOfPlayers == finished + 1 || (homePlayer.IsLocalPlayer && playMode == PlayModes.Offline))
        {
            Player? loser = null;
            foreach (var p in players)
                if (!p.DidFinishGame() && p.pawns.Count > 0)
                {
                    loser = p;
                    break;
                }
            OnGameOver(loser!);
            return;
        }
        SwitchTurn();
    }

    /// <summary>The bot's capture: the candidate whose move captures the most opponents, or null.</summary>
    public Pawn? FindOpportunitiesToKill(List<Pawn> alivePawns)
    {
        Span<PawnSpot> candidates = stackalloc PawnSpot[alivePawns.Count];
        for (var i = 0; i < alivePawns.Count; i++) candidates[i] = SpotOf(alivePawns[i], Routes);
        var id = BotRules.FindOpportunitiesToKill(candidates, Spots(), _roll, Routes);
        return id >= 0 ? GetPawn(id) : null;
    }

    /// <summary>The colour of a seat's seat colour; white outside 0..3.</summary>
    public Color GetPlayerColor(Player player) => SeatColor(player.selectedTeamColor);

    private void CapturedPawnBack()
    {
        if (--_capturedOnTheirWay > 0) return;
        SetTurn();
        CompletePending(false);
    }

    private Player? FirstSeatOf(Team team)
    {
        foreach (var p in players)
            if (p.team == team) return p;
        return null;
    }

    /// <summary>Calls the pending completion once and clears it.</summary>
    private void CompletePending(bool stillToDecide)
    {
        var pending = _onComplete;
        _onComplete = null;
        pending?.Invoke(stillToDecide);
    }
}
