namespace Mahjong.AudioGen;

/// <summary>A small seeded generator, so every run of the generator makes the same bytes on any machine.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        // xorshift64*: fast, and its sequence is fixed by the seed alone.
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => (Unit() * 2.0) - 1.0;

    public double Range(double low, double high) => low + ((high - low) * Unit());

    public int Below(int count) => (int)(Unit() * count);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}

/// <summary>Building blocks of the synthesis: notes, envelopes, filters, reverb.</summary>
internal static class Dsp
{
    public const double Tau = Math.PI * 2.0;

    public static int Frames(double seconds, int rate) => (int)Math.Round(seconds * rate);

    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from frame <paramref name="at"/>, scaled.</summary>
    public static void Mix(float[] target, float[] source, int at, double gain = 1.0)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = at + i;
            if (j >= 0 && j < target.Length)
            {
                target[j] += (float)(source[i] * gain);
            }
        }
    }

    /// <summary>Adds a source into a loop of the target's length: what runs past the end wraps to the start.</summary>
    public static void MixWrapped(float[] target, float[] source, int at, double gain = 1.0)
    {
        var n = target.Length;
        for (var i = 0; i < source.Length; i++)
        {
            target[(((at + i) % n) + n) % n] += (float)(source[i] * gain);
        }
    }

    public static void Scale(float[] buffer, double gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (float)(buffer[i] * gain);
        }
    }

    /// <summary>Attack, then an exponential decay with the given time constant.</summary>
    public static double Strike(double t, double attack, double decay) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Linear attack, hold, and a linear release to silence at <paramref name="length"/>.</summary>
    public static double Swell(double t, double attack, double release, double length) =>
        t < 0 || t > length ? 0
        : t < attack ? Smooth(t / attack)
        : t > length - release ? Smooth((length - t) / release)
        : 1.0;

    private static double Smooth(double x) => x * x * (3.0 - (2.0 * x));

    /// <summary>Short linear fades at both ends, so no clip starts or stops with a jump.</summary>
    public static void Fade(float[] buffer, int rate, double inSeconds = 0.001, double outSeconds = 0.01)
    {
        var fin = Math.Min(buffer.Length, Frames(inSeconds, rate));
        var fout = Math.Min(buffer.Length, Frames(outSeconds, rate));
        for (var i = 0; i < fin; i++)
        {
            buffer[i] *= (float)(i / (double)fin);
        }
        for (var i = 0; i < fout; i++)
        {
            buffer[buffer.Length - 1 - i] *= (float)(i / (double)fout);
        }
    }

    public static void LowPass(float[] buffer, double cutoff, int rate)
    {
        var a = 1.0 - Math.Exp(-Tau * cutoff / rate);
        double y = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    public static void HighPass(float[] buffer, double cutoff, int rate)
    {
        var a = 1.0 - Math.Exp(-Tau * cutoff / rate);
        double low = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] = (float)(buffer[i] - low);
        }
    }

    /// <summary>A resonant band-pass (biquad, constant peak gain); a high Q rings like a struck body.</summary>
    public static float[] BandPass(float[] input, double centre, double q, int rate)
    {
        var w = Tau * Math.Min(centre, rate * 0.45) / rate;
        var alpha = Math.Sin(w) / (2.0 * q);
        var a0 = 1.0 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2.0 * Math.Cos(w) / a0, a2 = (1.0 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        var output = new float[input.Length];
        for (var i = 0; i < input.Length; i++)
        {
            double x = input[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            output[i] = (float)y;
        }
        return output;
    }

    public static float[] Noise(int frames, Rng rng)
    {
        var buffer = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            buffer[i] = (float)rng.Signed();
        }
        return buffer;
    }

    /// <summary>
    /// A plate-like reverb (parallel combs into all-passes). With <paramref name="circular"/> the buffer is a loop:
    /// it runs twice and keeps the second pass, so the tail of the end rings on into the start.
    /// </summary>
    public static float[] Reverb(float[] dry, int rate, double size, double damping, double wet, bool circular = false)
    {
        int[] combTimes = [1116, 1188, 1277, 1356, 1422, 1491];
        int[] passTimes = [556, 441, 341, 225];
        var scale = rate / 44100.0 * size;
        var combs = combTimes.Select(t => new Comb(Math.Max(8, (int)(t * scale)), 0.84, damping)).ToArray();
        var passes = passTimes.Select(t => new AllPass(Math.Max(4, (int)(t * rate / 44100.0)))).ToArray();
        var output = new float[dry.Length];
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                double x = dry[i] * 0.1;
                double sum = 0;
                foreach (var comb in combs)
                {
                    sum += comb.Process(x);
                }
                foreach (var allPass in passes)
                {
                    sum = allPass.Process(sum);
                }
                output[i] = (float)(dry[i] + (wet * sum));
            }
        }
        return output;
    }

    /// <summary>Feedback echoes; circular buffers wrap their echoes into the start.</summary>
    public static float[] Echo(float[] dry, int rate, double seconds, double feedback, double wet, bool circular = false)
    {
        var delay = Math.Max(1, Frames(seconds, rate));
        var line = new double[delay];
        var output = new float[dry.Length];
        var at = 0;
        for (var pass = circular ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < dry.Length; i++)
            {
                var echoed = line[at];
                line[at] = dry[i] + (echoed * feedback);
                at = (at + 1) % delay;
                output[i] = (float)(dry[i] + (wet * echoed));
            }
        }
        return output;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] _line = new double[length];
        private int _at;
        private double _store;

        public double Process(double x)
        {
            var y = _line[_at];
            _store = (y * (1.0 - damping)) + (_store * damping);
            _line[_at] = x + (_store * feedback);
            _at = (_at + 1) % _line.Length;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _line = new double[length];
        private int _at;

        public double Process(double x)
        {
            var delayed = _line[_at];
            _line[_at] = x + (delayed * 0.5);
            _at = (_at + 1) % _line.Length;
            return delayed - x;
        }
    }
}
