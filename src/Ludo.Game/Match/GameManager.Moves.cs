using Ludo.Engine.Core;

namespace Zorvik.Ludo;

public sealed partial class GameManager
{
    /// <summary>
    /// A pawn was chosen (tapped, or by the offline bot): online the choice goes to every device of the room and comes
    /// back through <see cref="OnRemotePlayPawn"/>; offline the move starts at once.
    /// </summary>
    internal void OnPlayPawn(Pawn pawn)
    {
        if (IsOnline)
        {
            LudoPhotonManager.instance?.OnPlayPawn(pawn.id);
            return;
        }
        StartMove(pawn);
    }

    /// <summary>Applies a pawn choice from the room: stores the play's completion and starts the move.</summary>
    public void OnRemotePlayPawn(int pawnid, Action<bool>? onComplete)
    {
        _onComplete = onComplete;
        var pawn = GetPawn(pawnid);
        if (pawn is null)
        {
            EngineLog.Warning($"A play names pawn {pawnid}, which is not in this match.");
            CompletePending(false);
            return;
        }
        StartMove(pawn);
    }

    /// <summary>The pawn with this id among the seats' pawns, or null.</summary>
    public Pawn? GetPawn(int pawnid) => pawnid >= 0 && pawnid < _pawnById.Length ? _pawnById[pawnid] : null;

    /// <summary>A pawn on the board walks the current roll; a pawn in base comes out.</summary>
    internal void StartMove(Pawn pawn)
    {
        if (pawn.isAlive) pawn.OnMove(_roll, GetAllMoves(pawn.team), _onMovementComplete);
        else pawn.WakeUp(GetTileInPath(0, pawn.team)!, _onMovementComplete);
    }

    /// <summary>Called by a pawn as it starts to move: the turn's pawn is played, nothing can be tapped, the timer stops.</summary>
    internal void PlayedAPawn()
    {
        _autoPlay = false;
        _alreadyPlayedThisRound = true;
        DisablePawns();
        _enableTimer = false;
    }

    /// <summary>No pawn of a seat in play may be tapped; markers hidden.</summary>
    internal void DisablePawns()
    {
        if (!_offered) return;
        _offered = false;
        for (var i = 0; i < NumberOfPlayers; i++)
            foreach (var pawn in players[i].pawns)
            {
                pawn.isPlayable = false;
                pawn.ShowIndicator(false);
            }
    }

    private bool _offered = true;

    /// <summary>A pawn was offered for tapping or its marker shown; the next <see cref="DisablePawns"/> has work to do.</summary>
    internal void MarkOffered() => _offered = true;

    /// <summary>A pawn starts a walk from <paramref name="tileid"/>: the pawns staying there close up.</summary>
    internal void LeftTile(int tileid, Pawn pawn)
    {
        if (tileid != -1) ArrangePawnsAtTile(tileid, pawn);
    }

    /// <summary>Called by a pawn as a walk or a wake-up starts, before its state changes.</summary>
    internal void PawnStarting(Pawn pawn) => PawnMoveStarted?.Invoke(pawn, pawn.isAlive ? pawn.indexOfPath : -1);
}
