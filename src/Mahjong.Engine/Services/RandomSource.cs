namespace Mahjong.Engine;

/// <summary>A seedable random source; one per engine, shared by all its code.</summary>
public sealed class RandomSource
{
    private const int FloatSteps = 1 << 24;
    private Random _random;

    public RandomSource(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
    }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>
    /// An integer in [min, max). For a reversed range (min &gt; max) a value in (max, min]; for min == max,
    /// min.
    /// </summary>
    public int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }
        return min < max ? _random.Next(min, max) : _random.Next(max + 1, min + 1);
    }

    /// <summary>A float in [min, max], both ends included; a reversed range is drawn between the two bounds.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => _random.Next(FloatSteps + 1) / (float)FloatSteps;

    /// <summary>The underlying generator, for algorithms that need one.</summary>
    public Random Generator => _random;
}
