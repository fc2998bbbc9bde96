namespace Ludo.Sim;

internal static class WinRate
{
    /// <summary>The Wilson score interval at 95% for <paramref name="wins"/> out of <paramref name="matches"/>.</summary>
    public static (double Low, double High) Wilson95(long wins, long matches)
    {
        if (matches == 0) return (0, 1);
        const double z = 1.959964;
        var n = (double)matches;
        var p = wins / n;
        var centre = (p + z * z / (2 * n)) / (1 + z * z / n);
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / (1 + z * z / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
