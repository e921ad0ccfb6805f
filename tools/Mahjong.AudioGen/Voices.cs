namespace Mahjong.AudioGen;

/// <summary>The instruments and noises the clips are made of; each renders one event at a sample rate.</summary>
internal static class Voices
{
    /// <summary>A struck bell: slightly inharmonic partials, the high ones dying first.</summary>
    public static float[] Bell(double frequency, double seconds, int rate, double brightness = 1.0)
    {
        (double Ratio, double Gain, double Decay)[] partials =
            [(1.0, 1.0, 1.0), (2.0, 0.5 * brightness, 0.55), (2.76, 0.35 * brightness, 0.4), (5.4, 0.18 * brightness, 0.22), (8.93, 0.08 * brightness, 0.12)];
        var buffer = new float[Dsp.Frames(seconds, rate)];
        foreach (var (ratio, gain, decay) in partials)
        {
            var f = frequency * ratio;
            if (f > rate * 0.45)
            {
                continue;
            }
            var tau = seconds * 0.35 * decay;
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = i / (double)rate;
                buffer[i] += (float)(gain * Dsp.Strike(t, 0.002, tau) * Math.Sin(Dsp.Tau * f * t));
            }
        }
        Dsp.Fade(buffer, rate);
        return buffer;
    }

    /// <summary>A plucked string (Karplus-Strong): a noise burst circulating in a damped delay line.</summary>
    public static float[] Pluck(double frequency, double seconds, int rate, Rng rng, double damping = 0.996)
    {
        var period = Math.Max(2, (int)Math.Round(rate / frequency));
        var line = new double[period];
        for (var i = 0; i < period; i++)
        {
            line[i] = rng.Signed();
        }
        // A softened burst sounds like a finger rather than a pick.
        for (var i = 1; i < period; i++)
        {
            line[i] = (line[i] + line[i - 1]) * 0.5;
        }
        var buffer = new float[Dsp.Frames(seconds, rate)];
        var at = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var next = (at + 1) % period;
            var y = line[at];
            line[at] = damping * 0.5 * (line[at] + line[next]);
            at = next;
            buffer[i] = (float)y;
        }
        Dsp.Fade(buffer, rate, 0.001, 0.05);
        return buffer;
    }

    /// <summary>A soft mallet on a wooden bar: fundamental, the bar's high modes and a quick decay.</summary>
    public static float[] Marimba(double frequency, double seconds, int rate)
    {
        (double Ratio, double Gain, double Decay)[] modes = [(1.0, 1.0, 0.35), (3.93, 0.25, 0.08), (9.24, 0.08, 0.03)];
        var buffer = new float[Dsp.Frames(seconds, rate)];
        foreach (var (ratio, gain, decay) in modes)
        {
            var f = frequency * ratio;
            if (f > rate * 0.45)
            {
                continue;
            }
            for (var i = 0; i < buffer.Length; i++)
            {
                var t = i / (double)rate;
                buffer[i] += (float)(gain * Dsp.Strike(t, 0.003, decay) * Math.Sin(Dsp.Tau * f * t));
            }
        }
        Dsp.Fade(buffer, rate);
        return buffer;
    }

    /// <summary>A breathy flute: a soft tone with a little vibrato and band-passed breath noise.</summary>
    public static float[] Flute(double frequency, double seconds, int rate, Rng rng)
    {
        var buffer = new float[Dsp.Frames(seconds, rate)];
        var breath = Dsp.BandPass(Dsp.Noise(buffer.Length, rng), frequency * 2, 2.0, rate);
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)rate;
            var vibrato = 1.0 + (0.004 * Math.Sin(Dsp.Tau * 5.2 * t) * Math.Min(1.0, t / 0.4));
            phase += Dsp.Tau * frequency * vibrato / rate;
            var env = Dsp.Swell(t, Math.Min(0.12, seconds * 0.3), Math.Min(0.25, seconds * 0.4), seconds);
            var tone = Math.Sin(phase) + (0.18 * Math.Sin(2 * phase)) + (0.06 * Math.Sin(3 * phase));
            buffer[i] = (float)(env * ((0.8 * tone) + (0.25 * breath[i])));
        }
        return buffer;
    }

    /// <summary>A warm pad chord: detuned soft saw voices, low-passed, swelling in and out.</summary>
    public static float[] Pad(IReadOnlyList<double> notes, double seconds, int rate, double cutoff = 1400)
    {
        var buffer = new float[Dsp.Frames(seconds, rate)];
        foreach (var note in notes)
        {
            foreach (var detune in (double[])[-0.06, 0.0, 0.07])
            {
                var f = Dsp.Midi(note + detune);
                double phase = (note * 0.37) + detune;
                for (var i = 0; i < buffer.Length; i++)
                {
                    phase += f / rate;
                    phase -= Math.Floor(phase);
                    // A rounded saw: its first four harmonics only.
                    var p = Dsp.Tau * phase;
                    var saw = Math.Sin(p) + (Math.Sin(2 * p) / 2) + (Math.Sin(3 * p) / 3) + (Math.Sin(4 * p) / 4);
                    buffer[i] += (float)(saw / notes.Count / 3);
                }
            }
        }
        Dsp.LowPass(buffer, cutoff, rate);
        Dsp.LowPass(buffer, cutoff, rate);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= (float)Dsp.Swell(i / (double)rate, seconds * 0.3, seconds * 0.35, seconds);
        }
        return buffer;
    }

    /// <summary>
    /// A hard body hitting another: a click of noise exciting a few ringing modes, and a low knock of the
    /// table under it.
    /// </summary>
    public static float[] Clack(int rate, Rng rng, double[] modes, double ring, double knock = 180, double knockGain = 0.5, double seconds = 0.18)
    {
        var frames = Dsp.Frames(seconds, rate);
        var burst = new float[frames];
        var burstFrames = Dsp.Frames(0.0015, rate);
        for (var i = 0; i < burstFrames; i++)
        {
            burst[i] = (float)(rng.Signed() * (1.0 - (i / (double)burstFrames)));
        }
        var buffer = new float[frames];
        foreach (var mode in modes)
        {
            var rung = Dsp.BandPass(burst, mode * rng.Range(0.97, 1.03), ring, rate);
            Dsp.Mix(buffer, rung, 0, 3.0 / modes.Length);
        }
        Dsp.Mix(buffer, burst, 0, 0.15);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (double)rate;
            buffer[i] += (float)(knockGain * Dsp.Strike(t, 0.0008, 0.012) * Math.Sin(Dsp.Tau * knock * t * (1.0 - (t * 2))));
        }
        Dsp.Fade(buffer, rate, 0.0002, 0.02);
        return buffer;
    }

    /// <summary>A tone gliding from one pitch to another, with a percussive or held envelope.</summary>
    public static float[] Glide(double from, double to, double seconds, int rate, double decay, double overtone = 0.0)
    {
        var buffer = new float[Dsp.Frames(seconds, rate)];
        double phase = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (double)rate;
            var f = from * Math.Pow(to / from, Math.Min(1.0, t / seconds));
            phase += Dsp.Tau * f / rate;
            buffer[i] = (float)(Dsp.Strike(t, 0.003, decay) * (Math.Sin(phase) + (overtone * Math.Sin(2 * phase))));
        }
        Dsp.Fade(buffer, rate);
        return buffer;
    }

    /// <summary>Air moving: noise through a band that sweeps between two frequencies, swelling and fading.</summary>
    public static float[] Whoosh(double seconds, double fromHz, double toHz, int rate, Rng rng, double q = 1.5, double peakAt = 0.5)
    {
        var frames = Dsp.Frames(seconds, rate);
        var buffer = new float[frames];
        double low = 0, band = 0;
        for (var i = 0; i < frames; i++)
        {
            var x = i / (double)frames;
            var f = fromHz * Math.Pow(toHz / fromHz, x);
            // A state-variable filter follows the sweep sample by sample.
            var g = 2.0 * Math.Sin(Math.PI * Math.Min(f, rate * 0.2) / rate);
            var input = rng.Signed();
            low += g * band;
            var high = input - low - (band / q);
            band += g * high;
            var env = x < peakAt ? Math.Sin(x / peakAt * Math.PI / 2) : Math.Cos((x - peakAt) / (1 - peakAt) * Math.PI / 2);
            buffer[i] = (float)(band * env * env);
        }
        Dsp.Fade(buffer, rate);
        return buffer;
    }
}
