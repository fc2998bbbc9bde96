/*
 * Writes the simulator's results as compact JSON text by hand: numbers, lists, one-line log
 * records and the board. The log methods clear and refill a builder passed in by the caller, so a
 * long run reuses one buffer, and they return the finished line without a line break.
 */
using System.Globalization;
using System.Text;
using Zorvik.Ludo;

namespace Ludo.Sim;

internal static class Json
{
    /// <summary>
    /// Rounds to three decimals with a point in every culture and no padding: 2.0 / 3 gives 0.667
    /// and 0.5 stays 0.5.
    /// </summary>
    public static string Number(double value) => Math.Round(value, 3).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Values go in without quotes or escaping, so this suits numbers, not text. An empty sequence
    /// gives [].
    /// </summary>
    public static void AppendList<T>(StringBuilder sb, IEnumerable<T> values)
    {
        sb.Append('[');
        var first = true;
        foreach (var v in values)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append(Convert.ToString(v, CultureInfo.InvariantCulture));
        }
        sb.Append(']');
    }

    /// <summary>One roll's log line.</summary>
    public static string RollLine(StringBuilder line, int match, int seat, int roll, int pawn, int from, int to, int tile, IEnumerable<int> captured, int nextSeat)
    {
        // Clear discards whatever the builder held, so one builder must not serve two lines at the
        // same time.
        line.Clear().Append("{\"match\":").Append(match).Append(",\"seat\":").Append(seat).Append(",\"roll\":").Append(roll)
            .Append(",\"pawn\":").Append(pawn).Append(",\"from\":").Append(from).Append(",\"to\":").Append(to)
            .Append(",\"tile\":").Append(tile).Append(",\"captured\":");
        AppendList(line, captured);
        return line.Append(",\"nextSeat\":").Append(nextSeat).Append('}').ToString();
    }

    public static string MatchStartLine(StringBuilder line, int match, int players, IEnumerable<int> corners)
    {
        line.Clear().Append("{\"match\":").Append(match).Append(",\"players\":").Append(players).Append(",\"corners\":");
        AppendList(line, corners);
        return line.Append('}').ToString();
    }

    public static string MatchEndLine(StringBuilder line, int match, IEnumerable<int> ranks)
    {
        line.Clear().Append("{\"match\":").Append(match).Append(",\"ranks\":");
        AppendList(line, ranks);
        return line.Append('}').ToString();
    }

    /// <summary>
    /// The position of a route in the array is its corner number, 0 to 3.
    /// </summary>
    public static string Board()
    {
        var sb = new StringBuilder("{\"routes\":[");
        for (var corner = 0; corner < 4; corner++)
        {
            if (corner > 0) sb.Append(',');
            AppendList(sb, BoardData.Standard.Routes[corner]);
        }
        sb.Append("],\"safeTiles\":");
        AppendList(sb, BoardData.Standard.SafeTiles);
        return sb.Append('}').ToString();
    }
}
