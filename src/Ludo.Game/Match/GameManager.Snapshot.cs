using System.Diagnostics.CodeAnalysis;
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
    /// A text that does not have the complete form, or that this board cannot hold, is refused and changes nothing.
    /// </summary>
    public bool ParseGameState(string gameState)
    {
        if (!TryReadGameState(gameState, out var snapshot)) return false;
        ApplyGameState(snapshot);
        return true;
    }

    /// <summary>Reads a snapshot and checks it against this match; a refusal is logged with its reason.</summary>
    public bool TryReadGameState(string gameState, [NotNullWhen(true)] out MatchSnapshot? snapshot)
    {
        if (SnapshotCodec.TryRead(gameState, out snapshot, out var error) && snapshot is not null && Fits(snapshot, out error)) return true;
        snapshot = null;
        return Refuse(error);
    }

    /// <summary>Applies a snapshot that <see cref="TryReadGameState"/> accepted, all at once.</summary>
    public void ApplyGameState(MatchSnapshot snapshot)
    {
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

    private bool Fits(MatchSnapshot snapshot, out string error)
    {
        error = "";
        if (!IsSeat(snapshot.CurrentTurnId)) error = $"the turn names seat {snapshot.CurrentTurnId} of {NumberOfPlayers}";
        else if (!IsSeat(snapshot.LastMatchFirstTurn)) error = $"the first turn names seat {snapshot.LastMatchFirstTurn} of {NumberOfPlayers}";
        else if (snapshot.CurrentFinishingRank < 0 || snapshot.CurrentFinishingRank > NumberOfPlayers)
            error = $"the next rank is {snapshot.CurrentFinishingRank} of {NumberOfPlayers}";
        return error.Length == 0 && Fits(snapshot.Players, out error);
    }

    // Everything the board will be asked to hold is checked here, so that applying cannot fail half-way.
    private bool Fits(IReadOnlyList<SeatSnapshot> seats, out string error)
    {
        error = "";
        if (seats.Count > NumberOfPlayers) error = $"{seats.Count} seats for a match of {NumberOfPlayers}";
        for (var i = 0; i < seats.Count && error.Length == 0; i++)
        {
            var entries = seats[i].PawnData.pawnDatas;
            if (entries.Count > players[i].pawns.Count) error = $"seat {i} has {entries.Count} pawns";
            else if (seats[i].Finish < -1 || seats[i].Finish >= NumberOfPlayers) error = $"seat {i} finished {seats[i].Finish}";
            for (var k = 0; k < entries.Count && error.Length == 0; k++)
                error = PawnMisfit(entries[k], players[i].pawns[k].id);
        }
        return error.Length == 0;
    }

    private static string PawnMisfit(PawnData entry, int slotId)
    {
        // Each slot holds its own pawn, so ids that do not match their slot (duplicates among them) are refused.
        if (entry.id != slotId) return $"pawn {entry.id} stands in the slot of pawn {slotId}";
        if (entry.reachedHome) return entry.indexOfPath == BoardData.HOME_POSITION ? "" : $"pawn {entry.id} is home at {entry.indexOfPath}";
        if (entry.isAlive && entry.indexOfPath >= BoardData.HOME_POSITION) return $"pawn {entry.id} is on the board at {entry.indexOfPath}";
        return "";
    }

    private bool IsSeat(int seat) => seat >= 0 && seat < NumberOfPlayers;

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

        for (var corner = 0; corner < 4; corner++) AdjustHome((Team)corner);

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
