namespace Mahjong.AudioGen;

/// <summary>
/// Levels every clip to a loudness target for its kind, so no effect jumps out over another and the music sits
/// under the effects; peaks stay below full scale.
/// </summary>
internal static class Mastering
{
    /// <summary>The highest sample allowed, about −1 dBFS.</summary>
    public const double Ceiling = 0.89;

    /// <summary>The length of the window in which an effect's loudest moment is measured.</summary>
    public const double WindowSeconds = 0.03;

    public static double TargetDb(ClipKind kind) => kind switch
    {
        ClipKind.Effect => -16.0,
        ClipKind.Music => -24.0,
        _ => -31.0,
    };

    /// <summary>The loudness measure of a kind: an effect's loudest short window, else the RMS of the whole clip.</summary>
    public static double LoudnessDb(ReadOnlySpan<float> samples, ClipKind kind, int rate) =>
        kind == ClipKind.Effect ? WindowRmsDb(samples, rate) : RmsDb(samples);

    public static double RmsDb(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples)
        {
            sum += s * (double)s;
        }
        return ToDb(Math.Sqrt(sum / Math.Max(1, samples.Length)));
    }

    /// <summary>The RMS of the loudest window of <see cref="WindowSeconds"/>, stepping a third of a window.</summary>
    public static double WindowRmsDb(ReadOnlySpan<float> samples, int rate)
    {
        var window = Math.Min(samples.Length, Math.Max(1, (int)(WindowSeconds * rate)));
        var step = Math.Max(1, window / 3);
        double best = 0;
        for (var start = 0; start + window <= samples.Length; start += step)
        {
            double sum = 0;
            foreach (var s in samples.Slice(start, window))
            {
                sum += s * (double)s;
            }
            best = Math.Max(best, sum / window);
        }
        return ToDb(Math.Sqrt(best));
    }

    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        double peak = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }
        return ToDb(peak);
    }

    public static double ToDb(double amplitude) => amplitude <= 0 ? -200.0 : 20.0 * Math.Log10(amplitude);

    /// <summary>Gain to the target, a soft limit on the peaks that would pass the ceiling, and again the gain.</summary>
    public static float[] Level(float[] samples, ClipKind kind, int rate, bool loops)
    {
        RemoveOffset(samples);
        if (!loops)
        {
            Dsp.Fade(samples, rate, 0.0005, 0.01);
        }
        for (var round = 0; round < 4; round++)
        {
            var gain = Math.Pow(10.0, (TargetDb(kind) - LoudnessDb(samples, kind, rate)) / 20.0);
            Dsp.Scale(samples, gain);
            Limit(samples);
        }
        return samples;
    }

    private static void RemoveOffset(float[] samples)
    {
        double mean = 0;
        foreach (var s in samples)
        {
            mean += s;
        }
        mean /= Math.Max(1, samples.Length);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)(samples[i] - mean);
        }
    }

    /// <summary>Leaves samples below the knee alone and bends the rest smoothly under the ceiling.</summary>
    private static void Limit(float[] samples)
    {
        const double Knee = Ceiling * 0.7;
        const double Room = Ceiling - Knee;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = Math.Abs((double)samples[i]);
            if (x > Knee)
            {
                samples[i] = (float)(Math.Sign(samples[i]) * (Knee + (Room * Math.Tanh((x - Knee) / Room))));
            }
        }
    }
}
