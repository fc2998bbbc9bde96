using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ludo.Rooms.Load;

/// <summary>
/// Delivery latencies counted in buckets (10 µs wide up to 100 ms, 1 ms wide up to 10 s), so the counts of several
/// load processes add up and a percentile needs no sort of millions of values.
/// </summary>
internal sealed class LatencyHistogram
{
    private const int FINE = 10_000;        // 10 µs buckets: 0-100 ms
    private const int COARSE = 9_900;       // 1 ms buckets: 100 ms-10 s
    private readonly long[] _counts = new long[FINE + COARSE + 1];

    public long Count { get; private set; }

    public void Add(long stopwatchTicks)
    {
        var micros = stopwatchTicks * 1_000_000 / Stopwatch.Frequency;
        var bucket = micros < FINE * 10 ? (int)(micros / 10) : (int)Math.Min(FINE + (micros - FINE * 10) / 1000, FINE + COARSE);
        _counts[Math.Max(0, bucket)]++;
        Count++;
    }

    public void Merge(LatencyHistogram other)
    {
        for (var i = 0; i < _counts.Length; i++) _counts[i] += other._counts[i];
        Count += other.Count;
    }

    /// <summary>The upper edge of the bucket holding the p-th value, in milliseconds.</summary>
    public double PercentileMs(double p)
    {
        if (Count == 0) return double.NaN;
        var rank = Math.Min(Count, (long)Math.Ceiling(p * Count));
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += _counts[i];
            if (seen >= Math.Max(1, rank)) return i < FINE ? (i + 1) * 0.01 : 100 + (i - FINE + 1);
        }
        return double.PositiveInfinity;
    }

    /// <summary>The non-empty buckets as "bucket.count" pairs joined by commas ("-" when empty).</summary>
    public string Write()
    {
        var text = new StringBuilder();
        for (var i = 0; i < _counts.Length; i++)
        {
            if (_counts[i] == 0) continue;
            if (text.Length > 0) text.Append(',');
            text.Append(CultureInfo.InvariantCulture, $"{i}.{_counts[i]}");
        }
        return text.Length == 0 ? "-" : text.ToString();
    }

    public static LatencyHistogram Read(string text)
    {
        var histogram = new LatencyHistogram();
        if (text == "-") return histogram;
        foreach (var pair in text.Split(','))
        {
            var dot = pair.IndexOf('.');
            var count = long.Parse(pair.AsSpan(dot + 1), CultureInfo.InvariantCulture);
            histogram._counts[int.Parse(pair.AsSpan(0, dot), CultureInfo.InvariantCulture)] += count;
            histogram.Count += count;
        }
        return histogram;
    }
}
