using Ludo.Engine.Core;
using Ludo.Engine.Nodes;
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

/// <summary>
/// A match controller on its own engine context. Seats are neither bots nor local unless asked, so nothing acts by
/// itself: tests roll with <see cref="GameManager.OnRolledDice"/> and advance time with <see cref="Settle"/>.
/// </summary>
internal sealed class MatchFixture : IDisposable
{
    private readonly EngineContext.Scope _scope;

    public MatchFixture(int players = 2, PlayModes mode = PlayModes.Offline, bool animate = false, int? localSeat = null, bool bots = false, int seed = 7)
    {
        Context = new EngineContext("match-test");
        Loop = new GameLoop(Context);
        _scope = Context.Enter();
        Game = GameManager.Build(new Node("GameScene"));
        // One empty frame lets the scene's first-frame set-up run before the seats are chosen.
        Loop.Tick(0f);
        Game.animateMoves = animate;
        // Tests look at the result screen; the rematch that would follow it is the scene's business.
        Game.GameOverReached += _ => Game.StopRematchCountdown();
        Game.random = new Random(seed);
        Game.playMode = mode;
        Game.SeatBots(players);
        for (var s = 0; s < players; s++) Game.SetAI(s, bots);
        if (localSeat is int local)
        {
            Game.SetAI(local, false);
            Game.SeatLocalPlayer(local, Game.players[local].selectedTeamColor);
        }
        Game.BeginMatch();
    }

    public EngineContext Context { get; }
    public GameLoop Loop { get; }
    public GameManager Game { get; }

    public Pawn Pawn(int id) => Game.GetPawn(id)!;

    /// <summary>The device is offline, so the profile keeps coins and counters in the local store.</summary>
    public void Unreachable() => Context.Platform = Context.Platform with { Reachability = new Ludo.Engine.Platform.FixedReachability(false) };

    /// <summary>
    /// Puts pawns where a drawn position says: "id:where" pairs separated by spaces, where is a route position 0..55,
    /// "base" or "home" (for example "0:12 1:home 4:base"). Unnamed pawns keep their place.
    /// </summary>
    public MatchFixture Draw(string position)
    {
        foreach (var item in position.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (id, where) = (int.Parse(item[..item.IndexOf(':')]), item[(item.IndexOf(':') + 1)..]);
            var pawn = Pawn(id);
            pawn.ResetPawn();
            pawn.ResetPawnPosition();
            if (where == "base") continue;
            pawn.isAlive = true;
            if (where == "home")
            {
                pawn.reachedHome = true;
                pawn.indexOfPath = BoardData.HOME_POSITION;
                pawn.AnchoredPosition = Game.GetHomeBasePoint(pawn.team);
            }
            else pawn.indexOfPath = int.Parse(where);
        }
        foreach (var spot in Game.Spots())
            if (spot.TileId >= 0) Game.ArrangePawnsAtTile(spot.TileId);
        for (var corner = 0; corner < 4; corner++) Game.AdjustHome((Team)corner);
        return this;
    }

    /// <summary>Makes <paramref name="seat"/> current and starts its turn.</summary>
    public MatchFixture TurnOf(int seat)
    {
        while (Game.currentTurnId != seat) Game.SwitchTurn();
        return this;
    }

    /// <summary>
    /// Rolls <paramref name="roll"/> for the current seat through the roll-message entry (die animation, then the
    /// decision) and settles; returns what the decision handed to the completion callback.
    /// </summary>
    public bool? Roll(int roll, bool makeItUnplayable = false)
    {
        bool? answer = null;
        Game.OnRemoteRolledDice(roll, makeItUnplayable, false, Game.currentTurnId, b => answer ??= b);
        Settle();
        return answer;
    }

    /// <summary>Runs time forward until no timer or tween is pending.</summary>
    public void Settle(int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames && Loop.NextEventIn() is not null; i++) Loop.StepToNextEvent(10f);
    }

    /// <summary>Runs time forward by <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds.</summary>
    public void Advance(float seconds, float frame = 1f / 60f)
    {
        for (var t = 0f; t < seconds; t += frame) Loop.Tick(frame);
    }

    public void Dispose() => _scope.Dispose();
}
