/*
 * Plays whole bot matches with two, three and four seats until each group has a third of a million
 * rolls. MatchSimulator reports each roll through RollPlayed, and Checker.Check judges the record
 * against the positions in _at, applies it, and works out which seat must roll next. That seat is
 * what the following call expects, so the records must arrive in order. PlayMatch resets the board
 * before a match and checks the ranks after it.
 */
using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match;

/// <summary>
/// A million bot plays through the real controller, each checked against a shadow board kept from the roll records
/// alone: legal moves only, captures exactly when they must happen, the turn handed on by the rules, ranks in
/// finishing order, and the controller's pawns always where the shadow says.
/// </summary>
public class SimulationInvariantTests
{
    [Fact]
    public void A_million_bot_plays_break_no_rule()
    {
        var rolls = 0L;
        var matches = 0;
        foreach (var players in new[] { 2, 3, 4 })
        {
            var checker = new Checker(new MatchSimulator(players, seed: 100 + players));
            // The division gives 333,333. Matches are always played out, so a group may go over
            // this, and three groups reach at least the 999,999 asserted below.
            while (checker.Rolls < 1_000_000 / 3)
            {
                checker.PlayMatch();
                matches++;
            }
            rolls += checker.Rolls;
        }
        Assert.True(rolls >= 999_999, $"{rolls} rolls in {matches} matches");
    }

    private sealed class Checker
    {
        /// <summary>
        /// Must be negative, because position 0 is the entry tile and the checks read any value
        /// from 0 up as out of base.
        /// </summary>
        private const int BASE = -1;
        private const int HOME = BoardData.HOME_POSITION;

        private readonly MatchSimulator _sim;
        private readonly RouteTable _routes = RouteTable.Standard;
        private readonly int _players;
        /// <summary>
        /// Indexed by pawn id, which is 4 * seat + slot; with fewer than four seats the tail is
        /// unused.
        /// </summary>
        private readonly int[] _at = new int[16];
        private readonly Team[] _corner = new Team[16];
        private readonly List<int> _finishOrder = new();
        /// <summary>
        /// Becomes -1 once all seats but one have finished.
        /// </summary>
        private int _expectedSeat;
        /// <summary>
        /// The older of the last two rolls; _previousx2 holds the newer one. They follow the rolls
        /// of all seats together and are not reset between matches.
        /// </summary>
        private int _previous;
        private int _previousx2;
        private Exception? _failure;

        public Checker(MatchSimulator sim)
        {
            _sim = sim;
            _players = sim.Game.NumberOfPlayers;
            // The engine logs and swallows what a timer callback throws, so failures are kept and raised after the match.
            sim.RollPlayed = r =>
            {
                try
                {
                    // After the first failure the shadow board may no longer fit the game, so
                    // later records are ignored and the first cause is the one reported.
                    if (_failure is null) Check(r);
                }
                catch (Exception e)
                {
                    _failure = e;
                }
            };
        }

        public long Rolls { get; private set; }

        public void PlayMatch()
        {
            Array.Fill(_at, BASE);
            _finishOrder.Clear();
            _expectedSeat = 0;
            var ranks = _sim.PlayMatch().ToArray();
            // Has to come before the checks below, which would otherwise fail first on a shadow
            // board that stopped being updated.
            if (_failure is not null) throw new Xunit.Sdk.XunitException(_failure.Message);

            Assert.Equal(-1, _expectedSeat);
            Assert.Equal(_players - 1, _finishOrder.Count);
            // Ranks count from 0 in finishing order, and the one seat that never finishes keeps
            // -1.
            for (var r = 0; r < _finishOrder.Count; r++) Assert.Equal(r, ranks[_finishOrder[r]]);
            Assert.Single(ranks, -1);
            var game = _sim.Game;
            Assert.Equal(GameManager.GameState.PostGame, game.currentGameState);
            for (var s = 0; s < _players; s++)
            {
                Assert.Equal(Enumerable.Range(4 * s, 4), game.players[s].pawns.Select(p => p.id));
                Assert.Equal(ranks[s] >= 0, game.players[s].DidFinishGame());
            }
        }

