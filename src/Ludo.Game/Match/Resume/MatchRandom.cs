namespace Zorvik.Ludo;

/// <summary>
/// The match's random source: a SplitMix64 generator whose whole state is one 64-bit number, so a saved match carries
/// the die sequence still ahead of it. Every <see cref="Random"/> member draws from that state.
/// </summary>
public sealed class MatchRandom : Random
{
    private const ulong GOLDEN_GAMMA = 0x9E3779B97F4A7C15UL;

    public MatchRandom() : this((ulong)Random.Shared.NextInt64())
    {
    }

    public MatchRandom(ulong seed) : base(0) => State = seed;

    /// <summary>The generator's state; setting it makes the generator repeat whatever followed that state.</summary>
    public ulong State { get; set; }

    public ulong NextUInt64()
    {
        var z = State += GOLDEN_GAMMA;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public override int Next() => (int)(NextUInt64() >> 33);

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)Below((ulong)maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return (int)(minValue + (long)Below((ulong)((long)maxValue - minValue)));
    }

    public override long NextInt64() => (long)(NextUInt64() >> 1);

    public override long NextInt64(long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (long)Below((ulong)maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        return minValue + (long)Below((ulong)(maxValue - minValue));
    }

    public override double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    public override float NextSingle() => (NextUInt64() >> 40) * (1f / (1 << 24));

    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] = (byte)(NextUInt64() >> 56);
    }

    // Uniform in [0, range) by rejection, so small ranges such as a die's six faces carry no modulo bias.
    private ulong Below(ulong range)
    {
        if (range <= 1) return 0;
        var limit = ulong.MaxValue - ulong.MaxValue % range;
        ulong x;
        do x = NextUInt64();
        while (x >= limit);
        return x % range;
    }
}
