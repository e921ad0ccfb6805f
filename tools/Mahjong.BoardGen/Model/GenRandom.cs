namespace Mahjong.BoardGen.Model;

/// <summary>
/// A small seedable generator (xoshiro256**, seeded through SplitMix64) of the generator's own, so that one seed
/// gives the same boards on every machine and runtime version.
/// </summary>
public sealed class GenRandom
{
    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    public GenRandom(ulong seed)
    {
        var x = seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>A generator for one purpose, derived from a seed and a few numbers that name the purpose.</summary>
    public static GenRandom Derive(ulong seed, params ReadOnlySpan<long> parts)
    {
        var x = seed;
        var h = SplitMix(ref x);
        foreach (var p in parts)
        {
            x = h ^ (ulong)p;
            h = SplitMix(ref x);
        }
        return new GenRandom(h);
    }

    public ulong NextULong()
    {
        var result = RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotateLeft(_s3, 45);
        return result;
    }

    /// <summary>A uniform whole number in [0, count).</summary>
    public int Next(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        // Lemire's multiply-and-reject: unbiased for every count.
        var bound = (ulong)count;
        var product = Math.BigMul(NextULong(), bound, out var low);
        if (low < bound)
        {
            var threshold = (0 - bound) % bound;
            while (low < threshold)
            {
                product = Math.BigMul(NextULong(), bound, out low);
            }
        }
        return (int)product;
    }

    /// <summary>A uniform whole number in [min, max).</summary>
    public int Next(int min, int max) => min + Next(max - min);

    /// <summary>A uniform number in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public bool Chance(double p) => NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static ulong SplitMix(ref ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        var z = x;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));
}
