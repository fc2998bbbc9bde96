using Zorvik.Ludo;

namespace Ludo.Game.Tests.Match.Core;

/// <summary>The hard bot's judgement on drawn positions, and that it beats the default bot.</summary>
public class HardBotTests
{
    private static readonly RouteTable Routes = RouteTable.Standard;

    [Fact]
    public void It_captures_an_advanced_opponent_rather_than_run_ahead()
    {
        // With a 4, Blue's pawn 0 at 10 can hit Green's pawn 4, which stands on Blue's 14 (Green's 40); pawn 1 at 20 could run on.
        var all = Board(
            PawnSpot.OnBoardAt(0, Team.Blue, 10, Routes), PawnSpot.OnBoardAt(1, Team.Blue, 20, Routes),
            PawnSpot.OnBoardAt(4, Team.Green, 40, Routes));
        Assert.Equal(Routes.TileAt(Team.Blue, 14), all[4].TileId);
        Assert.False(Routes.IsSafe(all[4].TileId));
        var choice = HardBot.Decide(all.AsSpan(0, 4), all, 4, Routes);
        Assert.Equal(new BotChoice(BotAction.Move, 0), choice);
    }

    [Fact]
    public void It_takes_a_threatened_pawn_to_a_safe_tile()
    {
        // Blue's pawn 1 at 5 has Green's pawn 4 three steps behind it; a 3 takes it to the star at 8. Pawn 0 at 30 is
        // hardly threatened.
        var greenAtBlue2 = Routes.PositionOf(Team.Green, Routes.TileAt(Team.Blue, 2));
        var all = Board(
            PawnSpot.OnBoardAt(0, Team.Blue, 30, Routes), PawnSpot.OnBoardAt(1, Team.Blue, 5, Routes),
            PawnSpot.OnBoardAt(4, Team.Green, greenAtBlue2, Routes));
        Assert.True(Routes.IsSafe(Routes.TileAt(Team.Blue, 8)));
        var choice = HardBot.Decide(all.AsSpan(0, 4), all, 3, Routes);
        Assert.Equal(new BotChoice(BotAction.Move, 1), choice);
    }

    [Theory]
    [InlineData(2, 0.75)]
    [InlineData(4, 0.45)]
    public void It_wins_clearly_more_than_its_share_against_the_default_bot(int seats, double atLeast)
    {
        const int matches = 1200;
        var random = new Random(99);
        var levels = new BotLevel[seats];
        var state = default(MatchState);
        var wins = 0;
        for (var m = 0; m < matches; m++)
        {
            var hardSeat = m % seats;
            for (var s = 0; s < seats; s++) levels[s] = s == hardSeat ? BotLevel.Hard : BotLevel.Normal;
            state = CoreMatch.StartAllBots(seats, state);
            CoreMatch.PlayToEnd(ref state, levels, random, Routes);
            if (state.Ranks[hardSeat] == 0) wins++;
        }
        Assert.True(wins >= atLeast * matches, $"the hard bot won {wins} of {matches}");
    }

    [Theory]
    [InlineData("hard", true, BotLevel.Hard)]
    [InlineData(" Easy ", true, BotLevel.Easy)]
    [InlineData("NORMAL", true, BotLevel.Normal)]
    [InlineData("2", false, BotLevel.Normal)]
    [InlineData("expert", false, BotLevel.Normal)]
    [InlineData("", false, BotLevel.Normal)]
    public void Level_names_read_strictly(string text, bool ok, BotLevel expected)
    {
        Assert.Equal(ok, Bots.TryParseLevel(text, out var level));
        Assert.Equal(expected, level);
    }

    // Blue (seat 0) against Green (seat 1); every pawn not given stays in base.
    private static PawnSpot[] Board(params PawnSpot[] placed)
    {
        var all = new PawnSpot[8];
        for (var id = 0; id < 8; id++) all[id] = PawnSpot.InBaseAt(id, id < 4 ? Team.Blue : Team.Green);
        foreach (var p in placed) all[p.Id] = p;
        return all;
    }
}
