/*
 * Checks the sound generator against itself and against the clips that ship with the game. Built
 * holds one complete run of the catalogue: one test makes single clips again and expects identical
 * bytes, another compares the run with the shipped files. The remaining tests measure peak,
 * loudness and length of the shipped clips, and try the loudness measure on a signal whose level
 * can be worked out by hand.
 */
using Mahjong.AudioGen;
using Mahjong.Content.Audio;
using Mahjong.Engine.Audio;

namespace Mahjong.Content.Tests.Audio;

/// <summary>The sound generator and the clips it wrote: the same bytes every run, levelled, and what is shipped.</summary>
public sealed class AudioGeneratorTests
{
    /// <summary>
    /// Building the whole catalogue happens once, on first use, and the result is shared by the
    /// tests that need it.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<(string File, byte[] Bytes)>> Built = new(Catalog.Build);

    [Theory]
    [InlineData("matchSound1")]
    [InlineData("altMatchSound3")]
    [InlineData("winCheerSound")]
    [InlineData("winJingle")]
    [InlineData("music2")]
    [InlineData("ambienceLoop")]
    public void A_clip_made_again_has_the_same_bytes(string name)
    {
        var clip = Catalog.All.Single(c => c.Name == name);

        // Made after or apart from the full run, so a clip that depended on leftover state from
        // other clips would come out different.
        var again = WavFile.Write(clip.Make(), clip.Rate);

        Assert.Equal(Built.Value.Single(f => f.File == name + ".wav").Bytes, again);
    }

    [Fact]
    public void The_shipped_clips_are_the_generator_s_output()
    {
        var made = Built.Value.Where(f => f.File.EndsWith(".wav", StringComparison.Ordinal)).ToArray();

        // Cutting four characters removes ".wav". The comparison is in sequence, so
        // GameAudio.Names must itself be in ordinal order.
        Assert.Equal(made.Select(f => f.File[..^4]).Order(StringComparer.Ordinal), GameAudio.Names);
        foreach (var (file, bytes) in made)
        {
            var shipped = WavFile.Read(GameAudio.FileBytes(file[..^4])).Samples;
            var fresh = WavFile.Read(bytes).Samples;
            // Zip stops at the shorter sequence, so unequal lengths have to be caught here.
            Assert.Equal(fresh.Length, shipped.Length);
            // One 16-bit step of leeway: another machine's maths library may round a last digit differently.
            var worst = fresh.Zip(shipped, (a, b) => Math.Abs(a - b)).Max();
            // The limit of 1.5 steps lets a difference of one step through, with room for float
            // rounding, but not two.
            Assert.True(worst <= 1.5f / short.MaxValue, $"{file} differs from the generator's output by {worst}");
        }
    }

    [Fact]
    public void Every_shipped_clip_is_levelled_for_its_kind_under_the_effects_and_peaks_below_full_scale()
    {
        // Problems are gathered rather than asserted one by one, so a single run lists every clip
        // that is out of bounds.
        var problems = new List<string>();
        double total = 0;
        foreach (var clip in Catalog.All)
        {
            var bytes = GameAudio.FileBytes(clip.Name);
            total += bytes.Length;
            var (samples, _, frequency) = WavFile.Read(bytes);
            var peak = Mastering.PeakDb(samples);
            var loudness = Mastering.LoudnessDb(samples, clip.Kind, frequency);
            var seconds = samples.Length / (double)frequency;
            if (peak > -0.5)
            {
                problems.Add($"{clip.Name}: peak {peak:0.0} dBFS");
            }
            if (Math.Abs(loudness - Mastering.TargetDb(clip.Kind)) > 1.0)
            {
                problems.Add($"{clip.Name}: loudness {loudness:0.0} dB, target {Mastering.TargetDb(clip.Kind):0} dB");
            }
            // Music and ambience sit under the effects even at their loudest moments.
            if (clip.Kind != ClipKind.Effect && Mastering.WindowRmsDb(samples, frequency) > Mastering.TargetDb(ClipKind.Effect) - 1.0)
            {
                problems.Add($"{clip.Name}: loudest moment {Mastering.WindowRmsDb(samples, frequency):0.0} dB, over the effects");
            }
            // Music must last 30 to 60 seconds; effects and ambience may last from 0.02 to 20.
            var (shortest, longest) = clip.Kind == ClipKind.Music ? (30.0, 60.0) : (0.02, 20.0);
            if (seconds < shortest || seconds > longest)
            {
                problems.Add($"{clip.Name}: {seconds:0.00} s");
            }
        }
        Assert.Empty(problems);
        Assert.InRange(total / 1048576.0, 1.0, 15.0);
    }

    [Fact]
    public void The_levelling_measures_a_short_window_for_effects_and_the_whole_clip_otherwise()
    {
        const int Rate = 1000;
        var burst = new float[Rate];
        // Thirty samples at 1000 Hz make a burst of 30 ms, followed by silence. Alternating
        // between 0.5 and -0.5 gives it an RMS of 0.5, about -6.0 dB.
        for (var i = 0; i < 30; i++)
        {
            burst[i] = i % 2 == 0 ? 0.5f : -0.5f;
        }

        Assert.Equal(-6.0, Mastering.LoudnessDb(burst, ClipKind.Effect, Rate), 1);
        // Averaged over the whole second, the burst fills only 0.03 of the time, which takes off
        // about 15.2 dB and leaves roughly -21.2 dB.
        Assert.Equal(-6.0 + (10 * Math.Log10(30.0 / Rate)), Mastering.LoudnessDb(burst, ClipKind.Music, Rate), 1);
        // Level gets a copy, so burst stays as it was whatever is done to the array passed in.
        var levelled = Mastering.Level((float[])burst.Clone(), ClipKind.Effect, Rate, loops: true);
        Assert.Equal(Mastering.TargetDb(ClipKind.Effect), Mastering.LoudnessDb(levelled, ClipKind.Effect, Rate), 1);
    }
}
