using System.Globalization;
using Zorvik.Ludo;
using ZorvikUiFramework;

namespace Zorvik;

/// <summary>A kept replay as the replay window lists it: when it finished, the kind of match, who played, the result.</summary>
public sealed record ReplayListing(MatchReplay Replay, string Date, string Mode, string Players, string Result)
{
    public static ReplayListing Of(MatchReplay replay, Func<GameTexts, string> text)
    {
        var date = replay.FinishedAt.ToLocalTime().ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        var mode = text(replay.Mode switch
        {
            PlayModes.Offline => GameTexts.REPLAYOFFLINE,
            PlayModes.OnlineRandom => GameTexts.REPLAYONLINE,
            PlayModes.OnlinePrivate => GameTexts.REPLAYPRIVATE,
            _ => GameTexts.REPLAYPASSANDPLAY,
        });
        var players = string.Join(", ", replay.Seats.Select(s => s.Name));
        return new ReplayListing(replay, date, mode, players, ResultOf(replay, text));
    }

    // The player's own result when one seat was theirs; on a shared screen, the winner's name.
    private static string ResultOf(MatchReplay replay, Func<GameTexts, string> text)
    {
        var own = replay.Mode == PlayModes.LocalMultiplayer ? -1 : IndexOf(replay.Seats, s => s.IsLocal && !s.IsBot);
        if (own >= 0) return text(replay.Ranks[own] == 0 ? GameTexts.REPLAYWON : GameTexts.REPLAYLOST);
        var winner = IndexOf(replay.Ranks, r => r == 0);
        return winner < 0 ? "" : string.Format(CultureInfo.InvariantCulture, text(GameTexts.REPLAYWINNER), replay.Seats[winner].Name);
    }

    private static int IndexOf<T>(IReadOnlyList<T> items, Func<T, bool> match)
    {
        for (var i = 0; i < items.Count; i++)
            if (match(items[i])) return i;
        return -1;
    }
}
