using Ludo.Engine.Nodes;
using Zorvik.Ludo.RoomService;

namespace Zorvik.Ludo;

/// <summary>
/// Records each match of its game scene as it is played (every roll and the pawn it moved) and keeps it as a replay
/// when the match is over. The record opens at the match's first roll, with the board as it stood then, so a
/// continued match is recorded from where it continued. An online match's replay carries the dice record; the room reveals
/// the seed after the match, and the kept replay is completed with it then.
/// </summary>
public sealed class ReplayRecorder(GameManager game, ReplayStore store) : Component
{
    private readonly List<ReplayPlay> _plays = [];
    private string? _start;
    private int _open = -1;
    private string? _lastName;
    private LudoPhotonManager? _room;

    /// <summary>The replay kept last by this recorder, if any.</summary>
    public MatchReplay? Last { get; private set; }

    protected override void Awake()
    {
        game.DiceRolled += OnDiceRolled;
        game.PawnMoveStarted += OnPawnMoveStarted;
        game.GameOverReached += OnGameOver;
        game.MatchReset += Forget;
    }

    protected override void OnDestroy()
    {
        game.DiceRolled -= OnDiceRolled;
        game.PawnMoveStarted -= OnPawnMoveStarted;
        game.GameOverReached -= OnGameOver;
        game.MatchReset -= Forget;
        if (_room is not null) _room.DiceChecked -= OnDiceChecked;
    }

    private void OnDiceRolled(int seat, int roll)
    {
        if (game.currentGameState != GameManager.GameState.InGame || ReplayViewer.IsReplaying(game)) return;
        _start ??= game.GetGameState();
        _plays.Add(new ReplayPlay(seat, roll, -1));
        _open = _plays.Count - 1;
    }

    private void OnPawnMoveStarted(Pawn pawn, int from)
    {
        if (_open < 0) return;
        _plays[_open] = _plays[_open] with { Pawn = pawn.id };
        _open = -1;
    }

    private void OnGameOver(Player loser)
    {
        if (_start is null || ReplayViewer.IsReplaying(game)) return;
        var seats = new List<ReplaySeat>(game.NumberOfPlayers);
        var ranks = new List<int>(game.NumberOfPlayers);
        for (var i = 0; i < game.NumberOfPlayers; i++)
        {
            var p = game.players[i];
            seats.Add(new ReplaySeat(p.Name, p.PhotoID, p.PlayfabID, p.IsLocalPlayer, p.IsAI, p.botLevel, p.selectedTeamColor));
            ranks.Add(p.rank);
        }
        var dice = game.IsOnline ? LudoPhotonManager.instance?.MatchDice : null;
        Last = new MatchReplay(game.playMode, DateTime.UtcNow, seats, _start, [.. _plays], ranks, game.GetGameState(), dice is null ? null : Of(dice));
        _lastName = store.Add(Last);
        if (dice is not null && _room is null && LudoPhotonManager.instance is { } room)
        {
            _room = room;
            room.DiceChecked += OnDiceChecked;
        }
        Forget();
    }

    private void OnDiceChecked(MatchDiceRecord dice)
    {
        if (Last?.Dice is not { Seed: null } kept || kept.Match != dice.Match || _lastName is null) return;
        Last = Last with { Dice = Of(dice) };
        store.Replace(_lastName, Last);
    }

    private static ReplayDice Of(MatchDiceRecord dice) =>
        new(dice.Match, dice.Commitment, [.. (dice.Nonces ?? []).Select(n => (n.Member, n.Nonce))], [.. dice.Rolls], dice.Seed);

    private void Forget()
    {
        _plays.Clear();
        _start = null;
        _open = -1;
    }
}