        private void Check(RollRecord r)
        {
            Rolls++;
            var where = $"match {r.Match} roll {Rolls} seat {r.Seat} rolled {r.Roll}";
            Assert.True(r.Seat == _expectedSeat, $"{where}: expected seat {_expectedSeat}");
            Assert.InRange(r.Roll, 1, 6);
            Assert.False(r.Roll == 6 && _previous == 6 && _previousx2 == 6, $"{where}: third six");
            (_previous, _previousx2) = (_previousx2, r.Roll);
            // Read from the game on each roll, because a pawn's corner decides which tile its
            // position stands for.
            for (var id = 0; id < 4 * _players; id++) _corner[id] = _sim.Game.GetPawn(id)!.team;

            var seatPawns = Enumerable.Range(4 * r.Seat, 4).ToArray();
            // A pawn two steps short of HOME can use a 1 or a 2 but nothing higher. Pawns already
            // home drop out by the same test, since any roll takes them past HOME.
            var movable = seatPawns.Where(id => _at[id] >= 0 && _at[id] + r.Roll <= HOME).ToArray();
            var canWake = r.Roll == 6 && seatPawns.Any(id => _at[id] == BASE);
            if (r.PawnId < 0)
            {
                // Passing is legal only when no pawn can move and none can be woken.
                Assert.True(movable.Length == 0 && !canWake, $"{where}: a usable roll was not played");
                Assert.Empty(r.Captured);
            }
            else
            {
                Assert.Contains(r.PawnId, seatPawns);
                // Compared before _at is updated, so From must be where the earlier records left
                // the pawn.
                Assert.Equal(_at[r.PawnId], r.From);
                if (r.From == BASE)
                {
                    Assert.True(r.Roll == 6, $"{where}: woke on a {r.Roll}");
                    Assert.Equal(0, r.To);
                }
                else Assert.Equal(r.From + r.Roll, r.To);
                Assert.Equal(r.To == HOME ? -1 : _routes.TileAt(_corner[r.PawnId], r.To), r.Tile);

                // Built in id order, and the comparison below is sensitive to order, so captures
                // must be reported by seat and then slot.
                var victimsExpected = r.To == HOME || _routes.IsSafe(r.Tile)
                    ? []
                    : Enumerable.Range(0, 4 * _players).Where(id => id / 4 != r.Seat && TileOf(id) == r.Tile).ToArray();
                Assert.Equal(victimsExpected, r.Captured);
                // The bot captures whenever some move of the roll could.
                if (r.Captured.Count == 0) Assert.False(movable.Any(CouldCapture(r.Roll, r.Seat)), $"{where}: a capture was missed");
                // The board changes only here, because the victim and missed-capture checks need
                // the positions from before the move.
                _at[r.PawnId] = r.To;
                foreach (var v in r.Captured) _at[v] = BASE;
            }

            // Needs the updated position of the pawn that has just come home.
            var finished = r.PawnId >= 0 && r.To == HOME && seatPawns.All(id => _at[id] == HOME);
            if (finished) _finishOrder.Add(r.Seat);
            int next;
            // A six, a capture or a pawn brought home gives the seat another roll, unless that
            // move finished the seat.
            if (_finishOrder.Count == _players - 1) next = -1;
            else if (!finished && r.PawnId >= 0 && (r.Roll == 6 || r.Captured.Count > 0 || r.To == HOME)) next = r.Seat;
            else
            {
                next = r.Seat;
                // Skips finished seats: with four seats and seat 0 done, the turn goes from seat 3
                // to seat 1. The loop ends because at least two seats are still playing in this
                // branch.
                do next = (next + 1) % _players; while (_finishOrder.Contains(next));
            }
            Assert.True(next == r.NextSeat, $"{where}: turn went to {r.NextSeat}, expected {next}");
            _expectedSeat = next;

            // The controller's pawns stand where the records put them, and no opponents share an unsafe tile.
            Span<int> seatOnTile = stackalloc int[BoardData.TILE_COUNT];
            seatOnTile.Fill(-1);
            for (var id = 0; id < 4 * _players; id++)
            {
                var pawn = _sim.Game.GetPawn(id)!;
                // isAlive is tested first because a pawn in base may still carry an old
                // indexOfPath.
                var actual = !pawn.isAlive ? BASE : pawn.reachedHome ? HOME : pawn.indexOfPath;
                if (actual != _at[id]) Assert.Fail($"{where}: pawn {id} at {actual}, records say {_at[id]}");
                var tile = TileOf(id);
                if (tile < 0 || _routes.IsSafe(tile)) continue;
                // Pawns of one seat may share a tile, so only a different seat number is an error.
                if (seatOnTile[tile] >= 0 && seatOnTile[tile] != id / 4) Assert.Fail($"{where}: opponents share tile {tile}");
                seatOnTile[tile] = id / 4;
            }
        }

        /// <summary>
        /// Gives -1 for pawns in base or home, which can then never match a real tile.
        /// </summary>
        private int TileOf(int id) => _at[id] is >= 0 and < HOME ? _routes.TileAt(_corner[id], _at[id]) : -1;

        /// <summary>
        /// Expects only ids from movable, since a pawn in base would be counted from -1. A move
        /// that reaches HOME captures nobody.
        /// </summary>
        private Func<int, bool> CouldCapture(int roll, int seat) => id =>
        {
            var to = _at[id] + roll;
            if (to >= HOME) return false;
            var tile = _routes.TileAt(_corner[id], to);
            return !_routes.IsSafe(tile) && Enumerable.Range(0, 4 * _players).Any(o => o / 4 != seat && TileOf(o) == tile);
        };
    }
}
