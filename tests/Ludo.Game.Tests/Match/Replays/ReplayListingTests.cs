/*
 * Checks the result text and the player list that the replay window shows for a kept match. The
 * listing is built from a hand-made replay with no plays and empty boards, so the result comes
 * from the mode, the seats and the ranks.
 */
using Zorvik;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Ludo.Game.Tests.Match.Replays;

/// <summary>How the replay window names a kept match's result.</summary>
public sealed class ReplayListingTests
{
    /// <summary>
    /// Rank 0 is the winner and -1 a seat that never finished. Asha in seat 0 is the local player,
    /// so ranks 1, 0 mean a loss and 0, -1 a win.
    /// </summary>
    [Theory]
    [InlineData(PlayModes.Offline, new[] { 1, 0 }, "REPLAYLOST")]
    [InlineData(PlayModes.OnlineRandom, new[] { 0, -1 }, "REPLAYWON")]
    // Every seat is local on a shared screen: the winner is named.
    [InlineData(PlayModes.LocalMultiplayer, new[] { 1, 0 }, "REPLAYWINNER Bruno")]
    public void The_result_is_the_players_own_or_the_winners_name(PlayModes mode, int[] ranks, string expected)
    {
        var local = mode == PlayModes.LocalMultiplayer;
        ReplaySeat[] seats =
        [
            new("Asha", 1, "", true, false, BotLevel.Normal, 0),
            new("Bruno", 2, "", local, !local, BotLevel.Hard, 2),
        ];
        var replay = new MatchReplay(mode, new DateTime(2026, 12, 25, 1, 30, 0, DateTimeKind.Utc), seats, "", [], ranks, "");
        var listing = ReplayListing.Of(replay, key => key == GameTexts.REPLAYWINNER ? "REPLAYWINNER {0}" : key.ToString());
        Assert.Equal(expected, listing.Result);
        Assert.Equal("Asha, Bruno", listing.Players);
    }
}
