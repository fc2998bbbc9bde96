using Ludo.Engine.Core;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    /// <summary>The snapshot of the current match (see <see cref="SnapshotCodec"/>).</summary>
    public string GetGameState() => SnapshotCodec.Write(CaptureSnapshot());

    /// <summary>The object {"Players":[...]} of the seats in play.</summary>
    public string GetPlayersData() => SnapshotCodec.WritePlayers(CaptureSeats());

    /// <summary>The current match as a snapshot value.</summary>
    public MatchSnapshot CaptureSnapshot() => new(_currentTurnId, lastMatchFirstTurn, _currentFinishingRank, _currentTimer, CaptureSeats());

    /// <summary>
    /// Adopts a snapshot: the board, ranks and turn become the snapshot's and the current seat's turn starts again.
    /// A text that does not have the complete form, or names seats this match does not have, is refused and changes nothing.
    /// </summary>
    public bool ParseGameState(string gameState)
    {
        if (!SnapshotCodec.TryRead(gameState, out var snapshot, out var error))
            return Refuse(error);
        if (snapshot!.CurrentTurnId < 0 || snapshot.CurrentTurnId >= NumberOfPlayers)
            return Refuse($"the turn names seat {snapshot.CurrentTurnId} of {NumberOfPlayers}");
        if (!Fits(snapshot.Players, out error)) return Refuse(error);

        currentGameState = GameState.InGame;
        GameplayScreen?.SetActive(true);
        GameplayScreenx2?.SetActive(true);
        ResultScreen?.SetActive(false);
        RoomCreated?.SetActive(false);
        _rolledThisRound = false;
        _currentTurnId = snapshot.CurrentTurnId;
        lastMatchFirstTurn = snapshot.LastMatchFirstTurn;
        _currentFinishingRank = snapshot.CurrentFinishingRank;
        _currentTimer = snapshot.CurrentTimer;
        ApplySeats(snapshot.Players);
        return true;
    }

    /// <summary>Applies the Players array of a snapshot; refused (nothing changes) when it does not read or does not fit.</summary>
    public bool ParsePlayerData(string playersData)
    {
        if (!SnapshotCodec.TryReadPlayers(playersData, out var seats, out var error)) return Refuse(error);
        if (!Fits(seats!, out error)) return Refuse(error);
        ApplySeats(seats!);
        return true;
    }

    /// <summary>Self-test: writes a snapshot of the current match and applies it at once.</summary>
    public void TestParseGameData() => ParseGameState(GetGameState());

    private List<SeatSnapshot> CaptureSeats()
    {
        var seats = new List<SeatSnapshot>(NumberOfPlayers);
        for (var i = 0; i < NumberOfPlayers; i++)
        {
            var p = players[i];
            var last = p.profileController?.diceAnimationController.roll ?? 0;
            seats.Add(new SeatSnapshot(p.ToPawnsData(), last > 0 ? last : 1, p.rank));
        }
        return seats;
    }

    private bool Fits(IReadOnlyList<SeatSnapshot> seats, out string error)
    {
        error = "";
        if (seats.Count > NumberOfPlayers)
        {
            error = $"{seats.Count} seats for a match of {NumberOfPlayers}";
            return false;
        }
        for (var i = 0; i < seats.Count; i++)
            if (seats[i].PawnData.pawnDatas.Count > players[i].pawns.Count)
            {
                error = $"seat {i} has {seats[i].PawnData.pawnDatas.Count} pawns";
                return false;
            }
        return true;
    }

    private void ApplySeats(IReadOnlyList<SeatSnapshot> seats)
    {
        // A play still animating here is dropped: the snapshot already holds its outcome.
        for (var i = 0; i < NumberOfPlayers; i++)
            foreach (var pawn in players[i].pawns) pawn.StopAnimations();
        _onComplete = null;

        for (var i = 0; i < seats.Count; i++)
        {
            var p = players[i];
            var die = p.profileController?.diceAnimationController;
            die?.ResetFlags();
            die?.StopRolling();
            p.ApplyPawnsData(seats[i].PawnData);
            die?.SetFace(seats[i].Rolls);
            p.SetRank(seats[i].Finish);
        }

        Span<bool> arranged = stackalloc bool[BoardData.TILE_COUNT];
        for (var i = 0; i < NumberOfPlayers; i++)
            foreach (var pawn in players[i].pawns)
            {
                if (!pawn.isAlive || pawn.reachedHome) continue;
                var tile = Routes.TileAt(pawn.team, pawn.indexOfPath);
                if (tile < arranged.Length && arranged[tile]) continue;
                if (tile < arranged.Length) arranged[tile] = true;
                ArrangePawnsAtTile(tile);
            }

        for (var corner = 0; corner < 4; corner++)
        {
            var seat = FirstSeatOf((Team)corner);
            if (seat is null) continue;
            var home = 0;
            Pawn? single = null;
            foreach (var pawn in seat.pawns)
                if (pawn.reachedHome)
                {
                    home++;
                    single = pawn;
                }
            if (home == 1) single!.AnchoredPosition = GetHomeBasePoint((Team)corner);
            else AdjustHome((Team)corner);
        }

        SetTurn();
        if (_localPlayer is not null)
        {
            _localPlayer.IsReconnecting = false;
            _localPlayer.IsMinimized = false;
            _localPlayer.RequestedLatestState = false;
        }
        LoadingScreen?.SetActive(false);
    }

    private static bool Refuse(string reason)
    {
        EngineLog.Warning($"Match snapshot refused: {reason}");
        return false;
    }
}
